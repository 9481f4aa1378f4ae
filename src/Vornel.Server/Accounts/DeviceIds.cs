using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Vornel.Server.Net;

namespace Vornel.Server.Accounts;

/// <summary>
/// The device id a client reports after its sign-in ("SaveAdvertisingDeviceId") is the credential of a device
/// account, so the profile keeps only a one-way hash of it under "uaDevId": the client only needs to see that one
/// is stored. The hash is bound to the account, so it matches no other stored hash of the same id.
/// </summary>
public static class DeviceIds
{
    private const int MaxIdLength = 256;

    public static string Hash(string accountId, string deviceId) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes("uaDevId\n" + accountId + "\n" + deviceId)));

    public static ValueTask<JsonArray> Save(ServerContext server, GameSession session, Vornel.Protocol.SaveAdvertisingDeviceId request)
    {
        if (request.Id is { Length: > 0 and <= MaxIdLength } id)
        {
            var account = session.AccountId!;
            server.Store.UpdateProfile(account, p => p["uaDevId"] = Hash(account, id));
        }
        return ValueTask.FromResult(Envelope.None);
    }
}
