using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Battlefield;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The frame of the card hand at the bottom of the battle HUD: it makes the hand once, hands it the viewed player
/// and the shared HUD objects, hosts the drag overlay and the deselect-all button, plays "StartDrag" and "EndDrag"
/// while a card is dragged over the battlefield, and in replays shows whose cards are displayed.
/// </summary>
public class PlayCardsControl : ObjectControl
{
    public const string START_DRAG = "StartDrag";
    public const string END_DRAG = "EndDrag";
    public const string FACTION_ICON = "icon_global_faction_{0}";

    /// <summary>What the hand shows: whose cards, where they are played, the drag events, and whether it is a replay.</summary>
    public sealed class Data
    {
        public readonly Sim.Player? player;
        public readonly PlayBattlefieldControl? battlefield;
        public readonly PlayControl.FxHelper? fxHelper;
        public readonly bool isReplay;

        public Data(Sim.Player? player, PlayBattlefieldControl? battlefield, PlayControl.FxHelper? fxHelper, bool isReplay)
        {
            this.player = player;
            this.battlefield = battlefield;
            this.fxHelper = fxHelper;
            this.isReplay = isReplay;
        }
    }

    public PlayCardsOverlayControl? overlay;
    public SelectableObjectControlGroup? cardsGroup;
    public PlayCardsGroupControl? cardsGroupTemplate;
    public RectTransform? cardsContent;
    public StateAnimator? animator;
    public ButtonController? deselectAllButton;
    public RectTransform? playerInfo;
    public LayeredTextControl? playerName;
    public PlainText? asianPlayerName;
    public Image? playerBkg;
    public Image? factionIcon;

    private PlayCardsGroupControl? _cardsGroup;
    private bool _hasInit;
    private readonly Action _onStartDrag, _onEndDrag;
    // The bound HUD's preview events, listened to until other data is bound.
    private readonly Bindings _helperBindings = new();

    public PlayCardsControl()
    {
        _onStartDrag = OnStartDrag;
        _onEndDrag = OnEndDrag;
    }

    public Data? Current => data as Data;
    public PlayCardsGroupControl? hand => _cardsGroup;

    /// <summary>Each slot's cost and unlock timer laid out once at their widest (and the slots' graphics built, hidden
    /// ones too, the content drawn offscreen as well), so that a new card or a locked one grows nothing in the battle.</summary>
    public void WarmUp()
    {
        if (_cardsGroup == null)
            return;
        var graphics = 0;
        foreach (var slot in _cardsGroup.playCardsList)
        {
            if (slot.cardCost != null)
                PlayControl.WarmText(slot.cardCost, "888");
            if (slot.timerText != null)
                PlayControl.WarmText(slot.timerText, "888");
            PlayControl.RebuildGraphics(slot.SceneObject);
            // The content went under the offscreen canvas of the slot cameras: not the slot's own children.
            if (slot.cardContent is { IsDestroyed: false } content)
                graphics += PlayControl.RebuildGraphics(content.SceneObject);
        }
        // That canvas's buffers sized for every slot's graphics at once, the locked panels too.
        if (context.Battle.WorldCanvasRoots is [var root, ..] && root.SceneObject.GetComponentInParent<Canvas>() is { } canvas)
            canvas.Reserve(graphics * OFFSCREEN_VERTICES_PER_GRAPHIC, graphics + OFFSCREEN_BATCHES);
    }

    // A sliced image is nine quads; the batches a slot's content breaks into, with room.
    private const int OFFSCREEN_VERTICES_PER_GRAPHIC = 36;
    private const int OFFSCREEN_BATCHES = 32;

    protected override void Initialize()
    {
        base.Initialize();
        overlay?.ManualInitialize();
        bindings.Click(deselectAllButton, OnDeselectAll);
    }

    protected override void Shutdown()
    {
        overlay?.ManualShutdown();
        if (cardsContent != null)
            Utils.DestroyChildren(cardsContent.SceneObject);
        _cardsGroup = null;
        _hasInit = false;
        base.Shutdown();
    }

    public override object? data
    {
        get => base.data;
        set
        {
            _helperBindings.Clear();
            base.data = value;
            if (value is Data { fxHelper: { } helper })
            {
                _helperBindings.Add(() => helper.startPreview += _onStartDrag, () => helper.startPreview -= _onStartDrag);
                _helperBindings.Add(() => helper.endPreview += _onEndDrag, () => helper.endPreview -= _onEndDrag);
            }
        }
    }

    protected override void OnUpdateUI()
    {
        if (Current is not { } d)
            return;
        if (!_hasInit && cardsGroupTemplate != null)
        {
            _cardsGroup = Clone(cardsGroupTemplate, context, usePool: true);
            if (cardsContent != null)
                _cardsGroup.SetParent(cardsContent);
            _hasInit = true;
        }
        if (_cardsGroup != null)
            _cardsGroup.data = new PlayCardsGroupControl.Data(d.player, cardsGroup, overlay, d.battlefield, d.fxHelper, d.isReplay);
        if (d.isReplay && d.player != null && context.Battle.Runner?.CurrentMatch?.FindPlayerById(d.player.id) is { } record)
        {
            if (playerName != null && asianPlayerName != null)
                TextDisplay.Set(playerName, asianPlayerName, record.NiceName);
            if (playerBkg != null && context.Effects.Colors is { } colors)
                playerBkg.Color = colors.GetColorFor(record, false);
            if (factionIcon != null)
                UI.GetSpriteAsync(string.Format(FACTION_ICON, d.player.faction), UI.SpriteCategory.Icon, factionIcon);
        }
        playerInfo?.SceneObject.SetActive(d.isReplay);
    }

    public void OnStartDrag() => animator?.SetTrigger(START_DRAG);

    public void OnEndDrag() => animator?.SetTrigger(END_DRAG);

    public void OnDeselectAll() => _cardsGroup?.Deselect();

    public void ShowCard(int index) => _cardsGroup?.ShowCard(index);

    public void HideCard(int index) => _cardsGroup?.HideCard(index);

    public int CardSelectedCount(int index) => _cardsGroup?.CardSelectedCount(index) ?? 0;

    public void RestrictCardSelectionCount(int index, int minCount, int maxCount) => _cardsGroup?.RestrictCardCount(index, minCount, maxCount);
}

/// <summary>
/// The hand: eight slots sharing one render texture (one eighth of its width each), the deck's cards in their
/// slots, the number keys "1" to "8", and the switches tutorials and missions use to hide, show and restrict slots.
/// </summary>
public class PlayCardsGroupControl : ObjectControl
{
    public const int SLOTS = 8;

    public sealed class Data
    {
        public readonly Sim.Player? player;
        public readonly SelectableObjectControlGroup? group;
        public readonly PlayCardsOverlayControl? overlay;
        public readonly PlayBattlefieldControl? battlefield;
        public readonly PlayControl.FxHelper? fxHelper;
        public readonly bool isReplay;

        public Data(Sim.Player? player, SelectableObjectControlGroup? group, PlayCardsOverlayControl? overlay, PlayBattlefieldControl? battlefield,
            PlayControl.FxHelper? fxHelper, bool isReplay)
        {
            this.player = player;
            this.group = group;
            this.overlay = overlay;
            this.battlefield = battlefield;
            this.fxHelper = fxHelper;
            this.isReplay = isReplay;
        }
    }

    public RectTransform? cardsContent;
    public PlayCardControl? cardTemplate;
    public Material? greyMat;
    public Material? whiteMat;

    /// <summary>The hand on show in the session of the context; the missions and the HUD's back key reach it.</summary>
    public static PlayCardsGroupControl? Of(ScreenContext context) => context.Session.Memory.Battle.Hand;

    public readonly List<PlayCardControl> playCardsList = new();

    private static readonly string[] _cardIndexToKeycodeCache = ["1", "2", "3", "4", "5", "6", "7", "8"];
    private static readonly Key[] _keys = _cardIndexToKeycodeCache.Select(static s => Enum.Parse<Key>("Alpha" + s)).ToArray();
    private RenderTexture? _rt;

    public RenderTexture? sharedTexture => _rt;

    protected override void Initialize()
    {
        base.Initialize();
        context.Session.Memory.Battle.Hand = this;
    }

    protected override void Shutdown()
    {
        (data as Data)?.group?.UnselectCurrent();
        data = null;
        if (cardsContent != null)
            Utils.DestroyChildren(cardsContent.SceneObject);
        playCardsList.Clear();
        _rt?.Release();
        _rt = null;
        if (context.Session.Memory.Battle.Hand == this)
            context.Session.Memory.Battle.Hand = null;
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (data is not Data d)
            return;
        foreach (var slot in playCardsList)
            d.group?.RemoveControl(slot);
        if (cardsContent != null)
            Utils.DestroyChildren(cardsContent.SceneObject);
        playCardsList.Clear();
        // Desktop render targets are 32-bit; the smaller texture of low-memory devices stays.
        _rt ??= QualityManager.IsLowMemory
            ? new RenderTexture(1536, 192, 24, TextureFormat.Rgba32) { Name = "Card hand" }
            : new RenderTexture(2048, 256, 24, TextureFormat.Rgba32) { Name = "Card hand" };
        var roots = context.Battle.WorldCanvasRoots;
        for (var i = 0; i < SLOTS && cardTemplate != null; i++)
        {
            var slot = Clone(cardTemplate, context);
            slot.rawCardImage?.SceneObject.SetActive(false);
            if (cardsContent != null)
                slot.SetParent(cardsContent);
            slot.SetCardIndex(i);
            if (slot.cardContent is { } node && i < roots.Length)
            {
                node.SetParent(roots[i], keepWorldPose: true);
                node.LocalPosition = new Vector3(5 * i, 0, 1);
                node.LocalScale = new Vector3(0.007f, 0.007f, 1);
                OffscreenLayers.SetLayer(node, OffscreenLayers.CARDS);
            }
            var viewport = new Rect(i * 0.125f, 0, 0.125f, 1);
            if (slot.cardCamera != null)
            {
                slot.cardCamera.Target = _rt;
                slot.cardCamera.Viewport = viewport;
            }
            if (slot.rawCardImage != null)
            {
                slot.rawCardImage.Texture = _rt;
                slot.rawCardImage.UvRect = viewport;
            }
            playCardsList.Add(slot);
        }
        while (playCardsList.Count > SLOTS)
        {
            Destroy(playCardsList[^1]);
            playCardsList.RemoveAt(playCardsList.Count - 1);
        }
        foreach (var slot in playCardsList)
            d.group?.AddControl(slot, false);
        if (d.player == null)
            return;
        foreach (var card in d.player.cards.Values)
        {
            if (card.entType == Entity.Type.Building || card.index < 1 || card.index > playCardsList.Count)
                continue;
            var slot = playCardsList[card.index - 1];
            slot.data = new PlayCardControl.Data(card, d.overlay, d.battlefield, d.fxHelper, d.isReplay);
            slot.rawCardImage?.SceneObject.SetActive(true);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        StartRoutine(CamerasOffAtFrameEnd());
    }

    // One step for the whole hand, for as long as it shows: a slot's camera draws its look once and goes off at the end
    // of that frame, with nothing made per redraw.
    private System.Collections.IEnumerator CamerasOffAtFrameEnd()
    {
        while (true)
        {
            yield return FrameWaits.EndOfFrame;
            foreach (var slot in playCardsList)
                slot.CameraOffIfDrawn();
        }
    }

    protected override void LateUpdate()
    {
        foreach (var slot in playCardsList)
            slot.ArmCameraOff();
    }

    /// <summary>The number keys: the first pressed key whose slot can be picked wins; the others are let go.</summary>
    protected override void Update()
    {
        var chosen = -1;
        for (var i = 0; i < playCardsList.Count && i < _keys.Length; i++)
            if (Input.GetKeyDown(_keys[i]) && playCardsList[i].SelectCard())
            {
                chosen = i;
                break;
            }
        if (chosen < 0)
            return;
        for (var i = 0; i < playCardsList.Count; i++)
            if (i != chosen)
                playCardsList[i].DeselectCard();
    }

    public bool TryDeselectKeyboardCard()
    {
        var any = false;
        foreach (var slot in playCardsList)
            if (slot.IsKeyboardSelected)
            {
                slot.DeselectCard();
                any = true;
            }
        return any;
    }

    /// <summary>The rectangle of the hand's card at that index; none past the hand.</summary>
    public RectTransform? CardRect(int index) => Slot(index)?.rectTransform;

    public void ShowCard(int index) => Slot(index)?.EnableCard();

    public void HideCard(int index) => Slot(index)?.DisableCard();

    public int CardSelectedCount(int index) => Slot(index)?.numSelected ?? 0;

    public void RestrictCardCount(int index, int minCount, int maxCount) => Slot(index)?.RestrictCardCount(minCount, maxCount);

    public void RestrictCardTypes(Entity.Type[] types)
    {
        var set = new HashSet<Entity.Type>(types ?? Array.Empty<Entity.Type>());
        foreach (var slot in playCardsList)
            if (slot.CardType is { } t && set.Contains(t))
                slot.RestrictCard();
    }

    public void Deselect() => (data as Data)?.group?.UnselectCurrent();

    private PlayCardControl? Slot(int index) => (uint)index < (uint)playCardsList.Count ? playCardsList[index] : null;
}

/// <summary>The container of the hand's frame that takes the drag ghosts and the hint panel; it empties itself when it shuts down.</summary>
public class PlayCardsOverlayControl : Control
{
    public RectTransform? content;

    public void AddDragControl(PlayCardDragControl drag)
    {
        if (content != null)
            drag.SetParent(content);
    }

    protected override void Shutdown()
    {
        base.Shutdown();
        if (content != null)
            Utils.DestroyChildren(content.SceneObject);
    }
}
