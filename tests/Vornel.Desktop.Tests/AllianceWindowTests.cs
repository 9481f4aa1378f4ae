/*
 * Plays one long road through the Alliance tab in a real window and checks what it left behind.
 * InitializeAsync starts the server and prepares the accounts; the test then runs the window with
 * an AllianceDriver in its scene. The driver moves from one named step to the next as the screens
 * allow, and calls back into the test at two points so that the peers act on their own sockets.
 * Along the way it stores positions, texts and counts in its fields and has screenshots written to
 * the shared folder. Once the window has ended, the test compares the steps, the fields and the
 * pixels at the stored positions.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Server;
using Vornel.Tests.Shared;

using static Vornel.Desktop.Tests.ShotPixels;
using static Vornel.Desktop.Tests.WindowPoints;

namespace Vornel.Desktop.Tests;

using Vornel.Client.Alliance;
using Vornel.Client.App;
using Vornel.Client.Ui.Alliance;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;
using Vornel.Client.Ui.Store;

/// <summary>
/// The game in the window against the local server, a known device on the hub, played with real mouse and key events
/// sent by xdotool: the Alliance tab's creation form (a name typed in), the new alliance's chat once another player
/// has joined and spoken (a line typed and sent back), the details' settings editor (privacy stepped and
/// confirmed), the perks screen with a perk's tooltip and the bonuses popup, each closed again, the card picker (a
/// tile tapped, confirmed from the buttons over it), another member's request and team battle in the panels, and
/// that request's card opened in its detail window.
/// </summary>
[Trait("Category", "Window")]
[Collection(WindowCollection.NAME)]
public sealed class AllianceWindowTests : IAsyncLifetime
{
    private const string Device = "a11a5ce0a11a5ce0a11a5ce0a11a5ce0";
    private const string PeerLine = "Hi from Bo!";
    private const string OwnLine = "Hello Bo";
    /// <summary>
    /// A new folder for each test instance, so runs do not meet. It holds the server's data and the
    /// screenshots, and goes to StopAsync at the end.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vornel-alliance-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// These are filled by InitializeAsync, which xUnit awaits before the test method runs.
    /// </summary>
    private ServerHost _server = null!;
    private Peer _bo = null!, _cy = null!;

    /// <summary>Another player on a socket of its own.</summary>
    private sealed class Peer : IAsyncDisposable
    {
        private GamePeer _peer = null!;

        /// <summary>
        /// The only way a Peer is made here: the socket is signed in before the object exists, so
        /// the other methods can rely on _peer.
        /// </summary>
        public static async Task<Peer> SignInAsync(ServerHost server, string device, string name) =>
            new() { _peer = await GamePeer.SignInAsync(server.HttpPort, device, name) };

        public Task SendAsync(string command, JsonObject? args = null) => _peer.SendAsync(command, args);

        public Task WaitAsync(string name) => _peer.WaitAsync(name);

        /// <summary>
        /// The names of the events received so far, with an empty text for one that has no name. It
        /// serves the failure message, to show how far Bo got.
        /// </summary>
        public IEnumerable<string> Heard => _peer.Events.Select(e => (string?)e["event"] ?? "");

        /// <summary>Joins the alliance and, once in, says a line.</summary>
        public async Task JoinAndTalkAsync(string alliance)
        {
            await SendAsync("AllianceJoin", new JsonObject { ["id"] = alliance, ["message"] = "" });
            // The chat line must wait for this event: it tells that the join went through, and
            // before that Bo has no alliance to speak in.
            await WaitAsync("AllianceUpdateEvent");
            await SendAsync("AllianceChat", new JsonObject { ["text"] = PeerLine });
        }

        /// <summary>Asks for a rifle and opens a friendly 1v1 for the alliance.</summary>
        public async Task AskAndOpenBattleAsync()
        {
            // Neither command waits for an answer here. The driver notices the results when the
            // request and team battle lists in the window fill.
            await SendAsync("AllianceRequestCard", new JsonObject { ["card"] = "bl_rifle" });
            await SendAsync("MatchmakingRegister", new JsonObject
            {
                ["modes"] = "1v1", ["revenge"] = false, ["friendly"] = true, ["faction"] = null, ["solo"] = false,
                ["map"] = "", ["nrmz"] = false, ["ai"] = false, ["teamBattle"] = true,
            });
        }

        public ValueTask DisposeAsync() => _peer.DisposeAsync();
    }

    /// <summary>
    /// Everything the window will meet is prepared first: the known device's account, Bo and Cy
    /// signed in, and a second alliance. The profiles are changed straight in the store, which
    /// spares the test from earning levels and gold.
    /// </summary>
    public async Task InitializeAsync()
    {
        _server = await WindowGame.StartServerAsync(_folder);
        var account = await KnownDevice.SignInOnceAsync(Path.Combine(_folder, "data"), _server, Device);
        // Past the alliance's unlock level, with the gold a new alliance costs.
        _server.Context.Store.UpdateProfile(account, p =>
        {
            p["level"] = 5;
            p["gold"] = 20000;
        });
        _bo = await Peer.SignInAsync(_server, "b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0", "Bobby");
        _cy = await Peer.SignInAsync(_server, "c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0c0", "Cyrus");
        // Another alliance for the search to find (a player's own is not listed).
        await using (var dee = await Peer.SignInAsync(_server, "d0d0d0d0d0d0d0d0d0d0d0d0d0d0d0d0", "Deedee"))
        {
            // Signing in has created Deedee's account, so it can be looked up by the device
            // identifier. The gold must be there before the create command is sent.
            var id = _server.Context.Store.FindByIdentity("DeviceIdentifier", "d0d0d0d0d0d0d0d0d0d0d0d0d0d0d0d0")!.Id;
            _server.Context.Store.UpdateProfile(id, p => p["gold"] = 5000);
            await dee.SendAsync("AllianceCreate", new JsonObject { ["name"] = "Ravens", ["message"] = "", ["join"] = "open", ["league"] = 1, ["badge"] = 9 });
            // Deedee's socket closes at the end of this block, so the update is awaited first;
            // otherwise she could be gone before the alliance exists. The alliance itself stays
            // for the search.
            await dee.WaitAsync("AllianceUpdateEvent");
        }
        // Bo may open battles and has rifles to ask for.
        var bo = _server.Context.Store.FindByIdentity("DeviceIdentifier", "b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0b0")!.Id;
        _server.Context.Store.UpdateProfile(bo, p => p["level"] = 5);
    }

    /// <summary>The new alliance's commons perk one gift short of done, as if members had funded it.</summary>
    private void AlmostCommons(string alliance) => _server.Context.Store.Transact(tx =>
    {
        // This replaces the whole perks object, so other perks of the alliance would be dropped;
        // it is meant for one just founded. The 0 only gives the delegate a result, which is not
        // used.
        tx.Alliance(alliance)!["perks"] = new JsonObject { ["commons_1"] = 490 };
        return 0;
    });

    public async Task DisposeAsync()
    {
        // The peers leave before the server they are connected to is stopped.
        await _bo.DisposeAsync();
        await _cy.DisposeAsync();
        await WindowGame.StopAsync(_server, _folder);
    }

    [DisplayFact]
    public void An_alliance_is_founded_by_hand_and_its_chat_settings_and_perks_are_played_in_the_window()
    {
        DisplayFactAttribute.Require();
        Assert.True(Xdo.Available, "xdotool is needed to send the window real input events");
        // Assigned inside the callback given to Run, because the component can only be added once
        // the scene is there. It is read again after Run has returned.
        AllianceDriver? driver = null;
        // Run returns when the window has closed, which the driver brings about with Quit in its
        // last step. The checks below therefore read fields that no longer change.
        var code = WindowGame.Run(_folder, 14400, "127.0.0.1:" + _server.HttpPort, _server.MatchPort, () =>
        {
            FirstScene.Build();
            driver = new SceneObject("AllianceDriver").AddComponent<AllianceDriver>();
            driver.folder = _folder;
            // Called from the driver's step once the alliance exists. The perk is set at once,
            // before Bo's join, while the socket work goes to a task so that the step does not
            // wait for it.
            driver.founded = id =>
            {
                AlmostCommons(id);
                Task.Run(() => _bo.JoinAndTalkAsync(id));
            };
            // Once the alliance takes requests only: Cy asks to join, Bo asks for a card and opens a battle.
            driver.busy = id => Task.Run(async () =>
            {
                await _cy.SendAsync("AllianceJoin", new JsonObject { ["id"] = id, ["message"] = "Room for one more?" });
                await _bo.AskAndOpenBattleAsync();
            });
        });
        Assert.Equal(0, code);
        // The names must match in number and order, so a step added to or renamed in the driver
        // has to be changed here too. On a mismatch the message gives the last step reached, the
        // driver's own account and what Bo heard.
        Assert.True(driver!.steps.SequenceEqual(["hub", "form", "typed", "created", "chat", "said", "details", "edit", "stepped", "confirmed",
                "funded", "perks", "tooltip", "bonuses", "closing", "asking", "picked", "asked", "feed", "card", "closed", "searching", "search", "done"]),
            $"the road stopped after [{string.Join(", ", driver.steps)}] in {driver.lastState}; {driver.problem}; Bo heard [{string.Join(",", _bo.Heard)}]");
        // JOIN_REQUEST is the choice one click to the right of where the settings editor starts.
        Assert.Equal(("Wolves", Alliance.JOIN_REQUEST), (driver.name, driver.join));

        // The pixel checks add to this list instead of stopping at the first miss, so one run
        // reports each colour that is off.
        var failures = new List<string>();
        var chat = Load(Path.Combine(_folder, "alliance-chat.png"));
        // The positions were stored by the driver in the step that asked for this screenshot. They
        // count from the top left as the picture does, so they index it directly.
        Near("the own bubble", AllianceKit.OwnBubble, At(chat, (int)driver.ownBubble.X, (int)driver.ownBubble.Y), failures, 12);
        Near("Bo's bubble", AllianceKit.Bubble, At(chat, (int)driver.otherBubble.X, (int)driver.otherBubble.Y), failures, 12);
        var form = Load(Path.Combine(_folder, "alliance-create.png"));
        // The form starts on the neutral emblem: its shield, below the mark in its middle.
        Near("the creation form's emblem", Palette.Neutral, At(form, (int)driver.emblem.X, (int)driver.emblem.Y + 30), failures, 30);
        var tip = Load(Path.Combine(_folder, "alliance-perk-tooltip.png"));
        Near("the tooltip", Palette.PanelDark, At(tip, (int)driver.tooltip.X, (int)driver.tooltip.Y), failures, 16);
        var bonuses = Load(Path.Combine(_folder, "alliance-bonuses.png"));
        Near("the bonuses popup", Palette.Panel, At(bonuses, (int)driver.bonusesPanel.X, (int)driver.bonusesPanel.Y), failures, 16);
        var feed = Load(Path.Combine(_folder, "alliance-feed.png"));
        // The first request: its bar's gold fill (one of five given by nobody yet shows the least fill, so the bar's groove
        // is read beside it); the own request button counting down; the own name in yellow on the chat's own line.
        Near("the request's bar", Palette.Groove, At(feed, (int)driver.requestBar.X, (int)driver.requestBar.Y), failures, 24);
        // A colon or a single digit is enough: "3:59" and "12h" both pass, while a plain label
        // without digits fails.
        if (!driver.countdown.Contains(':') && !driver.countdown.Any(char.IsDigit))
            failures.Add($"the request button shows no countdown: \"{driver.countdown}\"");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
        // Ravens is the one alliance expected, as the player's own Wolves is not listed.
        Assert.Equal(1, driver.searchRows);
        // Bo's rifle opened in its detail window; Bo's 1v1 with its two seats; every item seen, so no badge.
        Assert.Equal("bl_rifle", driver.detailCard);
        Assert.Equal(2, driver.battleSeats);
        // The field is nullable, and a null fails here as well, so a badge control that was not
        // found does not pass as a hidden one.
        Assert.False(driver.allianceBadge);
    }

    /// <summary>
    /// Steps once each screen has settled, through real input; an input the loaded machine lost is made again, a
    /// few times, before the road is given up.
    /// </summary>
    private sealed class AllianceDriver : WindowDriver
    {
        /// <summary>
        /// Set by the test and called with the alliance's id: founded when the player has become
        /// captain, busy when the perks screen is closed and the request button can be used.
        /// </summary>
        public Action<string>? founded, busy;
        /// <summary>
        /// This field and those below are the driver's results. Each is filled in the step where
        /// its screen is showing, since the controls are gone or changed by the time the test reads
        /// them.
        /// </summary>
        public Vector2 requestBar;
        public string countdown = "", detailCard = "";
        public int battleSeats;
        public bool? allianceBadge;
        public int searchRows;
        public string name = "", join = "";
        public Vector2 ownBubble, otherBubble, emblem, tooltip, bonusesPanel;

        /// <summary>
        /// These properties look the screens up anew at each read and give null while another
        /// screen is showing. The steps use that null to tell where the game is, so the controls
        /// should not be kept between steps.
        /// </summary>
        private static HubAllianceControl? AllianceTab => Hub?.CurrentScreen as HubAllianceControl;

        private static AllianceMainControl? Main => AllianceTab?.MainScreen;

        private static AlliancePerksControl? Perks => Game.UI?.windows?.fullscreen?.current as AlliancePerksControl;

        /// <summary>
        /// False also while there is no popup layer yet. Steps ask for it before clicking in a
        /// popup, so the click does not aim at a button that is still moving.
        /// </summary>
        private static bool PopupIdle => Game.UI?.windows?.popup?.isIdle == true;

        protected override int Tries => 5;

        /// <summary>
        /// Added to the report when the road stops. It reads with null checks throughout, as any of
        /// the screens may be missing at that moment.
        /// </summary>
        protected override string Stuck => $"; members {Game.Alliance?.members.Count}, chat entries {Main?.Chat?.Entries.Count}, " +
            $"lines [{string.Join("|", Game.Alliance?.ChatObjects.Select(c => (c.evt as AllianceChatEvent)?.text) ?? [])}], " +
            $"full screen {Perks?.GetType().Name ?? "none"}";

        /// <summary>
        /// Gives the button that closes a popup which is not part of the road. Many steps wait for
        /// no popup at all, so an event or an offer left open would hold them up.
        /// </summary>
        protected override Component? Dismiss(Control popup) => popup switch
        {
            EventPopupControl liveEvent => liveEvent.continueButton,
            PromptMarketingControl offer => offer.closeButton,
            _ => base.Dismiss(popup),
        };

        /// <summary>
        /// Looks in the chat's data, not at what is drawn. A line can be found here before Bubble
        /// finds its control, so the chat step asks for both.
        /// </summary>
        private static bool Said(string line) => Main?.Chat?.Entries.OfType<AllianceEventControl.Data>()
            .Any(d => (d.data.evt as AllianceChatEvent)?.text == line) == true;

        /// <summary>The drawn chat bubble of a line, found among the list's entries.</summary>
        private static Vector2? Bubble(string line)
        {
            foreach (var entry in Main!.Chat!.SceneObject.GetComponentsInChildren<AllianceChatMessageControl>())
                if (entry.SceneObject.ActiveInHierarchy && entry.data is AllianceChatEvent c && c.text == line && entry.background is { } b)
                {
                    // Near the bubble's left edge, half way down: clear of its texts.
                    var r = ((RectTransform)b.Transform).ScreenRect(CameraOf(b));
                    // ScreenRect measures Y from the bottom, while clicks and pictures count from
                    // the top, hence the subtraction: with a height of 1080 and a centre at 300,
                    // the result is 780.
                    return new Vector2(r.XMin + 10, Screen.Height - r.Center.Y);
                }
            return null;
        }

        /// <summary>
        /// Finds a perk's row by its uid among the drawn ones, and gives null until the perks
        /// screen has built it.
        /// </summary>
        private static AllianceHonorPerkControl? Entry(string uid) => Perks?.perksListView?.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>()
            .FirstOrDefault(e => e.perkProxy?.uid == uid && e.SceneObject.ActiveInHierarchy);

        /// <summary>The picker's first tile in view: the top row's leftmost.</summary>
        private static AllianceRequestCardControl? FirstCard => (Popup as AllianceRequestSelectionControl)?.cardListView?.SceneObject
            .GetComponentsInChildren<AllianceRequestCardControl>().Where(i => i.SceneObject.ActiveInHierarchy && i.data is AllianceRequestCardControl.Data)
            .OrderBy(i => -i.rectTransform.AnchoredPosition.Y).ThenBy(i => i.rectTransform.AnchoredPosition.X).FirstOrDefault();

        /// <summary>
        /// Another member's request is told from the player's own by its mid. Both may be in the
        /// list at once, and only this one's card is to be opened.
        /// </summary>
        private static AllianceChatCardRequestControl? BoRequest => AllianceTab?.RequestScreen?.requestsListView?.SceneObject
            .GetComponentsInChildren<AllianceChatCardRequestControl>()
            .FirstOrDefault(e => e.SceneObject.ActiveInHierarchy && e._allianceCardReqEvent?.mid != Game.User?.id);

        // The row highest in the list, whole on screen (the one below it is partly shown).
        private static AllianceChatCardRequestControl? FirstRequest => AllianceTab?.RequestScreen?.requestsListView?.SceneObject
            .GetComponentsInChildren<AllianceChatCardRequestControl>()
            .Where(e => e.SceneObject.ActiveInHierarchy && e._allianceCardReqEvent != null)
            .MaxBy(e => ((RectTransform)e.Transform).ScreenRect(CameraOf(e)).Center.Y);

        /// <summary>
        /// The first shown battle that carries an event. Only Bo opens one in this run, so nothing
        /// further is needed to tell it apart.
        /// </summary>
        private static AllianceChatMatchControl? BoBattle => AllianceTab?.TeamBattleScreen?.listView?.SceneObject
            .GetComponentsInChildren<AllianceChatMatchControl>().FirstOrDefault(e => e.SceneObject.ActiveInHierarchy && e._allianceMatchEvent != null);

        private static DetailCardControl? Detail => Game.UI?.windows?.fullscreen?.current as DetailCardControl;

        private static AllianceChatRequestControl? JoinRequest => Main?.Chat?.SceneObject.GetComponentsInChildren<AllianceChatRequestControl>()
            .FirstOrDefault(r => r.SceneObject.ActiveInHierarchy);

        /// <summary>Bo's request entry's bar, at the far end of its groove (no copy given yet).</summary>
        private static Vector2? RequestBar
        {
            get
            {
                if (FirstRequest?.progressSlider is not { } bar)
                    return null;
                // Eight pixels in from the right end, where the fill arrives last, so with no copy
                // given the pixel shows the empty groove.
                var r = ((RectTransform)bar.Transform).ScreenRect(CameraOf(bar));
                return new Vector2(r.XMax - 8, Screen.Height - r.Center.Y);
            }
        }

        /// <summary>
        /// Takes the left column only (X is 0) and there the largest Y, which is the top row: of
        /// rows at 0 and -150, the one at 0 wins.
        /// </summary>
        private static AllianceHonorPerkControl? FirstEntry => Perks?.perksListView?.SceneObject.GetComponentsInChildren<AllianceHonorPerkControl>()
            .Where(e => e.perkProxy != null && e.SceneObject.ActiveInHierarchy && e.rectTransform.AnchoredPosition.X == 0)
            .OrderBy(e => -e.rectTransform.AnchoredPosition.Y).FirstOrDefault();

        /// <summary>
        /// The value of last is the name given to the latest Done. A step usually has two cases:
        /// Settled makes the input and moves on, and Overdue makes the previous input again without
        /// calling Done, so the name stays and the first case is tried anew.
        /// </summary>
        protected override void Step(string last)
        {
            // Both are read afresh on each call and may be null: the form goes once the alliance
            // exists, and the editor is there only while its popup is open.
            var form = Main?.allianceCreateControl;
            var editor = Popup as AllianceEditControl;
            switch (last)
            {
                // The road starts only when the hub has a screen, no popup covers it and the fade
                // has cleared, so that the first click reaches the tab.
                case "" when Settled(Hub?.CurrentScreen != null && Popup == null && Game.UI!.FadeStatus == WindowFade.Status.Transparent):
                    _xdo.Click(At(Tab(HubControl.Tab.Alliance)));
                    Done("hub");
                    break;
                case "hub" when Settled(form is { SceneObject.ActiveInHierarchy: true, allianceNameInputField: not null }):
                    _xdo.Click(At(form!.allianceNameInputField!)).Type("Wolves");
                    Done("form");
                    break;
                // Two clicks can be missing here. If another tab is still open, the Alliance tab
                // is clicked again; if it is open but the form is not showing, its alliance toggle
                // is clicked.
                case "hub" when Overdue():
                    if (AllianceTab == null)
                        _xdo.Click(At(Tab(HubControl.Tab.Alliance)));
                    else if (Main?.allianceToggle is { } toggle)
                        _xdo.Click(At(toggle));
                    break;
                // The field's own text is compared, so a lost or doubled key keeps the step from
                // passing and leads to the retry below.
                case "form" when Settled(form?.allianceNameInputField?.Text == "Wolves"):
                    emblem = At(form!.currentEmblem!);
                    Done("typed", "alliance-create.png");
                    // The click is left to _next rather than made here, as it would take the form
                    // away while its picture is still wanted. Later steps with a screenshot do the
                    // same.
                    _next = () => _xdo.Click(At(form.createAllianceButton!));
                    break;
                // End and eight BackSpaces empty the field whatever part of the name arrived:
                // Wolves has six letters, so two are to spare. A longer name would need more of
                // them.
                case "form" when Overdue() && form?.allianceNameInputField is { } field:
                    // A lost click or key: the field is emptied and typed again.
                    _xdo.Click(At(field) + new Vector2(150, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace",
                        "BackSpace", "BackSpace", "BackSpace").Type("Wolves");
                    break;
                // Being captain shows that the player founded the alliance. Only now is there an
                // id for founded, which lets Bo join.
                case "typed" when Settled(Game.Alliance is { IsNull: false } a && a.UserStatus == Alliance.Status.Captain && Popup == null):
                    name = Game.Alliance!.name;
                    founded?.Invoke(Game.Alliance.id.Value);
                    _xdo.Click(At(Main!.chatToggle!));
                    Done("created");
                    break;
                // Create is clicked again only while the game has no alliance, so one already
                // founded but not yet settled is not asked for twice.
                case "typed" when Overdue() && Game.Alliance is not { IsNull: false } && form?.createAllianceButton is { } create:
                    _xdo.Click(At(create));
                    break;
                // Bo's line in the chat proves that he has joined and spoken, which makes this
                // step depend on the task started by founded.
                case "created" when Settled(Main?.Chat is { SceneObject.ActiveInHierarchy: true } chat && Said(PeerLine) && chat.chatInputField != null):
                    _xdo.Click(At(Main!.Chat!.chatInputField!)).Type(OwnLine).Click(At(Main.Chat.chatSendButton!));
                    Done("chat");
                    break;
                case "created" when Overdue() && Main?.chatToggle is { } chatTab:
                    _xdo.Click(At(chatTab));
                    break;
                case "chat" when Settled(Said(OwnLine) && Bubble(OwnLine) != null && Bubble(PeerLine) != null):
                    ownBubble = Bubble(OwnLine)!.Value;
                    otherBubble = Bubble(PeerLine)!.Value;
                    Done("said", "alliance-chat.png");
                    _next = () => _xdo.Click(At(Main!.allianceToggle!));
                    break;
                // If the field already holds the whole line, only the send click was lost and it
                // alone is repeated. Otherwise the field is emptied first; the eight BackSpaces
                // are exactly the length of "Hello Bo".
                case "chat" when Overdue() && !Said(OwnLine) && Main?.Chat is { chatInputField: { } input, chatSendButton: { } send }:
                    if (input.Text != OwnLine)
                        _xdo.Click(At(input) + new Vector2(150, 0)).Keys("End", "BackSpace", "BackSpace", "BackSpace", "BackSpace", "BackSpace",
                            "BackSpace", "BackSpace", "BackSpace").Type(OwnLine);
                    _xdo.Click(At(send));
                    break;
                case "said" when Settled(Main?.Details is { editButton: { SceneObject.ActiveInHierarchy: true } } && Popup == null):
                    _xdo.Click(At(Main!.Details!.editButton!));
                    Done("details");
                    break;
                case "said" when Overdue() && Main?.allianceToggle is { } detailsTab:
                    _xdo.Click(At(detailsTab));
                    break;
                // The editor is a popup, so it must be idle before its arrow is clicked. The
                // settings picture is not compared by the test.
                case "details" when Settled(editor is { rightPrivacyArrow.SceneObject.ActiveInHierarchy: true } && PopupIdle):
                    Done("edit", "alliance-settings.png");
                    _next = () => _xdo.Click(At(editor!.rightPrivacyArrow!));
                    break;
                case "details" when Overdue() && Popup == null && Main?.Details?.editButton is { } edit:
                    _xdo.Click(At(edit));
                    break;
                // One click on the right arrow is expected to give index 1. Other values do not
                // pass, so the confirm button is not pressed with an unchanged setting.
                case "edit" when Settled(editor is { currentPrivacyOptionIndex: 1 }):
                    _xdo.Click(At(editor!.confirmEditButton!));
                    Done("stepped");
                    break;
                case "edit" when Overdue() && editor?.rightPrivacyArrow is { } right:
                    _xdo.Click(At(right));
                    break;
                // The popup being closed is not enough: the alliance held by the game must show
                // the new value, which means the change has taken effect.
                case "stepped" when Settled(Popup == null && Game.Alliance?.join.Value == Alliance.JOIN_REQUEST):
                    join = Game.Alliance!.join.Value ?? "";
                    Done("confirmed");
                    _next = () => _xdo.Click(At(AllianceTab!.HonorScreen!.perksButton!));
                    break;
                case "stepped" when Overdue() && editor?.confirmEditButton is { } confirm:
                    _xdo.Click(At(confirm));
                    break;
                case "confirmed" when Settled(Perks != null && Entry("commons_1") != null && Game.UI!.windows!.fullscreen!.isIdle):
                    // The last gift of the commons perk, in gold: requests of commons open.
                    _xdo.Click(At(Entry("commons_1")!.investGoldButton!));
                    Done("funded");
                    break;
                case "confirmed" when Overdue() && Perks == null:
                    _xdo.Click(At(AllianceTab!.HonorScreen!.perksButton!));
                    break;
                // A trade limit above 0 shows that the gift completed the perk. The card request
                // later on depends on it.
                case "funded" when Settled(Game.Alliance?.maxTradeCommons.Value > 0 && FirstEntry != null):
                    _xdo.Click(At(FirstEntry!.infoButton!));
                    Done("perks");
                    break;
                // Gold is given again only while the limit is still 0, so a gift that has already
                // counted is not repeated.
                case "funded" when Overdue() && Game.Alliance?.maxTradeCommons.Value == 0 && Entry("commons_1") is { } commons:
                    _xdo.Click(At(commons.investGoldButton!));
                    break;
                case "perks" when Settled(Perks?.Tooltip is { } t && t.SceneObject.ActiveInHierarchy):
                    // Inside the tooltip's panel, clear of its texts.
                    var r = ((RectTransform)Perks!.Tooltip!.background!.Transform).ScreenRect(CameraOf(Perks.Tooltip.background));
                    // Half way across and 62 percent down from the top: with a height of 1080, a
                    // top edge at 800 and a panel 200 high, Y is 280 + 124 = 404.
                    tooltip = new Vector2(r.XMin + r.Width * 0.5f, Screen.Height - r.YMax + r.Height * 0.62f);
                    Done("tooltip", "alliance-perk-tooltip.png");
                    _next = () => _xdo.Click(At(Perks.infoButton!));
                    break;
                case "perks" when Overdue() && FirstEntry is { } entry:
                    _xdo.Click(At(entry.infoButton!));
                    break;
                case "tooltip" when Settled(Popup is AlliancePerksDetailsControl && PopupIdle):
                    var details = (AlliancePerksDetailsControl)Popup!;
                    // 300 to the left of the title and 70 below it: a title at (800, 200) gives
                    // (500, 270), a spot on the plain panel.
                    bonusesPanel = At(details.honorTitle!) + new Vector2(0, 70) + new Vector2(-300, 0);
                    Done("bonuses", "alliance-bonuses.png");
                    _next = () => _xdo.Click(At(details.closeHonorButton!));
                    break;
                case "tooltip" when Overdue() && Popup == null && Perks?.infoButton is { } info:
                    _xdo.Click(At(info));
                    break;
                case "bonuses" when Settled(Popup == null && Perks != null):
                    _xdo.Click(At(Perks!.closeButton!));
                    Done("closing");
                    break;
                case "bonuses" when Overdue() && Popup is AlliancePerksDetailsControl open:
                    _xdo.Click(At(open.closeHonorButton!));
                    break;
                // busy runs here because the alliance now takes requests only, so Cy's join waits
                // for an answer instead of making him a member. Bo's request and battle start at
                // the same time as the player's own request.
                case "closing" when Settled(Perks == null && AllianceTab?.RequestScreen?.requestButton is { interactable: true }):
                    busy?.Invoke(Game.Alliance!.id.Value);
                    _xdo.Click(At(AllianceTab!.RequestScreen!.requestButton!));
                    Done("asking");
                    break;
                case "closing" when Overdue() && Perks is { } screen:
                    _xdo.Click(At(screen.closeButton!));
                    break;
                case "asking" when Settled(Popup is AllianceRequestSelectionControl { Cards.Count: > 0 } && PopupIdle && FirstCard != null):
                    _xdo.Click(At(FirstCard!.selectionButton!));
                    Done("picked");
                    break;
                case "asking" when Overdue() && Popup == null && AllianceTab?.RequestScreen?.requestButton is { } ask:
                    _xdo.Click(At(ask));
                    break;
                // Waits for both the chosen card and the buttons drawn over its tile, since the
                // confirm button is one of them.
                case "picked" when Settled(Popup is AllianceRequestSelectionControl { Chosen: not null, buttonsContent.ActiveSelf: true }):
                    // The request from the buttons over the tile, then back to the chat, where the join request waits.
                    Shot("alliance-picker.png");
                    _xdo.Click(At(((AllianceRequestSelectionControl)Popup!).confirmButton!)).Click(At(Main!.chatToggle!));
                    Done("asked");
                    break;
                case "picked" when Overdue() && FirstCard is { } item:
                    _xdo.Click(At(item.selectionButton!));
                    break;
                // The feed is complete only when all parties have acted: two card requests (the
                // player's and Bo's), one team battle, and Cy's join request in the chat. This is
                // the longest wait on other players.
                case "asked" when Settled(Popup == null && Main?.Chat is { SceneObject.ActiveInHierarchy: true } && AllianceTab?.RequestScreen?.Entries.Count >= 2 &&
                                          AllianceTab.TeamBattleScreen?.Entries.Count == 1 && JoinRequest != null && RequestBar != null):
                    requestBar = RequestBar!.Value;
                    countdown = AllianceTab!.RequestScreen!.requestButtonText!.text;
                    // Counts the seats showing in Bo's battle. The -1 stands for no battle found,
                    // to keep it apart from a battle with no seats.
                    battleSeats = BoBattle?.playerCircles.Count(c => c!.SceneObject.ActiveInHierarchy) ?? -1;
                    Done("feed", "alliance-feed.png");
                    // Bo's card, tapped: its detail window.
                    _next = () => _xdo.Click(At(BoRequest!.infoButton!));
                    break;
                // Waits until the full screen layer is idle, so the card is read and pictured with
                // its window fully open.
                case "feed" when Settled(Detail is { } d && Game.UI!.windows!.fullscreen!.isIdle):
                    detailCard = (Detail!.data as DetailCardControl.CardInfo)?.cardProxy.data.uid ?? "";
                    allianceBadge = Hub?.SceneObject.GetComponentInChildren<HubAllianceAlertControl>()?.IsShown;
                    Done("card", "alliance-card-detail.png");
                    _next = () => _xdo.Click(At(Detail!.exitButton!));
                    break;
                case "feed" when Overdue() && Detail == null && BoRequest?.infoButton is { } card:
                    _xdo.Click(At(card));
                    break;
                case "card" when Settled(Detail == null && Game.UI!.windows!.fullscreen!.isIdle):
                    _xdo.Click(At(Main!.searchToggle!));
                    Done("closed");
                    break;
                case "card" when Overdue() && Detail?.exitButton is { } exit:
                    _xdo.Click(At(exit));
                    break;
                // Two clicks were sent together in the step before. If the picker is still open,
                // the confirm was lost and is repeated; otherwise the chat toggle is clicked.
                case "asked" when Overdue():
                    if (Popup is AllianceRequestSelectionControl { confirmButton: { } ok })
                        _xdo.Click(At(ok));
                    else if (Main?.chatToggle is { } toChat)
                        _xdo.Click(At(toChat));
                    break;
                case "closed" when Settled(Main?.Search is { SceneObject.ActiveInHierarchy: true, allianceSearchButton: not null } && Popup == null):
                    _xdo.Click(At(Main!.Search!.allianceSearchButton!));
                    Done("searching");
                    break;
                case "closed" when Overdue() && Main?.searchToggle is { } toSearch:
                    _xdo.Click(At(toSearch));
                    break;
                // The search may answer late, so the step waits for at least one row. The count is
                // stored at once and the test expects exactly one.
                case "searching" when Settled(Main?.Search?.searchControlsList.Count > 0):
                    searchRows = Main!.Search!.searchControlsList.Count;
                    Done("search", "alliance-search.png");
                    break;
                case "searching" when Overdue() && Main?.Search?.allianceSearchButton is { } find:
                    _xdo.Click(At(find));
                    break;
                // There is no condition left but the settling itself, so the window closes in a
                // step of its own, after the one that asked for the search picture.
                case "search" when Settled(true):
                    Done("done");
                    Quit();
                    break;
            }
        }
    }
}
