namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Net;

/// <summary>Alliance events as the socket applies them, and feed items filed as a full state files them.</summary>
internal static class AllianceWire
{
    /// <summary>Creates the event by its wire name, fills it from the JSON data and applies it.</summary>
    public static ServerEvent Run(string name, string? data)
    {
        if (!ServerEvent.IsRegistered(name))
            ServerEvent.RegisterEvents();
        ServerEventEffects.Listen();
        var e = ServerEvent.Instantiate(name);
        e.Deserialize(data == null ? null : Data.DataFixtures.Row(data));
        e.Execute();
        return e;
    }

    /// <summary>An item already built, added to the feed and filed by type.</summary>
    public static AllianceFeedItem File(AllianceFeedItem item)
    {
        Game.Alliance!.feed.Add(item);
        Game.Alliance.AddFeedItemByType(item);
        return item;
    }
}
