using System.Globalization;
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Data.Matches;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Results;

/// <summary>
/// The emote button and menu of a battle: choosing one of the faction's six emotes sends it, shows the player's own
/// bubble at once and locks the button for the chat cooldown. Every player's emote appears as a bubble by the
/// sender's headquarters, or by the sender's panel once the results popup has settled. The bubbles and pictures are
/// made at load (a bubble a seat, six pictures a faction) or at first use and kept for the battle: a gone bubble
/// parks hidden and the next emote shows in it.
/// </summary>
public class PlayCommunicationControl : Control
{
    public const string MENU_PATH = "UI/Templates/emotes/{0}_emote_menu_0{1}";
    public const string BUBBLE_PATH = "UI/Templates/play/EmoteBubble";
    public const string PICTURE_PATH = "UI/Templates/emotes/{0}_emote_0{1}";
    public const string CHAT_OPEN = "ChatOpen";
    public const string CHAT_CLOSE = "ChatClose";
    public const int EMOTE_COUNT = 6;

    public ButtonToggleController? emotionButton;
    public RectTransform? buttonRoot1;
    public RectTransform? buttonRoot2;
    public Material? disabledMaterial;
    public StateAnimator? animator;
    public ClickCatcher? clickCatcher;
    public RectTransform? itemsPanel;
    public PlayCommunicationItemControl? itemTemplate;

    private bool _listenChatEvents;
    private long _chatCooldown;
    private bool _shouldTargetSummaryContent;
    // The button has moved onto the results popup.
    private bool _onResults;
    private readonly List<MatchEndPlayerPanelControl> _playerTargetSummaryPanels = new();
    private readonly List<PlayCommunicationItemControl> _items = new();
    private readonly List<EmoteBubble> _bubbles = new();
    private readonly List<Picture> _pictures = new();

    // What goes to analytics is the same boxed value each time.
    private static readonly object[] EmoteIds = [0, 1, 2, 3, 4, 5];

    private static object Boxed(int id) => (uint)id < EMOTE_COUNT ? EmoteIds[id] : id;

    /// <summary>An emote's picture; free while no showing bubble holds it.</summary>
    private sealed class Picture(SceneObject root, SceneObject content, string faction, int emote)
    {
        public readonly SceneObject root = root;
        public readonly SceneObject content = content;
        public readonly string faction = faction;
        public readonly int emote = emote;
        public EmoteBubble? heldBy;

        public bool Is(string f, int e) => emote == e && string.Equals(faction, f, StringComparison.Ordinal);

        public bool Free => heldBy == null || !heldBy.SceneObject.ActiveSelf;
    }

    public bool listenChatEvents
    {
        get => _listenChatEvents;
        set => _listenChatEvents = value;
    }

    public long chatCooldown => _chatCooldown;

    public IReadOnlyList<PlayCommunicationItemControl> items => _items;

    protected override void Initialize()
    {
        base.Initialize();
        bindings.On(static e => ref e.onMatchEnd, OnMatchEndScreen);
        bindings.On(static e => ref e.onFactionRankUp, OnFactionRankUp);
        if (emotionButton is { } emotions)
            bindings.Add(() => emotions.onToggled += OnEmotionToggle, () => emotions.onToggled -= OnEmotionToggle);
        if (clickCatcher is { } catcher)
        {
            bindings.Add(() => catcher.OnClick += OnClose, () => catcher.OnClick -= OnClose);
            catcher.Enabled = false;
        }
        itemsPanel?.SceneObject.SetActive(false);

        var runner = context.Battle.Runner;
        if (runner?.IsReplay == true || context.Battle.Missions?.CurrentMission != null)
            emotionButton?.SceneObject.SetActive(false);
        else
        {
            var self = runner?.Self;
            for (var id = 0; id < EMOTE_COUNT; id++)
            {
                var path = string.Format(CultureInfo.InvariantCulture, MENU_PATH, self?.faction, id + 1);
                if (Control.loadTemplate(path) is not { } template)
                    continue;
                var item = Clone(TemplateOf<PlayCommunicationItemControl>(template), context, usePool: true);
                if (itemsPanel != null)
                    item.SetParent(itemsPanel);
                item.emoteId = id;
                var allowed = self != null && (self.CanSendMessage(id) || runner!.HasWorldCheat(World.CheatType.Chat));
                if (allowed)
                {
                    bindings.Add(() => item.onClick += OnEmotionSelected, () => item.onClick -= OnEmotionSelected);
                    item.lockImage?.SceneObject.SetActive(false);
                }
                else
                {
                    if (item.emoteImage != null && disabledMaterial != null)
                        item.emoteImage.Material = disabledMaterial;
                    item.lockImage?.SceneObject.SetActive(true);
                }
                if (item.button != null)
                    item.button.Interactable = allowed;
                _items.Add(item);
            }
            if (context.Player.NewUserStep == TutorialStep.HowToPlay)
                emotionButton?.SceneObject.SetActive(false);
        }
        bindings.On(static e => ref e.onMessage, OnChatEvent);
        Prepare(runner?.CurrentMatch);
    }

    protected override void Shutdown()
    {
        foreach (var item in _items)
            Destroy(item);
        _items.Clear();
        foreach (var bubble in _bubbles)
            SceneObject.Destroy(bubble.SceneObject);
        _bubbles.Clear();
        foreach (var picture in _pictures)
            SceneObject.Destroy(picture.root);
        _pictures.Clear();
        base.Shutdown();
    }

    // A bubble for each seat and the six pictures of each faction in the match, so that no emote builds one.
    private void Prepare(Match? match)
    {
        if (match == null)
            return;
        for (var i = 0; i < match.players.Count; i++)
        {
            MakeBubble();
            var faction = match.players[i].faction;
            if (string.IsNullOrEmpty(faction) || match.players.FindIndex(p => p.faction == faction) < i)
                continue;
            for (var id = 0; id < EMOTE_COUNT; id++)
                MakePicture(faction, id);
        }
    }

    /// <summary>A parked bubble, made when none is free; null without the template.</summary>
    private EmoteBubble? FreeBubble()
    {
        for (var i = _bubbles.Count - 1; i >= 0; i--)
        {
            var obj = _bubbles[i].SceneObject;
            if (obj.IsDestroyed)
                _bubbles.RemoveAt(i);
            else if (!obj.ActiveSelf)
                return _bubbles[i];
        }
        return MakeBubble();
    }

    private EmoteBubble? MakeBubble()
    {
        var obj = (context.Effects.Bundles?.Load<Template>(BUBBLE_PATH) ?? Control.loadTemplate(BUBBLE_PATH))?.Instantiate(Transform);
        if (obj?.GetComponent<EmoteBubble>() is not { } bubble)
        {
            SceneObject.Destroy(obj);
            return null;
        }
        obj.SetActive(false);
        bubble.bubbleAnimator?.BindClips();
        bubble.keepWhenGone = true;
        bubble.context = context;
        _bubbles.Add(bubble);
        return bubble;
    }

    /// <summary>
    /// Puts the faction's emote picture in the bubble: the one it holds when the same, else a free one, else a new one;
    /// the object that carries its sprite, or null without the template.
    /// </summary>
    private SceneObject? PictureIn(EmoteBubble bubble, string faction, int emote)
    {
        _pictures.RemoveAll(static p => p.root.IsDestroyed);
        Picture? pick = null;
        foreach (var p in _pictures)
        {
            if (p.heldBy != bubble)
                continue;
            if (p.Is(faction, emote))
                pick = p;
            else
            {
                p.heldBy = null;
                p.root.SetActive(false);
            }
        }
        if (pick == null)
            foreach (var p in _pictures)
                if (p.Free && p.Is(faction, emote))
                {
                    pick = p;
                    break;
                }
        pick ??= MakePicture(faction, emote);
        if (pick == null)
            return null;
        pick.heldBy = bubble;
        pick.root.Transform.SetParent(bubble.emoteRoot ?? bubble.Transform, keepWorldPose: false);
        pick.root.SetActive(true);
        return pick.content;
    }

    private Picture? MakePicture(string faction, int emote)
    {
        var template = Control.loadTemplate(string.Format(CultureInfo.InvariantCulture, PICTURE_PATH, faction, emote + 1));
        if (template == null)
            return null;
        var root = template.Instantiate(Transform);
        root.SetActive(false);
        var content = root.GetComponentInChildren<SpriteRenderer>(true)?.SceneObject
            ?? root.GetComponentInChildren<Image>(true)?.SceneObject ?? root;
        var picture = new Picture(root, content, faction, emote);
        _pictures.Add(picture);
        return picture;
    }

    public void OnEmotionToggle()
    {
        var on = emotionButton?.isToggled == true;
        if (clickCatcher != null)
            clickCatcher.Enabled = on;
        Utils.Fire(context.Session.Events?.onChatOpen, on);
        animator?.SetTrigger(on ? CHAT_OPEN : CHAT_CLOSE);
    }

    public void OnClose()
    {
        UI.PlayUISound(context.Effects.Sounds?.menuUIClickSelection);
        Utils.Fire(context.Session.Events?.onChatOpen, false);
        if (emotionButton != null)
        {
            emotionButton.isToggled = false;
            Utils.Fire(emotionButton.onToggled);
        }
        if (clickCatcher != null)
            clickCatcher.Enabled = false;
    }

    public void OnEmotionSelected(int id)
    {
        var runner = context.Battle.Runner;
        runner?.SendMatchAction(new MessageAction(id));
        if (runner?.IsReplay != true)
            Utils.PostEvent("SendEmote", Boxed(id), runner?.CurrentMatch?.id ?? "");
        if (runner != null)
            _chatCooldown = runner.CurrentClientTick + (runner.HasWorldCheat(World.CheatType.Chat) ? 0 : context.Player.Data?.constants?.chatCooldownTicks ?? 0);
        if (emotionButton != null)
            emotionButton.interactable = false;
        if (runner?.Self is { } self)
        {
            var me = MessageEvent.Create(self.id, id);
            Utils.Fire(context.Session.Events?.onMessage, me);
            me.Release();
        }
        OnClose();
    }

    protected override void Update()
    {
        // The panel's layer is drawn above the popups' dim: the button stays out of sight while a window (the
        // battle's menu) shows, until it moves onto the results.
        if (!_onResults && buttonRoot1 != null && context.Screens.Windows?.popup is { } popups &&
            buttonRoot1.SceneObject.ActiveSelf != (popups.current == null))
            buttonRoot1.SceneObject.SetActive(popups.current == null);
        if (_chatCooldown > 0 && (context.Battle.Runner?.CurrentClientTick ?? 0) > _chatCooldown)
        {
            _chatCooldown = 0;
            if (emotionButton != null)
                emotionButton.interactable = true;
        }
    }

    public void OnFactionRankUp()
    {
        _chatCooldown = 0;
        if (emotionButton != null)
            emotionButton.interactable = false;
    }

    public void OnMatchEndScreen()
    {
        _onResults = true;
        if (emotionButton != null && buttonRoot2 != null)
            emotionButton.Transform.SetParent(buttonRoot2, keepWorldPose: false);
        // The panel opens above the button there, clear of the popup's title and player panels.
        if (itemsPanel != null)
        {
            itemsPanel.AnchorMin = itemsPanel.AnchorMax = new Vector2(0.5f);
            itemsPanel.Pivot = Vector2.Zero;
            itemsPanel.AnchoredPosition = HudWidgetTemplates.ResultsPanelAt;
        }
    }

    /// <summary>From now on bubbles go next to the results popup's player panels, allies first.</summary>
    public void TargetSummaryContent(MatchEndPopupControl popup)
    {
        _shouldTargetSummaryContent = true;
        _playerTargetSummaryPanels.Clear();
        _playerTargetSummaryPanels.AddRange(popup.alliesPanels);
        _playerTargetSummaryPanels.AddRange(popup.opponentsPanels);
    }

    /// <summary>A received emote becomes a bubble by its sender; an unknown sender or emote shows nothing.</summary>
    public void OnChatEvent(MessageEvent me)
    {
        if (!_listenChatEvents || me.msgId is < 0 or >= EMOTE_COUNT)
            return;
        Vector3? anchor = null;
        if (_shouldTargetSummaryContent)
        {
            foreach (var panel in _playerTargetSummaryPanels)
                if (panel.PlayerId == me.playerId && panel.emoteRoot != null)
                {
                    anchor = panel.emoteRoot.Position;
                    break;
                }
        }
        else
            anchor = context.Battle.World?.GetPlayerBasePosition(me.playerId);
        var runner = context.Battle.Runner;
        var faction = runner?.CurrentMatch?.FindPlayerById(me.playerId)?.faction;
        if (anchor is not { } at || runner?.GetSimPlayer(me.playerId) == null || string.IsNullOrEmpty(faction) ||
            context.Screens.Windows?.overlayHud?.content is not { } overlay)
            return;
        // A bubble still showing keeps its emote: a new one from the same sender shows over it.
        if (FreeBubble() is not { } bubble || PictureIn(bubble, faction, me.msgId) is not { } content)
            return;
        var t = bubble.Transform;
        t.SetParent(overlay.Transform, keepWorldPose: false);
        t.SetAsLastSibling();
        bubble.SceneObject.SetActive(true);
        bubble.Rewind(content);
        if (_shouldTargetSummaryContent)
            bubble.ShowScreenPosition(me.playerId, at, null);
        else
            bubble.ShowWorldPosition(me.playerId, at, null);
    }
}

/// <summary>One entry of the emote menu.</summary>
public class PlayCommunicationItemControl : Control
{
    public enum emoteNames
    {
        happy = 0,
        laugh = 1,
        rage = 2,
        fear = 3,
        boring = 4,
        proud = 5,
    }

    public Image? emoteImage;
    public Image? lockImage;
    public Button? button;
    public int emoteId;
    public event Action<int>? onClick;

    private readonly Action _onClick;

    // The analytics values of each emote, made once: the service only reads them.
    private static readonly IReadOnlyDictionary<string, object?>[] Uids = Enumerable.Range(0, PlayCommunicationControl.EMOTE_COUNT).Select(Uid).ToArray();

    private static Dictionary<string, object?> Uid(int id) => new() { ["uid"] = ((emoteNames)id).ToString() };

    public PlayCommunicationItemControl() => _onClick = OnClick;

    protected override void Awake() => button?.OnClick.AddListener(_onClick);

    protected override void OnDestroy() => button?.OnClick.RemoveListener(_onClick);

    public void OnClick()
    {
        Vornel.Engine.Platform.PlatformServices.Analytics.CustomEvent("EmoteUID", (uint)emoteId < Uids.Length ? Uids[emoteId] : Uid(emoteId));
        Utils.Fire(onClick, emoteId);
    }
}

/// <summary>
/// A sender's emote: by the headquarters (kept inside the screen, at one or five sixths of its width when behind the
/// camera) or on a results panel; it closes after 2 s and is gone a second later: destroyed, or hidden when its owner
/// keeps it for the next emote.
/// </summary>
public class EmoteBubble : Component
{
    public const string CHAT_MESSAGE = "ChatMessage";
    public const string CHAT_CLOSE = "ChatClose";
    public static float ANIM_POPUP_TIME = 0.5f;
    public const float SAFE_BORDER = 50;
    public const float SHOW_TIME = 2f;

    public Transform? emoteRoot;
    public StateAnimator? bubbleAnimator;
    public string? sfx;
    public float playSfxAt;
    /// <summary>Hidden rather than destroyed once gone: its owner shows it again.</summary>
    public bool keepWhenGone;
    /// <summary>What it reads of the battle: its owner's context, handed when it is made.</summary>
    public ScreenContext context = ScreenContext.Root;

    private SceneObject? _emoteContent;
    private bool _isClosing;
    private float _timeShow = SHOW_TIME;
    private Vector3? _worldPos;
    private Sim.Player? _player;

    public SceneObject? emoteContent
    {
        get => _emoteContent;
        set => _emoteContent = value;
    }

    public Vector3? worldPos => _worldPos;

    public bool isClosing => _isClosing;

    private bool OnLocalTeam(Sim.Player? p) => p != null && p.team != null && p.team == context.Battle.Runner?.Self?.team;

    public void ShowWorldPosition(int playerId, Vector3 baseEntityPos, string? sfx)
    {
        var player = context.Battle.Runner?.GetSimPlayer(playerId);
        var offset = ARController.IsArPositionSet ? new Vector3(0, 80, 0)
            : OnLocalTeam(player) ? new Vector3(-50, 80, 0) : new Vector3(50, 80, 0);
        _worldPos = baseEntityPos + offset;
        Show(player, sfx);
    }

    public void ShowScreenPosition(int playerId, Vector3 screenPosition, string? sfx)
    {
        var player = context.Battle.Runner?.GetSimPlayer(playerId);
        Transform.Position = screenPosition;
        FlipContent(true);
        Show(player, sfx);
    }

    public void Show(Sim.Player? player, string? sfx)
    {
        _player = player;
        bubbleAnimator?.SetTrigger(CHAT_MESSAGE);
        FlipEmote(OnLocalTeam(player) != (_worldPos == null));
        this.sfx = sfx;
        playSfxAt = EngineTime.Time + ANIM_POPUP_TIME;
    }

    /// <summary>Makes a kept bubble as new, with its new picture, before it is shown again.</summary>
    public void Rewind(SceneObject content)
    {
        _timeShow = SHOW_TIME;
        _isClosing = false;
        _worldPos = null;
        _player = null;
        sfx = null;
        playSfxAt = 0;
        bubbleAnimator?.ResetToDefaults();
        _emoteContent = content;
        FlipEmote(false);
        FlipContent(false);
    }

    // A zero scale would make the node's matrix singular.
    public void FlipEmote(bool flip) => Transform.LocalScale = new Vector3(flip ? -1 : 1, 1, 1);

    public void FlipContent(bool flip)
    {
        if (_emoteContent != null)
            _emoteContent.Transform.LocalScale = new Vector3(flip ? -1 : 1, 1, 1);
    }

    protected override void Update()
    {
        _timeShow -= EngineTime.DeltaTime;
        if (_timeShow < 0 && !_isClosing)
        {
            bubbleAnimator?.SetTrigger(CHAT_CLOSE);
            _isClosing = true;
        }
        if (_isClosing && _timeShow < -1)
        {
            if (keepWhenGone)
                SceneObject.SetActive(false);
            else
                SceneObject.Destroy(SceneObject);
        }
        if (!string.IsNullOrEmpty(sfx) && EngineTime.Time >= playSfxAt)
        {
            context.Effects.Sound?.PlaySound(sfx);
            sfx = null;
        }
    }

    protected override void LateUpdate()
    {
        if (_worldPos is not { } world || context.Battle.World?.camera is not { } cam || context.Screens.Windows?.baseHud?.canvas is not { } canvas ||
            canvas.Camera is not { } hudCam)
            return;
        var s = cam.WorldToScreenPoint(world);
        int width = Screen.Width, height = Screen.Height;
        float x, y;
        if (s.Z < 0)
        {
            x = (OnLocalTeam(_player) ? 1 : 5) * width / 6;
            y = height / 2;
        }
        else
        {
            x = Math.Clamp(s.X, SAFE_BORDER, width - SAFE_BORDER);
            y = Math.Clamp(s.Y, SAFE_BORDER, height - SAFE_BORDER);
        }
        var p = hudCam.ScreenToWorldPoint(new Vector3(x, y, canvas.PlaneDistance));
        var parentZ = Transform.Parent?.Position.Z ?? 0f;
        Transform.Position = new Vector3(p.X, p.Y, parentZ - 0.1f);
    }
}
