using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The root of the battle HUD, one while a battle is on screen (<see cref="Of"/>). It starts and stops the
/// HUD's widgets, wires the replay buttons, the ultra and the options, opens the options on Escape, reacts to the
/// victory, and offers the switches scripted sequences use to show, hide or restrict parts of the HUD.
/// </summary>
public class PlayControl : Control
{
    /// <summary>How the card hand, the battlefield layer, the manpower bar, the drag ghost and the tutorials tell one another about a card drag.</summary>
    public sealed class FxHelper
    {
        /// <summary>A tapped card cannot be played for want of manpower.</summary>
        public Action? missingManPower;
        /// <summary>A card drag entered the battlefield.</summary>
        public Action? startPreview;
        /// <summary>A card drag left the battlefield, was played or cancelled.</summary>
        public Action? endPreview;
        /// <summary>The dragged card's ground position became valid or invalid.</summary>
        public Action<bool>? validPosition;
    }

    public const string SHOW_TRIGGER = "Show";
    public const string SHOW_FAST_TRIGGER = "ShowFast";
    public const string OPTIONS_NAME_PREFIX = "PlayOptions";

    public FxHelper? fxHelper;
    public bool isReplay;
    public PlayBattlefieldControl? battlefield;
    public RectTransform? communicationContent;
    public PlayPingControl? playPingControlTemplate;
    public PlayResourcesControl? resources;
    public PlayStatusControl? status;
    public ButtonController? ultraButton;
    public PlayCardsControl? cards;
    public RectTransform? countdownContent;
    public PlayCountdownControl? countdownTemplate;
    public PlayAnnouncerControl? announcer;
    public RectTransform? speedPanel;
    public ButtonController? pauseButton;
    public ButtonController? speedButton;
    public Image? pauseIcon;
    public Image? playIcon;
    public ButtonController? exitButton;
    public StateAnimator? animator;
    public Control? cheatsTemplate;
    public ButtonController? cheatButton;
    public ButtonController? skipTutorialButton;
    /// <summary>The line that tells the player the battle waits for the server's next record.</summary>
    public RectTransform? serverWait;
    public LayeredTextControl? serverWaitText;

    /// <summary>Raised when the player leaves a replay.</summary>
    public event Action? OnExit;

    /// <summary>Raised with the replay speed factor asked for (0 pauses).</summary>
    public event Action<float>? OnSpeed;

    public ButtonController? optionButton;
    /// <summary>The options entry, shown only to a player with a name.</summary>
    public RectTransform? optionMenu;

    /// <summary>The HUD on show in the session of the context.</summary>
    public static PlayControl? Of(ScreenContext context) => context.Session.Memory.Battle.Hud;

    /// <summary>The root context's, for the battle's entities, which have no screen at hand.</summary>
    public static PlayControl? Root => Of(ScreenContext.Root);

    // The HUD on show, its flags and the hand are the session's; the scripted sequences set the concede flag.
    private ScreenMemory.BattleMemory Battle => context.Session.Memory.Battle;

    private long _optionsDelay;
    private readonly long _optionsLimit = 500;
    private bool _paused;
    private readonly float[] _speedOptions = { 0.1f, 0.5f, 1f, 2f, 4f, 8f };
    private int _currentSpeedIndex;
    private PlayPingControl? _pingControl;
    private PlayCountdownControl? _countdown;
    private ContextScheduledMachine<PlayControl>? _machine;

    // The figurines of the battle's cards, by unit uid, as its loading got them: each load of a sprite from its bundle
    // makes it again (10 KB a play shown over the field). Made by the loading's warm-up, for this HUD alone.
    private Dictionary<string, Sprite>? _figurines;

    /// <summary>A figurine the battle's loading got for the unit, for a play shown in its frames.</summary>
    public bool TryGetFigurine(string uid, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out Sprite sprite)
    {
        sprite = null;
        return _figurines?.TryGetValue(uid, out sprite) == true;
    }

    public float currentSpeed => _speedOptions[_currentSpeedIndex];

    public bool paused => _paused;

    public PlayPingControl? pingControl => _pingControl;

    public PlayCountdownControl? countdown => _countdown;

    protected override void Initialize()
    {
        Debug.Assert(Battle.Hud == null);
        Battle.Hud = this;
        base.Initialize();

        context.Screens.Windows?.baseHud?.SceneObject.SetActive(true);
        fxHelper = new FxHelper();

        if (battlefield != null)
        {
            battlefield.ManualInitialize();
            if (context.Battle.World is { } world)
                world.battlefield = battlefield;
        }

        if (playPingControlTemplate != null)
        {
            _pingControl = Clone(playPingControlTemplate, context);
            if (communicationContent != null)
                _pingControl.SetParent(communicationContent);
            _pingControl.battlefield = battlefield;
        }

        resources?.ManualInitialize();
        status?.ManualInitialize();
        cards?.ManualInitialize();
        announcer?.ManualInitialize();

        context.Effects.Sound?.StopMusic();

        bindings.Click(exitButton, OnExitClick);
        cheatButton?.SceneObject.SetActive(context.Device.DevMode);
        skipTutorialButton?.SceneObject.SetActive(context.Device.DevMode);
        bindings.Click(pauseButton, OnPauseClick);
        bindings.Click(speedButton, OnSpeedClick);
        _currentSpeedIndex = 2;
        bindings.Click(ultraButton, OnUltra);

        if (context.Battle.Runner?.Predictions is { } predictions)
            bindings.Add(() => predictions.onHasUltra += OnHasUltra, () => predictions.onHasUltra -= OnHasUltra);
        bindings.On(static e => ref e.onMatchVictory, OnMatchVictory);
        bindings.On(static e => ref e.onChatOpen, OnChatOpen);

        optionMenu?.SceneObject.SetActive(!string.IsNullOrEmpty(context.Player.User?.name));
        // Set now, so that the line is laid out with the HUD's warm-up and reads from its first frame.
        if (serverWaitText != null)
            serverWaitText.text = context.Texts.Text("waiting_for_server");
        bindings.Click(optionButton, OpenOptions);

        _machine = new ContextScheduledMachine<PlayControl>(this);
        _machine.Start(new Idle(), true);

        if (!context.Battle.Replaying && countdownTemplate != null)
        {
            _countdown = Clone(countdownTemplate, context);
            if (countdownContent != null)
            {
                _countdown.SetParent(countdownContent);
                countdownContent.LocalScale = new Vector3(0, 0, 1);
            }
        }

        var barsShown = !Battle.StatusBarsHidden;
        battlefield?.unitsContent?.SceneObject.SetActive(barsShown);
        battlefield?.basesContent?.SceneObject.SetActive(barsShown);

        _optionsDelay = Utils.NowEpochMs;
        Battle.CanSurrender = false;
    }

    protected override void Shutdown()
    {
        Battle.Hud = null;
        announcer?.ManualShutdown();
        cards?.ManualShutdown();
        status?.ManualShutdown();
        resources?.ManualShutdown();
        battlefield?.ManualShutdown();

        Destroy(_pingControl);
        _pingControl = null;
        Destroy(_countdown);
        _countdown = null;
        _machine?.Stop();
        _machine = null;
        // A tutorial's flag does not outlive its battle.
        Battle.DeactivateConcede = false;
        base.Shutdown();
    }

    /// <summary>Chooses the player whose cards and manpower are shown and hands the shared objects to the widgets.</summary>
    public void Init(bool isReplay, Simulation.Mode mode)
    {
        this.isReplay = isReplay;
        var runner = context.Battle.Runner;
        var viewed = runner?.Self;
        if (isReplay)
        {
            var replay = context.Player.User?.replay;
            var record = replay?.FindPlayerByUserId(context.Player.User?.id) ?? (replay?.players.Count > 0 ? replay.players[0] : null);
            if (record != null && runner?.GetSimPlayer((int)record.id) is { } player)
                viewed = player;
            speedPanel?.SceneObject.SetActive(true);
            exitButton?.SceneObject.SetActive(true);
        }

        _pingControl?.SceneObject.SetActive(!isReplay && mode != Simulation.Mode.M1v1 && context.Battle.Missions?.CurrentMission == null);

        if (runner?.Predictions is { } predictions)
        {
            predictions.mode = isReplay ? PredictionManager.Mode.INVALID : PredictionManager.Mode.Play;
            predictions.player = viewed;
        }

        if (battlefield != null)
        {
            battlefield.fxHelper = fxHelper;
            battlefield.mode = mode;
        }
        if (resources != null)
            resources.fxHelper = fxHelper;
        if (cards != null)
            cards.data = new PlayCardsControl.Data(viewed, battlefield, fxHelper, isReplay);
    }

    /// <summary>
    /// The last step of a battle's loading for the HUD: the announcements and the manpower texts laid out once, then
    /// every graphic's mesh built once, the hidden ones too, so that the battle's frames grow no buffer and rasterise no
    /// glyph the first time one shows.
    /// </summary>
    public void WarmUp()
    {
        announcer?.WarmUp();
        resources?.WarmUp();
        cards?.WarmUp();
        // Every figure of the clock, whose first showing of a digit lays out a glyph it has not drawn.
        if (status?.time is { } clock)
            WarmText(clock, "0:12", "3:45", "6:78", "9:00");
        RebuildGraphics(SceneObject);
        foreach (var animator in GetComponentsInChildren<StateAnimator>(true))
            animator.BindClips();
        // The texts' inline sprites (a coin, a gem) may first show in the battle: their sheet's copy on the device now.
        if (Engine.UI.Text.TextDefaults.DefaultSpriteSheet is { Sprites: [{ Texture: var sheet }, ..] })
            Engine.Rendering.RenderDevice.Current?.Prepare(sheet);
        // The HUD's own sounds (a card unlocking, the manpower, a drag, the flags and crates, the clock's last minute
        // and the overtime) loaded now, not at their first play: some 12 KB each.
        if (context.Effects.Sounds is { } sounds && Engine.Audio.SoundBank.Instance is { } bank)
            foreach (var label in (string[])[
                         sounds.guiUnitUnlock, sounds.guiUnitAvailable, sounds.guiManPowerIncreased, sounds.gui12ManPower,
                         sounds.guiManPowerBonus, sounds.guiDragUnit, sounds.guiSquadUp, sounds.guiFlagPoint,
                         sounds.guiNeutralFlag, sounds.guiStartAllyFlagTimer, sounds.guiStartEnemyCaptureFlag,
                         sounds.guiSupplyDropCaptureTimer, sounds.guiSupplyDropCaptureTimerEnemy,
                         sounds.guiSupplydropCaptureAlly, sounds.guiSupplydropCaptureEnnemy,
                         sounds.gui60SecondsLeft, sounds.guiCountdown, sounds.guiOvertime])
                bank.Preload(label);
        // The figurines of every seat's cards, which a play shown over the field (an opponent's card) asks for: made
        // or read from the cache folder now, not rendered, read back and scaled (megabytes) in the battle's frames.
        // Kept for those plays, which then load none.
        var figurines = _figurines = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        OffscreenRenderer.OnLoadFinished keep = (uid, sprite) => figurines[uid] = sprite;
        if (context.Battle.Runner?.CurrentMatch is { } match && context.Effects.Offscreen?.uiCardOffcreenRenderer is { } renderer)
            foreach (var player in match.players)
                foreach (var entry in player.deck)
                    if (Utils.TryGetDict(entry)?.GetValueOrDefault("uid") is string uid
                        && context.Player.Data?.entities?.GetValueOrDefault(uid) is { } entity)
                        renderer.GetFigurineImage(entity, keep, null, false);
        // Constants the tables give at their first read: the overtime's clock and the status bars' pips.
        _ = context.Battle.Runner?.OvertimeTimeLeft;
        foreach (var rarity in Enum.GetValues<CardData.Rarity>())
            PlayUnitStatusControl.GetMaxLevel(rarity, context.Player.Data);
    }

    /// <summary>Lays each text out once in every layer of the label, then puts the label's own text back.</summary>
    internal static void WarmText(LayeredTextControl label, params string[] texts)
    {
        var own = label.text;
        foreach (var text in texts)
        {
            label.text = text;
            RebuildGraphics(label.SceneObject);
        }
        label.text = own;
        RebuildGraphics(label.SceneObject);
    }

    /// <inheritdoc cref="WarmText(LayeredTextControl, string[])"/>
    internal static void WarmText(Engine.UI.Text.TextLabel label, params string[] texts)
    {
        var own = label.Text;
        foreach (var text in texts)
        {
            label.Text = text;
            label.Rebuild();
        }
        label.Text = own;
        label.Rebuild();
    }

    internal static int RebuildGraphics(SceneObject root)
    {
        var graphics = root.GetComponentsInChildren<Graphic>(true);
        foreach (var graphic in graphics)
            graphic.Rebuild();
        return graphics.Length;
    }

    public void StartAnim(bool fast)
    {
        if (animator != null)
            animator.SetTrigger(fast ? SHOW_FAST_TRIGGER : SHOW_TRIGGER);
    }

    public void StartCountdown()
    {
        if (countdownContent != null)
            countdownContent.LocalScale = new Vector3(1, 1, 1);
        _countdown?.StartCountdown();
    }

    public void RemoveCountdown()
    {
        _countdown?.RemoveCountdown();
        Battle.CanSurrender = true;
    }

    /// <summary>Replay only: shows the cards and manpower of another player.</summary>
    public void OnBaseSelected(int playerId)
    {
        if (!isReplay || context.Battle.Runner is not { } runner)
            return;
        var player = runner.GetSimPlayer(playerId);
        if (runner.Predictions is { } predictions)
            predictions.player = player;
        if (cards != null)
            cards.data = new PlayCardsControl.Data(player, battlefield, fxHelper, isReplay);
    }

    public static void ExitReplayMatch(ScreenContext context) => Of(context)?.RaiseExit();

    /// <summary>Raises <see cref="OnExit"/>, as leaving the replay does.</summary>
    public void RaiseExit() => Utils.Fire(OnExit);

    /// <summary>Raises <see cref="OnSpeed"/>: the replay's end puts every listener back to normal speed with 1.</summary>
    public void RaiseSpeed(float factor) => Utils.Fire(OnSpeed, factor);

    public static void ShowHealthBars(ScreenContext context, bool show) => Of(context)?.battlefield?.ToggleHealthBars(show);

    public void ToggleCard(int index, bool show)
    {
        if (cards == null)
            return;
        if (show)
            cards.ShowCard(index);
        else
            cards.HideCard(index);
    }

    public void ToggleTimer(bool show) => status?.ShowTimer(show);

    public void ToggleSprintZone(bool show)
    {
        if (battlefield == null)
            return;
        if (show)
            battlefield.EnableSprintZone();
        else
            battlefield.DisableSprintZone();
    }

    public void ToggleWorldCamera(bool enabled)
    {
        if (context.Battle.World?.worldCamera is { } camera)
            camera.Enabled = enabled;
    }

    public void LockZoomState(bool isLocked)
    {
        if (context.Battle.World?.worldCamera is { } camera)
            camera.ZoomStateLocked = isLocked;
    }

    public void ToggleCommunications(bool show) => communicationContent?.SceneObject.SetActive(show);

    public void RestrictCardSelectionCount(int cardIndex, int minCount, int maxCount) =>
        cards?.RestrictCardSelectionCount(cardIndex, minCount, maxCount);

    public int CardSelectedCount(int index) => cards?.CardSelectedCount(index) ?? 0;

    /// <summary>The rectangle of the hand's card at that index; none past the hand or without a hand.</summary>
    public RectTransform? CardRect(int index) => cards?.hand?.CardRect(index);

    public void OpenOptions()
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
        if (context.Screens.Template<PlayOptionsControl>() is not { } template)
            return;
        var options = Clone(template, context, usePool: true);
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, options, showBackground: true, keepCurrent: false);
        if ((isReplay || Battle.DeactivateConcede) && options is PlayOptionsControl playOptions)
            playOptions.DeactivateConcede();
    }

    public void OpenCheats()
    {
        if ((cheatsTemplate ?? context.Screens.CheatsTemplate) is not { } template || context.Screens.Windows == null)
            return;
        context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, Clone(template, context), showBackground: true, keepCurrent: false);
    }

    public void SkipTutorial() => Utils.Fire(context.Session.Events?.onSkipTutorial);

    public void OnConcede()
    {
        var screens = context.Screens;
        if (screens.Windows?.popup?.current != null || screens.Template<ConcedePopupControl>() is not { } template)
            return;
        screens.AddWindow(WindowsManager.MenuLayer.Popup, Clone(template, context, usePool: true), showBackground: true, keepCurrent: false);
    }

    /// <summary>
    /// Sends the ultra and hides its button; the button is shown again only when the ultra is next available.
    /// In a replay nothing is sent.
    /// </summary>
    public void OnUltra()
    {
        if (isReplay || context.Battle.Runner is not { } runner || runner.Self?.HasUltra != true)
            return;
        runner.SendMatchAction(new UltraAction());
        ultraButton?.SceneObject.SetActive(false);
    }

    /// <summary>The viewed player's ultra became available: its button shows (never in a replay).</summary>
    public void OnHasUltra()
    {
        if (!isReplay && ultraButton is { IsDestroyed: false })
            ultraButton.SceneObject.SetActive(true);
    }

    public void OnMatchVictory(MatchVictoryEvent victory)
    {
        Battle.CanSurrender = false;
        if (speedPanel is { } panel && panel.SceneObject.ActiveSelf)
            panel.SceneObject.SetActive(false);
        if (currentSpeed != 1f)
            Utils.Fire(OnSpeed, 1f);
        if (victory.killerId == -1 || context.Battle.World is not { } world || world.FindEntityById(victory.killerId) is not { } killer)
            return;
        LockZoomState(true);
        world.GetWorldMap()?.ZoomToUnitOnVictory(killer);
    }

    public void OnExitClick()
    {
        Utils.Fire(OnExit);
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickReturn);
    }

    /// <summary>The factors cycle 1, 2, 4, 8, 0.1, 0.5, 1; a click while paused also resumes.</summary>
    public void OnSpeedClick()
    {
        _currentSpeedIndex = (_currentSpeedIndex + 1) % _speedOptions.Length;
        if (_paused)
            SetPaused(false);
        var factor = currentSpeed;
        if (speedButton != null)
            speedButton.text = string.Format(CultureInfo.InvariantCulture, "x{0}", factor);
        Utils.Fire(OnSpeed, factor);
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
    }

    public void OnPauseClick()
    {
        if (_paused)
        {
            SetPaused(false);
            Utils.Fire(OnSpeed, currentSpeed);
        }
        else
        {
            Utils.Fire(OnSpeed, 0f);
            SetPaused(true);
        }
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
    }

    private void SetPaused(bool paused)
    {
        _paused = paused;
        playIcon?.SceneObject.SetActive(paused);
        pauseIcon?.SceneObject.SetActive(!paused);
    }

    /// <summary>The emote panel hides the hand and the manpower bar while it is open.</summary>
    public void OnChatOpen(bool open)
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
        // The hand and the manpower stay: a player choosing an emote may still play a card.
        if (resources?.mpRateRect is { } rate)
            rate.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The HUD's one state: Escape opens the options, at most once per lock-out, never in a replay; the line of a
    /// wait for the server shows while the battle waits. It runs in the late pass, after the UI root's back key, so
    /// that the press that closes the options cannot also reopen them.
    /// </summary>
    public class Idle : ContextState<PlayControl>
    {
        public override void LateUpdate()
        {
            var hud = Context;
            if (hud == null || hud.isReplay)
                return;
            if (hud.serverWait?.SceneObject is { } wait && wait.ActiveSelf != (hud.context.Battle.Runner?.IsWaitingForServer == true))
                wait.SetActive(!wait.ActiveSelf);
            var now = Utils.NowEpochMs;
            var top = hud.context.Screens.Windows?.popup?.current;
            var optionsOpen = top != null && top.SceneObject.Name.StartsWith(OPTIONS_NAME_PREFIX, StringComparison.Ordinal);
            // Escape first drops a card picked from the keyboard; only without one does it open the options.
            if (Input.BackKeyDown && PlayCardsGroupControl.Of(hud.context)?.TryDeselectKeyboardCard() != true && hud.context.Screens.Windows is not { disableBack: true } && !optionsOpen)
            {
                if (now >= hud._optionsDelay)
                {
                    hud._optionsDelay = now + hud._optionsLimit;
                    hud.OpenOptions();
                }
                return;
            }
            if (optionsOpen)
                hud._optionsDelay = now + hud._optionsLimit;
        }
    }
}
