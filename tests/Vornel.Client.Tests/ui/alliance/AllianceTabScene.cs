using Vornel.Tests.Hub;
using static Vornel.Tests.Alliances.AllianceWire;

namespace Vornel.Tests.Alliances;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Framework;

/// <summary>
/// An alliance of three as the server would send it to the player (the captain): two other members, a join
/// request, a card request of a member, a team battle, a few chat lines and perk contributions; the game's
/// English texts.
/// </summary>
internal static class AllianceTabScene
{
    public const string ME = HubWorld.ACCOUNT;

    private static Dictionary<string, object?>? _texts;

    public static void EnglishTexts(HubWorld w)
    {
        _texts ??= (Dictionary<string, object?>)Data.DataFixtures.Row(System.IO.File.ReadAllText(
            Path.Combine(AppContext.BaseDirectory, "content", "data", "texts_en.json")))["texts"]!;
        foreach (var (key, value) in _texts)
            w.Texts[key] = value;
        Game.Texts!.SetTexts(w.Texts);
    }

    /// <summary>A second tab over the scene's, opened once the texts are in (the first took its labels before).</summary>
    public static HubAllianceControl Reopen(ScreenScene<HubAllianceControl> scene)
    {
        Control.Destroy(scene.Screen);
        var tab = Control.Clone(Control.TemplateOf<HubAllianceControl>(Engine.Objects.Templates.Find(HubAllianceControl.TemplatePath)!), true);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, tab);
        scene.Step();
        return tab;
    }

    /// <summary>The full state (initialised) of the alliance "Wolves".</summary>
    public static void Alliance(string extra = "")
    {
        Game.AllianceInitialized = true;
        Run(nameof(AllianceUpdateEvent), "{\"id\": \"a1\", \"name\": \"Wolves\", \"badge\": 5, \"honor\": 320, \"tHonor\": 900, \"maxHonor\": 500," +
            " \"message\": \"Friendly players, daily battles.\", \"join\": \"request\", \"league\": 2, \"count\": 3, \"nOff\": 2, \"maxMbr\": 20," +
            " \"maxOff\": 2, \"commons\": 5, \"rares\": 2, \"members\": [" +
            "{\"id\": \"" + ME + "\", \"name\": \"Ann#1234\", \"status\": \"cpt\"}, {\"id\": \"m2\", \"name\": \"Bo#77\", \"status\": \"lt\"}, " +
            "{\"id\": \"m3\", \"name\": \"Cy\", \"status\": \"prv\"}], \"badges\": [\"1\", \"2\", \"3\", \"5\", \"8\"], " +
            "\"perks\": [{\"uid\": \"commons_1\", \"cur\": 500, \"req\": 500}, {\"uid\": \"maxHonor_1\", \"cur\": 500, \"req\": 500}, {\"uid\": \"rares_1\", \"cur\": 120, \"req\": 500}]" +
            extra + "}");
    }

    public static string Feed => ", \"feed\": [" +
        "{\"id\": \"r1\", \"type\": \"request\", \"mid\": \"x9\", \"data\": {\"name\": \"Dee#5\", \"user\": \"x9\", \"msg\": \"Let me in!\", \"league\": \"3\", \"faction\": \"red\"}}, " +
        "{\"id\": \"c1\", \"type\": \"cardReq\", \"mid\": \"m2\", \"val\": 2, \"maxi\": 5, \"data\": {\"user\": \"m2\", \"card\": \"bl_rifle\", \"players\": {}}}, " +
        "{\"id\": \"b1\", \"type\": \"match_friendly\", \"mid\": \"m3\", \"val\": 1, \"maxi\": 4, \"data\": {\"user\": \"m3\", \"mode\": \"2v2\", \"players\": {\"m3\": \"red\"}, \"key\": \"k1\"}}]";

    public static void Chat(string who, string name, string text, long minutesAgo = 2) =>
        Run(nameof(AllianceChatEvent), "{\"id\": \"" + who + "\", \"name\": \"" + name + "\", \"time\": " + (Utils.NowEpochMs - minutesAgo * 60000) +
            ", \"text\": \"" + text + "\", \"faction\": \"blue\", \"league\": 3, \"score\": 250, \"level\": 7}");

    /// <summary>Chat lines of both sides, a join, a promotion and a perk contribution.</summary>
    public static void Talk()
    {
        Chat("m2", "Bo#77", "Good morning, who's up for a 2v2?", 9);
        Run(nameof(AllianceJoinEvent), "{\"user\": \"m3\", \"name\": \"Cy\"}");
        Run(nameof(AlliancePerkUpdateEvent), "{\"user\": \"m2\", \"name\": \"Bo#77\", \"perk\": \"rares_1\", \"cur\": 120, \"req\": 500, \"inc\": 20, \"honor\": 320, \"isGold\": false}");
        Run(nameof(AllianceMemberUpdateEvent), "{\"id\": \"m3\", \"name\": \"Cy\", \"status\": \"lt\", \"by\": \"Ann#1234\"}");
        Chat(ME, "Ann#1234", "Me! Give me five minutes.", 3);
        Chat("m3", "Cy", "Thanks for the promotion!", 1);
    }
}
