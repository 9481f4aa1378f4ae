/*
 * Opens the army tab for a test. The constructor writes a player's profile as the server's JSON,
 * loads it through CardWorld, runs the caller's beforeTab hook, and only then clones the tab with
 * pooling on, adds it as a main window and gives it the blue faction. The properties read the live
 * tab on each call, so a test sees its own edits through them. Disposing goes to the CardWorld
 * beneath.
 */
using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Tests.Cards;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>The army tab opened over the card world on the blue faction, whose first deck is given.</summary>
internal sealed class ArmyWorld : System.IDisposable
{
    public readonly CardWorld World;
    public readonly HubArmyControl Army;

    public static string Owned(string uid, int level = 1, int count = 1, bool playable = true) =>
        $$"""{"uid":"{{uid}}","count":{{count}},"level":{{level}},"isPly":{{(playable ? "true" : "false")}}}""";

    /// <param name="deck">The uids of the deck's eight positions ("" for an empty one).</param>
    public ArmyWorld(string[] deck, string[]? cards = null, bool vip = false, bool window = false, int xp = 0,
        string[]? extraCards = null, Action? beforeTab = null)
    {
        // Cards named here are owned at level 1 with one copy. One that needs another level, count
        // or state comes through extraCards as a finished JSON object.
        cards ??= ["bl_base", "bl_rifle", "bl_hmg", "bl_mgtruck", "bl_tank", "bl_heli", "bl_atinfantry", "bl_aainfantry"];
        var owned = string.Join(",", cards.Select(c => Owned(c)).Concat(extraCards ?? []));
        var positions = string.Join(",", deck.Select((u, i) => $$"""{"uid":"{{u}}","index":{{i}}}"""));
        // Decks 1 and 2 get as many positions as the given deck but hold the base alone: for a
        // deck of two, "bl_base" at 0 and "" at 1.
        var decks = string.Join(",", Enumerable.Range(0, 3).Select(d =>
            $$"""{"index":{{d}},"name":"deck{{d}}","faction":"blue","cards":[{{(d == 0 ? positions : string.Join(",", deck.Select((u, i) => $$"""{"uid":"{{(i == 0 ? "bl_base" : "")}}","index":{{i}}}""")))}}]}"""));
        var profile = $$"""{"gold":100,"gems":50,"vip":{{(vip ? "true" : "false")}},"cards":[{{owned}}],"factions":[{"uid":"blue","xp":{{xp}},"level":1,"activeDeck":0,"decks":[{{decks}}]}]}""";
        World = new CardWorld(profile, window);
        // The game's English texts, so that labels read as the player sees them.
        var texts = Engine.Json.DeserializeObject(File.ReadAllText(Path.Combine(Assets.ContentRoot, "data", "texts_en.json")));
        if (texts?["texts"] is Dictionary<string, object?> all)
            foreach (var (key, text) in all)
                World.Hub.Texts[key] = text;
        // Runs when the profile is loaded but the tab does not exist yet, so shop offers, stored
        // settings or a ratio manager are in place when the tab first looks for them.
        beforeTab?.Invoke();
        var template = Control.TemplateOf<HubArmyControl>(Templates.Find(HubArmyControl.TemplatePath)!);
        Army = Control.Clone(template, usePool: true);
        Game.UI!.AddWindow(WindowsManager.MenuLayer.Main, Army, false, true);
        Army.data = World.User.GetFactionByUid("blue");
        World.Step(3);
    }

    public Deck Deck => Army.editedDeck!;

    public string[] Uids => Deck.cards.Select(c => c.uid.Value ?? "").ToArray();

    public DeckEditorCardControl Slot(int i) => Army.allGroup!.cardGroup[i];

    /// <summary>The collection's cell of a card, scrolled into view.</summary>
    public DeckEditorCollectionCardControl Cell(string uid)
    {
        var list = Army.collection!.listView!;
        var index = list.ItemsData.ToList().FindIndex(d => (d as DetailCardControl.CardInfo)?.cardProxy.data.uid == uid);
        Assert.True(index >= 0, uid + " is not listed");
        // The cell is looked up among the list's live controls, so the item is scrolled to first
        // and given two frames to appear.
        list.FocusOnItemIndex(index, instantFocus: true);
        World.Step(2);
        return list.ItemsControl.OfType<DeckEditorCollectionCardControl>().First(c => c.proxy?.data.uid == uid);
    }

    public List<string?> Listed => Army.collection!.cards.Select(p => p.data.uid).ToList();

    public void Dispose() => World.Dispose();
}
