using System.Globalization;
using Vornel.Engine.Platform;

namespace Vornel.Client.Net;

using Vornel.Client.App;
using Vornel.Client.Data;

/// <summary>
/// The server's push of a completed achievement: added to the profile, queued for the hub's popup, mirrored to
/// the platform's achievements service, and the next step of its series revealed there.
/// </summary>
public class AchievementUpdateEvent : ServerEvent<Protocol.AchievementUpdateEvent>
{
    public string? uid;

    protected override void Read(Protocol.AchievementUpdateEvent e) => uid = e.Uid;

    public override void Execute()
    {
        var user = Game.User!;
        var achievement = new Achievement(null) { uid = uid };
        achievement.claimed.Value = false;
        user.achievements.Add(achievement);
        Game.UpdatedAchievements ??= new List<AchievementData>();
        var record = uid != null ? Game.Data?.achievements?.GetValueOrDefault(uid) : null;
        if (record != null)
            Game.UpdatedAchievements.Add(record);
        if (Game.GlobalProperties?.enableAnalytics == true)
        {
            Game.AttributionWrapper?.TrackAchievement(uid!);
            PlatformServices.Analytics.CustomEvent("AchievementComplete", new Dictionary<string, object?>
            {
                ["id"] = uid, ["level"] = Record(record).Level,
            });
        }
        var service = PlatformServices.SignIn;
        if (service.IsSignedIn)
        {
            var platformId = Record(record).GooglePlayId;
            foreach (var meta in service.LoadAchievements())
            {
                if (meta.Id != platformId)
                    continue;
                if (Record(record).IsIncremental)
                    service.SetSteps(meta.Id, meta.TotalSteps);
                else
                    service.Unlock(meta.Id, true);
                break;
            }
        }
        RevealNextAchievement(uid);
        base.Execute();
    }

    private static AchievementData Record(AchievementData? record) =>
        record ?? throw new InvalidDataException("AchievementUpdateEvent for an achievement the tables do not have");

    /// <summary>The uid of the next step of the series ("wins09" gives "wins10"); null when the uid does not end
    /// in two digits.</summary>
    public static string? GetNextAchievment(string? uid)
    {
        if (uid == null || uid.Length < 2
            || !int.TryParse(uid.AsSpan(uid.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
            return null;
        return string.Format(CultureInfo.InvariantCulture, "{0}{1:D2}", uid[..^2], n + 1);
    }

    /// <summary>Reveals the next step of the series on the platform, when the achievements table has it.</summary>
    public static void RevealNextAchievement(string? uid)
    {
        var next = GetNextAchievment(uid);
        if (next != null && Game.Data?.achievements?.GetValueOrDefault(next) is { } record && record.GooglePlayId != null)
            PlatformServices.SignIn.Reveal(record.GooglePlayId);
    }

    /// <summary>The uid of the first achievement whose platform id is the given one; null when none.</summary>
    public static string? FindAchievmentByGoogleId(string? platformId)
    {
        if (Game.Data?.achievements is { } table)
            foreach (var record in table.Values)
                if (record.GooglePlayId == platformId)
                    return record.uid;
        return null;
    }
}
