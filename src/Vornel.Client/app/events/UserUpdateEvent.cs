/*
 * Read turns the profile message into a dictionary, and Execute merges it into the current user,
 * then refreshes notifications and the box flag according to which keys came.
 */
namespace Vornel.Client.App;

using Vornel.Client.Foundation;
using Vornel.Client.Net;

/// <summary>A partial profile: only the keys present change. Only a sign-in changes whose profile it is: an update
/// naming another player's id is dropped.</summary>
public class UserUpdateEvent : ServerEvent<Protocol.UserUpdateEvent>
{
    private static readonly string[] TimerKeys = { "freeNextSeconds", "goalNextSeconds", "creqNext" };

    private Dictionary<string, object?>? _src;

    protected override void Read(Protocol.UserUpdateEvent e) => _src = WireFields.Dictionary(e.Profile);

    public Dictionary<string, object?>? GetSrc() => _src;

    public override void Execute()
    {
        var src = _src ?? throw new InvalidDataException("UserUpdateEvent without data");
        var user = Game.User!;
        // The check passes when the user has no id yet, or the update's id is absent or null. A
        // drop returns before base.Execute.
        if (!string.IsNullOrEmpty(user.id) && src.GetValueOrDefault("id") is { } id && !Equals(id, user.id))
        {
            Debug.Log(Debug.LogCategory.Network, Debug.LogLevel.Error, "UserUpdateEvent dropped: it names another player");
            return;
        }
        user.Deserialize(src);
        // One refresh covers all timers, so the loop stops at the first key present, even if its
        // value is null.
        foreach (var key in TimerKeys)
        {
            if (!src.ContainsKey(key))
                continue;
            user.UpdateLocalNotifications();
            break;
        }
        if (src.ContainsKey("boxNext"))
            Game.ShowBoxNext = true;
        base.Execute();
    }
}
