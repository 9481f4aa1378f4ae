using System.Globalization;
using Vornel.Engine.Platform;

namespace Vornel;

/// <summary>The server's push of a completed achievement.</summary>
// Stub until the server protocol's own lands: the lookups of the platform achievements that the profile uses.
public class AchievementUpdateEvent : ServerEvent
{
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
