using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;
using Vornel.Server.Accounts;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

/// <summary>
/// The game in the window against the local server, a known device on the hub, played with real mouse events sent
/// by xdotool: the army tab, the blue faction, a collection card dragged by hand onto a deck slot (a screenshot with
/// the ghost under the pointer and the base's slot greyed), then another tab, which saves the deck on the server.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class ArmyWindowTests : IAsyncLifetime
{
    private const string Device = "a1b2c3d4e5f60718293a4b5c6d7e8f90";
    private static readonly string[] ExtraCards =
        ["bl_assault", "bl_closequarter", "bl_engineer", "bl_specialops", "bl_mortar", "bl_artillery", "bl_howitzer", "bl_atgun"];
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-army-" + Guid.NewGuid().ToString("N"));
    private ServerHost _server = null!;
    private string _account = "";

    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder);
        _account = await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
        // Enough owned cards for a second row of the collection.
        _server.Context.Store.UpdateProfile(_account, p =>
        {
            var cards = (JsonArray)p["cards"]!;
            foreach (var uid in ExtraCards)
                if (!cards.Any(c => (string?)c!["uid"] == uid))
                    cards.Add(NewPlayerProfile.CardRecord(_server.Context.Content, uid, 1, 1, true, false));
        });
    }

    public async Task DisposeAsync()
    {
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void A_card_dragged_by_hand_from_the_collection_into_the_deck_is_saved_when_the_player_leaves_the_tab()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        ArmyDriver? driver = null;
        // Three minutes of frames at most; the road takes well under one.
        var code = WindowGame.Run(_folder, 10800, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            driver = new SceneObject("ArmyDriver").AddComponent<ArmyDriver>();
            driver.folder = _folder;
            driver.saved = DeckSaved;
        });
        Assert.Equal(0, code);

        Assert.True(driver!.steps.SequenceEqual(["hub", "factions", "army", "ghost", "dropped", "saved"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}");
        Assert.Equal(driver.card, StoredDeck()[driver.slot]);

        var army = Load(Path.Combine(_folder, "army.png"));
        var ghost = Load(Path.Combine(_folder, "ghost.png"));
        var failures = new List<string>();
        // The base's slot is greyed while a unit is dragged: darker than before the drag.
        var (baseBefore, baseDuring) = (Pixel(army, driver.basePoint), Pixel(ghost, driver.basePoint));
        if (Brightness(baseDuring) > Brightness(baseBefore) * 0.8f)
            failures.Add($"the base slot is not greyed during the drag: {baseBefore} then {baseDuring}");
        // The ghost under the pointer covers what was drawn there.
        var (under, over) = (Pixel(army, driver.ghostPoint), Pixel(ghost, driver.ghostPoint));
        if (Math.Abs(Brightness(under) - Brightness(over)) < 10 && Math.Abs(under.B - over.B) < 10)
            failures.Add($"no ghost under the pointer: {under} then {over}");
        // A rare card's slot shows its rarity's colour at the foot of its picture, not the bare tile.
        if (driver.rarityPoint == Vector2.Zero)
            failures.Add("the deck shows no card above the common rarity");
        else if (Pixel(army, driver.rarityPoint) is var foot && Distance(foot, driver.rarityColor) >= Distance(foot, driver.tileColor))
            failures.Add($"the rarity gradient at {driver.rarityPoint}: {foot}, nearer the tile than {driver.rarityColor}");
        // The collection's second row is drawn whole, clear of the tab bar, its back button and upgrade slots.
        if (driver.secondRow is not { } row)
            failures.Add("the collection shows no second row");
        else
        {
            foreach (var (name, box) in driver.obstacles)
                if (row.Overlaps(box))
                    failures.Add($"the second row's cell {row} is covered by {name} {box}");
            var inside = new Vector2(row.XMin + 4, row.YMin + 30);
            if (Distance(Pixel(army, inside), Palette.CardTile) > 60)
                failures.Add($"no card tile drawn in the second row at {inside}: {Pixel(army, inside)}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static float Distance(Color32 a, Color b) =>
        Math.Abs(a.R - b.R * 255) + Math.Abs(a.G - b.G * 255) + Math.Abs(a.B - b.B * 255);

    private static float Brightness(Color32 c) => (c.R + c.G + c.B) / 3f;

    private static Color32 Pixel(Texture2D image, Vector2 at) => At(image, (int)at.X, (int)at.Y);

    private string[] StoredDeck()
    {
        var profile = _server.Context.Store.FindById(_account)!.Profile;
        var blue = profile["factions"]!.AsArray().Single(f => (string?)f!["uid"] == "blue")!;
        return ((JsonArray)blue["decks"]![0]!["cards"]!).Select(c => (string?)c!["uid"] ?? "").ToArray();
    }

    private bool DeckSaved(int slot, string card) => StoredDeck() is var deck && slot < deck.Length && deck[slot] == card;


    /// <summary>
    /// Steps through the road once each screen has settled, through real input: the army tab, the blue faction, a
    /// press on a collection card dragged sideways (a card drag, not a scroll) and up onto a deck slot, and the home
    /// tab. Every input is checked by its effect and made again when a loaded machine lost it.
    /// </summary>
    private sealed class ArmyDriver : WindowDriver
    {
        public Func<int, string, bool> saved = (_, _) => false;
        public string card = "";
        public int slot = -1;
        public Vector2 basePoint, ghostPoint;
        /// <summary>The foot of a deck card's rarity gradient, for a card above the common rarity, and its colour.</summary>
        public Vector2 rarityPoint;
        public Color rarityColor, tileColor;
        /// <summary>A cell of the collection's second row, and what the hub draws over the tab, from the top left.</summary>
        public Rect? secondRow;
        public readonly List<(string name, Rect box)> obstacles = new();

        private Vector2 _from, _to, _held;

        private static HubArmyControl? Army => Hub?.CurrentScreen as HubArmyControl;

        protected override void Step(string last)
        {
            switch (last)
            {
                case "" when Settled(Hub?.CurrentScreen != null && Game.UI!.FadeStatus == WindowFade.Status.Transparent):
                    _xdo.Click(At(Tab(HubControl.Tab.Army)));
                    Done("hub");
                    break;
                case "hub" when Settled(Hub?.CurrentScreen is HubFactionsControl { blueControl: not null }):
                    _xdo.Click(At(((HubFactionsControl)Hub!.CurrentScreen!).blueControl!.selectionButton!));
                    Done("factions");
                    break;
                case "hub" when Overdue():
                    _xdo.Click(At(Tab(HubControl.Tab.Army)));
                    break;
                case "factions" when Settled(Army is { editedDeck: not null, collection.listView.visibleItems: > 0 }):
                    if (Army!.allGroup!.cardGroup.FirstOrDefault(c => c.card?.data?.rarity > CardData.Rarity.Common) is { face.rarityGradient: { } gradient } rare)
                    {
                        var r = ((RectTransform)gradient.Transform).ScreenRect(CameraOf(gradient));
                        // Beside the figurine's stand and above the upgrade bar over the picture's foot.
                        rarityPoint = new Vector2(r.XMin + 3, Screen.Height - r.YMin - 12);
                        rarityColor = CardArt.RarityColor(rare.card!.data!.rarity);
                        tileColor = Palette.CardTile;
                    }
                    Measure(Army!);
                    Done("army", "army.png");
                    _next = Press;
                    break;
                case "factions" when Overdue() && Hub?.CurrentScreen is HubFactionsControl { blueControl: not null } factions:
                    _xdo.Click(At(factions.blueControl!.selectionButton!));
                    break;
                case "army" when Army?.collection?.cardDragControl is { } dragged && Settled(true):
                    ghostPoint = At(dragged);
                    Done("ghost", "ghost.png");
                    _next = () => _xdo.Release(_held, _to);
                    break;
                case "army" when Overdue():
                    // The press started no card drag (a scroll, or a lost event): let go and press again.
                    _xdo.Release(_held, _held);
                    _next = Press;
                    break;
                case "ghost" when Settled(Army?.collection?.cardDragControl == null):
                    if (Army!.allGroup!.cardGroup[slot].card?.uid == card)
                    {
                        Done("dropped");
                        _xdo.Click(At(Tab(HubControl.Tab.Home)));
                    }
                    else if (++_tries <= TRIES)
                    {
                        // The drop missed the slot: the card is dragged again.
                        steps.RemoveAt(steps.Count - 1);
                        _settled = 0;
                        Press();
                    }
                    else
                    {
                        problem = $"slot {slot} holds {Army.allGroup.cardGroup[slot].card?.uid ?? "nothing"} after the drops, not {card}";
                        Quit();
                    }
                    break;
                case "dropped" when saved(slot, card):
                    Done("saved");
                    Quit();
                    break;
                case "dropped" when Overdue() && Army != null:
                    _xdo.Click(At(Tab(HubControl.Tab.Home)));
                    break;
            }
        }

        /// <summary>Where the collection's second row and the tab bar's controls are drawn.</summary>
        private void Measure(HubArmyControl army)
        {
            var cells = army.collection!.listView!.ItemsControl.OfType<DeckEditorCollectionCardControl>()
                .Where(c => c.SceneObject.ActiveInHierarchy).Select(Box).OrderBy(b => b.YMin).ToList();
            if (cells.Count > 0 && cells.FirstOrDefault(b => b.YMin >= cells[0].YMax) is { Width: > 0 } second)
                secondRow = second;
            var nav = Hub!.navigation!;
            obstacles.Add(("the tab bar", Box(nav)));
            if (nav.backButton is { SceneObject.ActiveInHierarchy: true } back)
                obstacles.Add(("the back button", Box(back)));
            foreach (var slot in nav.slots!.upgradeSlots)
                if (slot is { SceneObject.ActiveInHierarchy: true })
                    obstacles.Add(("an upgrade slot", Box(slot)));
        }

        /// <summary>Presses the first owned unit of the collection and drags it sideways, then halfway up to the
        /// first empty unit slot (or the first unit's slot); the button stays down until the ghost is seen.</summary>
        private void Press()
        {
            var army = Army!;
            var cell = army.collection!.listView!.ItemsControl.OfType<DeckEditorCollectionCardControl>()
                .FirstOrDefault(c => c.card is { isPlayable.Value: true } owned && owned.data!.type != Sim.Entity.Type.Building);
            if (cell == null)
            {
                problem = "the collection shows no owned unit";
                Quit();
                return;
            }
            var slots = army.allGroup!.cardGroup;
            var target = slots.Skip(1).FirstOrDefault(s => s.card == null) ?? slots[1];
            card = cell.card!.uid!;
            slot = target.index;
            basePoint = At(slots[0]) + new Vector2(0, 30);
            _from = At(cell);
            _to = At(target);
            var sideways = _from + new Vector2(60, 0);
            _held = Vector2.Lerp(sideways, _to, 0.5f);
            _xdo.Press(_from, sideways, _held);
        }
    }
}
