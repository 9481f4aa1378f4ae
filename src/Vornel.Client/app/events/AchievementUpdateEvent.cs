/*
 * Read keeps the uid from the message, and Execute applies it to the profile first, then to the
 * popup queue, analytics and the platform service. The static record found by uid drives the later
 * steps. Revealing the next achievement and base.Execute come last, so an exception earlier skips
 * both.
 */
using Vornel.Engine.Platform;

namespace Vornel.Client.App;

using Vornel.Client.Data;
using Vornel.Client.Net;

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
        // A null uid or one without a record still reaches the profile but queues no popup.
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
            // Record throws here when the tables lack the uid; without a sign-in this lookup is
            // not reached.
            var platformId = Record(record).GooglePlayId;
            foreach (var meta in service.LoadAchievements())
            {
                if (meta.Id != platformId)
                    continue;
                // An incremental achievement is completed by setting its full step count, so 10
                // total steps sends 10; others unlock directly.
                if (Record(record).IsIncremental)
                    service.SetSteps(meta.Id, meta.TotalSteps);
                else
                    service.Unlock(meta.Id, true);
                break;
            }
        }
        Game.Data?.RevealNextAchievement(uid);
        base.Execute();
    }

    private static AchievementData Record(AchievementData? record) =>
        record ?? throw new InvalidDataException("AchievementUpdateEvent for an achievement the tables do not have");
}
