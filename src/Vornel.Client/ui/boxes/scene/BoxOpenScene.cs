/*
 * Runs an opening as a small state machine over a list of elements and an index into it. Awake
 * registers the scene and listens for the server's event; Initialize resets the scene and starts
 * the machine, which waits for bundles, idles on the closed box, then alternates between holding
 * and showing. Entering the showing state calls Reveal; leaving it calls EndReveal, which moves
 * the index on. In a choice box, Choose must record a pick before a press counts. Finish, reached
 * by the last press, an empty box or a skip, hands the data to the summary window.
 */
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Physics;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Net;
using Vornel.Client.Ui.Cards;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Store;

/// <summary>
/// The controller of the box-opening scene "BoxOpen": the crate on its floor, revealed element by element, each
/// press and release showing the next card, skin, gold or gems; a choice box's pairs are picked one by one. After
/// the last element it opens the contents summary and tells the box-opening state, through
/// <see cref="openingFinished"/>, when that has been closed. An "OpenPackEvent" while the scene exists replays it.
/// </summary>
public partial class BoxOpenScene : InputBehaviour
{
    public const string SceneName = "BoxOpen";

    /// <summary>Seconds the open-another request is waited for before the opening gives up.</summary>
    public const float OPEN_ANOTHER_TIMEOUT = 10f;

    public delegate void OnMouseEvent();

    /// <summary>
    /// The scene works on this object directly: unknown entries are removed from its elements,
    /// picks are written into it, and the same object is handed to the summary window.
    /// </summary>
    public class BoxOpenSceneData
    {
        public List<Pack.PackElement> elements = new();
        public string? boxUid;
        public int gold = -1;
        public int gems = -1;
        public bool canOpenAnother = true;
        /// <summary>
        /// Picks of a choice box as set numbers in order of reveal: set 3 and then set 1 give
        /// "3,1".
        /// </summary>
        public string? selectedCards;
        public string? selectedSkins;
        public bool isTutorial;
        public string? specificFaction;
        /// <summary>
        /// Tells the upgrade counter whether the player's card counts already include this box's
        /// copies; GetDataFromOpenPackEvent leaves it false.
        /// </summary>
        public bool fromPurchaseData;
    }

    /// <summary>The session's scene controller while it is loaded.</summary>
    public static BoxOpenScene? Of(ScreenContext context) => context.Session.Memory.Boxes.Scene;

    // The memory the scene registered in when it woke.
    private ScreenMemory.BoxesMemory? _boxes;

    /// <summary>
    /// Null means the root context, which is then looked up at each read.
    /// </summary>
    private ScreenContext? _context;

    /// <summary>What the scene reads of the game, and hands to the windows it makes; <see cref="ScreenContext.Root"/> unless given one.</summary>
    public ScreenContext context
    {
        get => _context ?? ScreenContext.Root;
        set => _context = value;
    }

    // ---- scene references (set by the scene's builder)

    public BoxFigurineRoot[] figurineRoots = [];
    /// <summary>
    /// Each of the two arrays is indexed by the element's position modulo its own length, so figure
    /// and mirror image stay in step when both have the same length.
    /// </summary>
    public BoxFigurineRoot[] figurineReflectionRoots = [];
    public Transform? boxOpenRoot;
    public InputManager? inputManager;
    public StateAnimator? cameraAnimation;

    // ---- state

    private BoxOpenSceneData? _openPackData;
    /// <summary>
    /// An empty list when the idle state looks at it means there is nothing to reveal, and the
    /// opening goes to its end.
    /// </summary>
    private List<Pack.PackElement> _packElements = new();
    /// <summary>
    /// Position of the element on show, or of the next one while the box is held. It moves by 2
    /// past a pair, and it also selects the figurine root.
    /// </summary>
    private int _currentBoxIndex;
    private bool _isUltimate;
    /// <summary>
    /// False while a pair waits for its pick, which keeps presses from moving on; a single element
    /// counts as chosen at once.
    /// </summary>
    private bool _choiceMade;
    /// <summary>
    /// Turned on when a pair is revealed and off when one of the two is picked; the text panel uses
    /// it to lay out two names or one.
    /// </summary>
    private bool _showBothFig;
    /// <summary>
    /// What a choice box leaves the player with, singles included; Finish puts it in place of the
    /// full list.
    /// </summary>
    private List<Pack.PackElement> _choiceUltimate = new();
    /// <summary>
    /// Reveal takes card and skin both being null as the sign of gold or gems, so they have to be
    /// cleared between elements.
    /// </summary>
    private CardData? _currentCardData;
    private SkinData? _currentSkinData;
    /// <summary>
    /// Filled for the second half of a pair and kept after the pick, because IsFinished and
    /// EndReveal read them to step over two elements.
    /// </summary>
    private CardData? _currentCardData2;
    private SkinData? _currentSkinData2;
    private ContextScheduledMachine<BoxOpenScene>? _machine;
    private bool _openingFinished;
    private bool _firstTextSet = true;
    private string _continue = "";
    private PackageContentControl? _summary;
    /// <summary>
    /// Seconds since another box was asked for; a negative value means no request is pending.
    /// </summary>
    private float _openAnotherWait = -1f;

    /// <summary>
    /// The handlers are bound once in the constructor, so subscribing and unsubscribing use the
    /// same delegate and make no new one each time.
    /// </summary>
    private readonly ServerEvent.Callback _onOpenPack;
    private readonly Action _onTextInUltimate;
    private readonly Action _onPackagePopupExit;
    private readonly Action _onSkip;
    private readonly Action _onChooseFirst;
    private readonly Action _onChooseSecond;

    public event OnMouseEvent? onMouseDown;

    public BoxOpenScene()
    {
        _onOpenPack = OnOpenPack;
        _onTextInUltimate = OnTextInUltimate;
        _onPackagePopupExit = OnPackagePopupExit;
        _onSkip = OnSkipScene;
        _onChooseFirst = OnChooseFirst;
        _onChooseSecond = OnChooseSecond;
        _onTextAnimFinished = OnNewTextAnimFinished;
    }

    public BoxOpenSceneData? openPackData => _openPackData;

    /// <summary>The reveal order: cards and skins as shown, then gold and gems.</summary>
    public IReadOnlyList<Pack.PackElement> packElements => _packElements;

    public int currentBoxIndex => _currentBoxIndex;

    public bool isUltimate => _isUltimate;

    public bool choiceMade => _choiceMade;

    public bool showBothFig => _showBothFig;

    /// <summary>The summary window opened last; none before the end of the first opening.</summary>
    public PackageContentControl? summary => _summary;

    /// <summary>The scene's machine, while an opening runs.</summary>
    public ContextScheduledMachine<BoxOpenScene>? machine => _machine;

    /// <summary>True once the summary window has been closed (or the opening given up).</summary>
    public bool openingFinished => _openingFinished;

    protected override void Awake()
    {
        // Kept so that OnDestroy clears the memory the scene registered in, even if the context is
        // replaced in between.
        _boxes = context.Session.Memory.Boxes;
        _boxes.Scene = this;
        ServerEvent.AddListener(nameof(OpenPackEvent), _onOpenPack);
        CreateTextPanel();
    }

    protected override void Start() => SetGroundMaterial();

    protected override void OnDestroy()
    {
        if (_boxes != null)
        {
            _boxes.FromSlot = false;
            // Another scene may have registered itself in the meantime, and its entry must stay.
            if (_boxes.Scene == this)
                _boxes.Scene = null;
        }
        ServerEvent.RemoveListener(nameof(OpenPackEvent), _onOpenPack);
        // The machine and the tweeners drive figurines and labels, so they are stopped before
        // those are destroyed.
        _machine?.Stop();
        _machine = null;
        StopTweeners();
        DestroyFigurines();
        DestroyTextPanel();
    }

    protected override void Update()
    {
        // OnOpenAnotherSent starts the clock at 0; an answer, a new Initialize or the timeout puts
        // it back to -1.
        if (_openAnotherWait < 0f)
            return;
        // Unscaled, so a slowed or paused game clock does not stretch the wait.
        _openAnotherWait += EngineTime.UnscaledDeltaTime;
        if (_openAnotherWait < OPEN_ANOTHER_TIMEOUT)
            return;
        // The server never answered: the opening ends rather than leaving the player on an empty set.
        _openAnotherWait = -1f;
        GiveUp(context.Texts.Text("error_timeout"));
    }

    protected override void OnInputMouseDownAsButton(RayHit hit) => onMouseDown?.Invoke();

    // ---- data

    /// <summary>The box of a server opening: its cards, then its skins, in the event's order of index and set.</summary>
    public static BoxOpenSceneData GetDataFromOpenPackEvent(OpenPackEvent e, ScreenContext context)
    {
        var data = new BoxOpenSceneData();
        // Cards and skins go in separately and are then sorted together, because Reveal recognises
        // a pair only when its two halves are neighbours.
        AddElements(data.elements, e.cards, Pack.PackElement.PackElementType.Card);
        AddElements(data.elements, e.skins, Pack.PackElement.PackElementType.Skin);
        data.elements.Sort();
        data.boxUid = e.packUid;
        data.specificFaction = e.specificFaction;
        data.gold = unchecked((int)e.gold);
        data.gems = unchecked((int)e.gems);
        // Another box is offered only when this one did not come from a slot and the store
        // displays it.
        data.canOpenAnother = !context.Session.Memory.Boxes.FromSlot && HubStoreControl.IsPackDisplayed(ScreenContext.Root, e.packUid);
        return data;
    }

    private static void AddElements(List<Pack.PackElement> into, Dictionary<string, object?>? entries, Pack.PackElement.PackElementType type)
    {
        if (entries == null)
            return;
        foreach (var (uid, value) in entries)
        {
            if (string.IsNullOrEmpty(uid))
                continue;
            // Each entry is {"qty", "index", "set"}; a bare number is read as its quantity.
            var entry = value as Dictionary<string, object?>;
            // An entry with quantity 5, index 2 and set 1 is read key by key, a missing key giving
            // 0. A bare 5 gives quantity 5 with index and set -1, so in a choice box two
            // neighbouring bare cards share an index and are shown as a pair.
            var qty = entry != null ? Int(entry.GetValueOrDefault("qty")) : Int(value);
            var index = entry != null ? Int(entry.GetValueOrDefault("index")) : -1;
            var set = entry != null ? Int(entry.GetValueOrDefault("set")) : -1;
            into.Add(new Pack.PackElement(uid, qty, type, index, set));
        }
    }

    /// <summary>
    /// Values beyond the int range stop at its ends, a fraction is cut off so that 2.9 gives 2, and
    /// null, text, NaN or infinity give 0.
    /// </summary>
    private static int Int(object? value) => value switch
    {
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        int i => i,
        double d when double.IsFinite(d) => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        bool b => b ? 1 : 0,
        _ => 0,
    };

    /// <summary>A choice box: "ultimate", or a uid beginning with "elite".</summary>
    public static bool IsChoiceBox(string? uid) => uid == "ultimate" || uid?.StartsWith("elite", StringComparison.Ordinal) == true;

    // ---- initialisation

    /// <summary>Starts, or starts again, the opening of <paramref name="data"/>.</summary>
    public void Initialize(BoxOpenSceneData data)
    {
        // Cancels a pending wait for another box, so that its timeout cannot end the opening that
        // is just beginning.
        _openAnotherWait = -1f;
        SetTextLayerVisible(true);
        _openPackData = data;
        // Settled before the roots are attached, since AttachRoot passes it on to their
        // animations.
        _isUltimate = IsChoiceBox(data.boxUid);
        // A fresh list: the summary of an earlier opening keeps its own.
        _choiceUltimate = new List<Pack.PackElement>();
        foreach (var root in figurineRoots)
            AttachRoot(root);
        if (UseReflections)
            foreach (var root in figurineReflectionRoots)
                AttachRoot(root);
        textAnimation?.SetBool("isUltimate", _isUltimate);
        // When signed out, the data and roots are set but no new machine is started.
        if (!context.Connection.SignedIn)
            return;
        _firstTextSet = true;
        ShowSkipButton(SkipAllowed(data));
        CardArt.EnsureFigurines();
        InstantiateBox();
        cameraAnimation?.SetTrigger("reset");
        textAnimation?.SetTrigger("Reset");
        if (qtyLeftAnimation != null)
        {
            // An End left pending by the last opening could fire after the reset, so it is cleared
            // first.
            qtyLeftAnimation.ResetTrigger("End");
            qtyLeftAnimation.SetTrigger("Reset");
        }
        SetActive(tapToOpenText, true);
        if (countSlider != null)
        {
            // The bar works in shares of the requirement, 0 for none and 1 for enough, which is
            // the scale the slider tweener is given.
            countSlider.minValue = 0;
            countSlider.maxValue = 1;
            countSlider.value = 0;
        }
        _currentBoxIndex = 0;
        Listen(skipButton, _onSkip);
        Listen(chooseButton1, _onChooseFirst);
        Listen(chooseButton2, _onChooseSecond);
        _packElements = new List<Pack.PackElement>();
        // A replay can arrive while an opening is running, so the old machine is stopped before
        // the figurines it shows are destroyed.
        _machine?.Stop();
        _machine = null;
        DestroyFigurines();
        if (data.elements == null)
            return;
        // Comes before the machine starts, so that the states meet only cards and skins the tables
        // can describe.
        DropUnknownElements(data);
        // The pattern asks for a second text layer, so index 1 exists by the time it is read.
        if (context.Texts.IsAsianLanguage && unitName is { textLayers.Length: > 1 } name && name.textLayers[1] != null)
            name.textLayers[1]!.Enabled = false;
        // Stays hidden until AnimText shows it for the first card or skin.
        SetActive(textContent, false);
        if (onTextAnimFinished != null)
        {
            // Removed before it is added, so a replay that did not pass through Finish leaves one
            // subscription and not two.
            onTextAnimFinished.onAnimFinished -= _onTextAnimFinished;
            onTextAnimFinished.onAnimFinished += _onTextAnimFinished;
        }
        SetText(newUnitAlert, Text("new"));
        SetText(skipButtonText, context.Texts.Text("box_open_skip", "Skip"));
        SetText(tapToOpenText, Text("tap_open"));
        // Looked up once per opening; AnimText puts it in the tap label in place of the prompt to
        // open.
        _continue = Text("rankup_continue_tap");
        _machine = new ContextScheduledMachine<BoxOpenScene>(this);
        _machine.Start(new WaitForBundlesState(), true);
        LoadEffects();
    }

    private void AttachRoot(BoxFigurineRoot root)
    {
        if (root == null)
            return;
        // Initialize may run again on roots that are still attached, so the handler is taken off
        // before it is added.
        root.OnEndUltimateSwipe -= _onTextInUltimate;
        root.OnEndUltimateSwipe += _onTextInUltimate;
        root.animation?.SetBool("ultimate", _isUltimate);
    }

    private void DetachRoot(BoxFigurineRoot root)
    {
        if (root == null)
            return;
        root.OnEndUltimateSwipe -= _onTextInUltimate;
        root.animation?.SetBool("ultimate", _isUltimate);
    }

    /// <summary>Cards and skins the tables do not know cannot be shown: they are left out, and logged.</summary>
    private void DropUnknownElements(BoxOpenSceneData data)
    {
        // Without tables no element counts as known, and the list ends up empty.
        var tables = context.Player.Data;
        // Runs from the end because RemoveAt shifts the later entries down: removing index 2
        // leaves 0 and 1, which are still to be checked, where they are.
        for (var i = data.elements.Count - 1; i >= 0; i--)
        {
            var e = data.elements[i];
            // A type other than card or skin is dropped too; the data carries gold and gems as
            // amounts of their own, apart from this list.
            var known = e.type switch
            {
                Pack.PackElement.PackElementType.Card => tables?.cards?.ContainsKey(e.name) == true,
                Pack.PackElement.PackElementType.Skin => tables?.skins?.ContainsKey(e.name) == true,
                _ => false,
            };
            if (known)
                continue;
            Debug.Log(Debug.LogCategory.Default, Debug.LogLevel.Warning, "Box {0}: element {1} ({2}) is not in the tables; left out.",
                data.boxUid, e.name, e.type);
            data.elements.RemoveAt(i);
        }
    }

    /// <summary>
    /// All three must hold: no tutorial box, a player at or beyond the Mission step, and no choice
    /// box, whose pairs need a pick from the player.
    /// </summary>
    private bool SkipAllowed(BoxOpenSceneData data) =>
        !data.isTutorial && context.Player.NewUserStep >= TutorialStep.Mission && !IsChoiceBox(data.boxUid);

    private string Text(string key) => context.Texts.Text(key);

    // ---- the states

    /// <summary>The closed box while the figurines' bundles come in; they are all cloned when it ends.</summary>
    public class WaitForBundlesState : ContextState<BoxOpenScene>
    {
        private const string PERF = "BoxOpenScene::WaitForBundlesState";
        private IEnumerator<Sequence.Status>? _waitBundlesSequence;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Debug.LogPerfBegin(PERF, null);
            // This only obtains the iterator; its work is done step by step in Update.
            _waitBundlesSequence = Context.PreloadUnits().GetEnumerator();
        }

        public override Result Update()
        {
            // One step per update: the wait goes on while a step reports Running, and ends when
            // the sequence runs out or reports another status.
            if (_waitBundlesSequence != null && _waitBundlesSequence.MoveNext() && _waitBundlesSequence.Current == Sequence.Status.Running)
                return Result.Continue;
            return Result.TransitionTo(new BoxIdleState());
        }

        public override void TransitionOut()
        {
            // Update can leave the sequence before its end, and disposing the iterator runs any
            // cleanup still pending inside it.
            _waitBundlesSequence?.Dispose();
            _waitBundlesSequence = null;
            Debug.LogPerfBegin("BoxOpenScene::PreInstantiateFigurines", null);
            Context.PreInstantiateFigurines();
            Debug.LogPerfEnd("BoxOpenScene::PreInstantiateFigurines", null);
            Debug.LogPerfEnd(PERF, null);
            base.TransitionOut();
        }
    }

    /// <summary>The closed box: a press not over the interface starts the hold.</summary>
    public class BoxIdleState : ContextState<BoxOpenScene>
    {
        public override Result Update()
        {
            // A box with nothing to show goes straight to its summary.
            if (Context._packElements.Count == 0 && this is not BoxIdleUnitOpenState)
            {
                // Finish stops the machine itself, so no transition is asked for afterwards.
                Context.Finish();
                return Result.Continue;
            }
            if (Input.GetMouseButtonDown(0) && !Context.UiIsOver())
                return Result.TransitionTo(new HoldDownState());
            return Result.Continue;
        }
    }

    /// <summary>The finger on the box: a release, however short the hold, reveals the next element.</summary>
    public class HoldDownState : ContextState<BoxOpenScene>
    {
        public override void TransitionIn()
        {
            base.TransitionIn();
            var scene = Context;
            scene.SetBoxTrigger("mouseDown");
            scene.cameraAnimation?.SetTrigger("mouseDown");
            scene.PlayHoldFx();
            // A TextIn still pending from the last reveal would bring the panel back in during the
            // hold.
            scene.textAnimation?.ResetTrigger("TextIn");
        }

        public override Result Update()
        {
            if (Input.GetMouseButtonUp(0))
                return Result.TransitionTo(new BoxIdleUnitOpenState());
            // The layer count is tested first because layer 2 exists only with three layers or
            // more. Once that layer rests in "Stays", the flag is taken back.
            if (Context.textAnimation is { } text && text.LayerCount > 2 && text.GetCurrentState(2).IsName("Stays"))
                text.SetBool("NewUnit", false);
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            var scene = Context;
            // Box and camera get their release before the hold effect gives way to the spawn
            // effect; the state that follows then reveals the element.
            scene.SetBoxTrigger("mouseUp");
            scene.cameraAnimation?.SetTrigger("mouseUp");
            scene.StopHoldFx();
            scene.PlaySpawnFx();
            base.TransitionOut();
        }
    }

    /// <summary>An element on show: a press after a quarter second reveals the next one, or ends the opening.</summary>
    public class BoxIdleUnitOpenState : BoxIdleState
    {
        public const float MIN_TIME_TO_REOPEN = 0.25f;
        /// <summary>
        /// Starts at 0 for each element shown, as HoldDownState makes a new state object for each
        /// reveal.
        /// </summary>
        private float _time;

        public float time => _time;

        public override void TransitionIn()
        {
            base.TransitionIn();
            Context.Reveal();
        }

        public override Result Update()
        {
            var scene = Context;
            // IsFinished comes last because it is more than a test: when nothing is left, it ends
            // the opening. A press that is too early, over the interface or before a pair's pick
            // has to stop the evaluation ahead of it. With the limit at 0.25, a press after 0.2
            // seconds is ignored and one after 0.3 counts.
            if (Input.GetMouseButtonDown(0) && _time > MIN_TIME_TO_REOPEN && !scene.UiIsOver() && !(scene._isUltimate && !scene._choiceMade) &&
                !scene.IsFinished())
                return Result.TransitionTo(new HoldDownState());
            _time += EngineTime.DeltaTime;
            return Result.Continue;
        }

        public override void TransitionOut()
        {
            Context.EndReveal();
            base.TransitionOut();
        }
    }

    /// <summary>
    /// Without an input manager, no press is taken as being over the interface.
    /// </summary>
    private bool UiIsOver() => inputManager != null && inputManager.UiIsOver();

    // ---- the reveal

    private void Reveal()
    {
        var p = _currentBoxIndex;
        var n = _packElements.Count;
        // Null past the end of the list; SetCurrent is then not called, and with no current data
        // the coin trigger is used below.
        Pack.PackElement? e = p < n ? _packElements[p] : null;
        if (e != null)
            SetCurrent(e, ref _currentCardData, ref _currentSkinData);
        Pack.PackElement? pair = null;
        if (_isUltimate)
        {
            // Gold and gems are never a pair, though they share their type and index.
            if (e != null && e.type != Pack.PackElement.PackElementType.Currency && p + 1 < n &&
                _packElements[p + 1].index == e.index && _packElements[p + 1].type == e.type)
            {
                // Neighbours with the same type and index are alternatives: two cards of index 3
                // make a pair, cards of index 3 and 4 do not. Clearing the choice flag holds back
                // further presses until one of them is picked.
                pair = _packElements[p + 1];
                SetCurrent(pair, ref _currentCardData2, ref _currentSkinData2);
                _showBothFig = true;
                _choiceMade = false;
            }
            else
            {
                // Past the end the last element is used instead; an empty list gives -1 and is
                // passed over.
                var q = p < n ? p : n - 1;
                if (q >= 0)
                {
                    var single = _packElements[q];
                    // A single element leaves nothing to choose, so its set number is recorded at
                    // once. Gold and gems have no card or skin data and go only into the list of
                    // picks.
                    if (_currentCardData != null)
                        _openPackData!.selectedCards = AppendSet(_openPackData.selectedCards, single.set);
                    else if (_currentSkinData != null)
                        _openPackData!.selectedSkins = AppendSet(_openPackData.selectedSkins, single.set);
                    _choiceUltimate.Add(single);
                }
                _choiceMade = true;
            }
        }
        else
        {
            _choiceMade = true;
        }
        CurrentFigurineRoot?.animation?.SetBool("pair", pair != null);
        CurrentReflectionFigurineRoot?.animation?.SetBool("pair", pair != null);
        string trigger;
        if (_currentCardData != null || _currentSkinData != null)
        {
            AnimText(e!, pair);
            CurrentFigurineRoot?.animation?.SetBool("first", p == 0);
            CurrentReflectionFigurineRoot?.animation?.SetBool("first", p == 0);
            trigger = "showFigurine";
        }
        else
        {
            trigger = "showCoin";
        }
        CurrentFigurineRoot?.animation?.SetTrigger(trigger);
        CurrentReflectionFigurineRoot?.animation?.SetTrigger(trigger);
        InstantiateFigurine();
        if (textAnimation != null)
        {
            textAnimation.SetTrigger("TextIn");
            // The opposite trigger is cleared so that the prompt does not play both ways in turn;
            // EndReveal does the reverse.
            textAnimation.ResetTrigger("UltimateTapOpenIn");
            textAnimation.SetTrigger("UltimateTapOpenOut");
        }
        SetPlayFx(true);
    }

    private void SetCurrent(Pack.PackElement e, ref CardData? card, ref SkinData? skin)
    {
        // Leaves both references untouched when the type is another one or the table lacks the
        // name; clearing old values is the work of EndReveal.
        if (e.type == Pack.PackElement.PackElementType.Card && context.Player.Data?.cards?.GetValueOrDefault(e.name) is { } c)
            card = c;
        else if (e.type == Pack.PackElement.PackElementType.Skin && context.Player.Data?.skins?.GetValueOrDefault(e.name) is { } s)
            skin = s;
    }

    /// <summary>Picks are their set numbers in decimal, joined by commas, in order of reveal.</summary>
    public static string AppendSet(string? picks, int set) =>
        string.IsNullOrEmpty(picks) ? set.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : picks + "," + set.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void EndReveal()
    {
        // The roots are selected by the current index, so they must get their trigger, and lose
        // their effects below, before the index moves.
        CurrentFigurineRoot?.animation?.SetTrigger("swipeOutFigurine");
        CurrentReflectionFigurineRoot?.animation?.SetTrigger("swipeOutFigurine");
        if (textAnimation != null)
        {
            textAnimation.SetTrigger("TextOut");
            textAnimation.ResetTrigger("UltimateTapOpenOut");
            textAnimation.SetTrigger("UltimateTapOpenIn");
            textAnimation.SetBool("NewUnit", false);
        }
        StopAllFx();
        SetPlayFx(false);
        // Read from the second element's data and not from _showBothFig, which the pick has
        // already turned off.
        var wasPair = _isUltimate && (_currentCardData2 != null || _currentSkinData2 != null);
        // Past the element on show, and past both of a pair.
        _currentBoxIndex += wasPair ? 2 : 1;
        if (wasPair)
        {
            _currentCardData2 = null;
            _currentSkinData2 = null;
        }
        // Reveal sets only what it finds, so data left here would make the gold or gems that
        // follow look like a card or skin.
        _currentCardData = null;
        _currentSkinData = null;
    }

    private void SetPlayFx(bool on)
    {
        if (CurrentFigurineRoot is { } root)
            root.playFxOnEvent = on;
        if (CurrentReflectionFigurineRoot is { } mirrored)
            mirrored.playFxOnEvent = on;
    }

    // ---- picking in a choice box

    public void OnChooseFirst() => Choose(second: false);

    public void OnChooseSecond() => Choose(second: true);

    private void Choose(bool second)
    {
        // A pick counts once, and only for a pair on show; further clicks on either button end
        // here.
        if (!_isUltimate || _choiceMade || !_showBothFig || _openPackData == null)
            return;
        var p = _currentBoxIndex + (second ? 1 : 0);
        if (p >= _packElements.Count)
            return;
        _choiceMade = true;
        var chosen = _packElements[p];
        if (chosen.type == Pack.PackElement.PackElementType.Card)
        {
            _openPackData.selectedCards = AppendSet(_openPackData.selectedCards, chosen.set);
            // The second element replaces the first as the current one, so that the panel is
            // filled with what was kept.
            if (second)
            {
                _currentCardData = _currentCardData2;
                _currentSkinData = null;
            }
        }
        else if (chosen.type == Pack.PackElement.PackElementType.Skin)
        {
            _openPackData.selectedSkins = AppendSet(_openPackData.selectedSkins, chosen.set);
            if (second)
            {
                _currentSkinData = _currentSkinData2;
                _currentCardData = null;
            }
        }
        _choiceUltimate.Add(chosen);
        // From here the panel uses its layout for one name. The second element's data stays set,
        // so the index still moves by 2 afterwards.
        _showBothFig = false;
        var trigger = second ? "secondChoice" : "firstChoice";
        CurrentFigurineRoot?.animation?.SetTrigger(trigger);
        CurrentReflectionFigurineRoot?.animation?.SetTrigger(trigger);
        if (textAnimation != null)
        {
            // The old text goes out now and comes back through OnTextInUltimate, once the figurine
            // root reports the end of its swipe.
            textAnimation.SetTrigger("TextOut");
            textAnimation.ResetTrigger("UltimateTapOpenOut");
            textAnimation.SetTrigger("UltimateTapOpenIn");
        }
    }

    /// <summary>The figurine not picked has been swept away: the panel comes back with the one kept.</summary>
    public void OnTextInUltimate()
    {
        // Makes SetTextContent build a fresh tweener for the name line when a card was kept.
        _textTweener = null;
        textAnimation?.SetTrigger("TextIn");
    }

    // ---- the end

    /// <summary>
    /// Ends the opening when nothing follows what is on show (for a pair, both of its elements), and answers true.
    /// </summary>
    public bool IsFinished()
    {
        // A pair takes up two places: of 6 elements at index 4, 4 + 2 reaches 6 and the opening
        // ends, while at index 2 there is still more to show.
        var onShow = _isUltimate && (_currentCardData2 != null || _currentSkinData2 != null) ? 2 : 1;
        if (_currentBoxIndex + onShow < _packElements.Count)
            return false;
        Finish();
        return true;
    }

    public void Finish()
    {
        // Stopped first, so that no state reacts to a press while the scene is being wound up.
        _machine?.Stop();
        _machine = null;
        if (onTextAnimFinished != null)
            onTextAnimFinished.onAnimFinished -= _onTextAnimFinished;
        SetActive(chooseRewardText, false);
        SetActive(newUnitAlertContent, false);
        SetActive(tapToOpenText, false);
        if (textAnimation != null)
        {
            // Text triggers still pending could play after End, so they are cleared before it is
            // set.
            textAnimation.ResetTrigger("TextIn");
            textAnimation.ResetTrigger("TextOut");
            textAnimation.SetTrigger("End");
        }
        qtyLeftAnimation?.SetTrigger("End");
        StopAllFx();
        ShowSkipButton(false);
        var data = _openPackData;
        // The summary of a choice box lists what was picked and not both halves of each pair;
        // other boxes keep their whole list.
        if (data != null && _isUltimate)
            data.elements = _choiceUltimate;
        var game = context;
        var summary = game.Screens.Template<PackageContentControl>() is { } template
            ? Control.Clone(template, game, usePool: false) : null;
        // Stored and given its data before the finish event fires, so that handlers can already
        // read both.
        _summary = summary;
        if (summary != null)
            summary.data = data;
        Utils.Fire(game.Session.Events?.onFinishOpenPack);
        if (summary != null)
            game.Screens.AddWindow(WindowsManager.MenuLayer.Popup, summary, true, true);
        // Undoes what Initialize attached; a replay attaches it again.
        Unlisten(skipButton, _onSkip);
        Unlisten(chooseButton1, _onChooseFirst);
        Unlisten(chooseButton2, _onChooseSecond);
        foreach (var root in figurineRoots)
            DetachRoot(root);
        if (UseReflections)
            foreach (var root in figurineReflectionRoots)
                DetachRoot(root);
        if (summary != null)
        {
            summary.onExit -= _onPackagePopupExit;
            summary.onExit += _onPackagePopupExit;
        }
        else
        {
            // Without a summary to close, the opening ends here.
            _openingFinished = true;
        }
        SetTextLayerVisible(false);
    }

    public void OnPackagePopupExit() => _openingFinished = true;

    /// <summary>The summary asked for another box: its answer replays the scene; none within the time ends it.</summary>
    public void OnOpenAnotherSent() => _openAnotherWait = 0f;

    public void OnSkipScene()
    {
        // A choice box cannot be skipped, as the picks for its remaining pairs would be missing.
        if (_isUltimate || _openPackData == null)
            return;
        // At index 0 the box may still be closed, so it is given a press and a release at once.
        if (_currentBoxIndex == 0)
        {
            SetBoxTrigger("mouseDown");
            SetBoxTrigger("mouseUp");
        }
        if (textAnimation != null)
        {
            textAnimation.ResetTrigger("TextIn");
            textAnimation.ResetTrigger("TextOut");
        }
        SetActive(tapToOpenText, false);
        Finish();
        // Works on the current index and therefore runs before that index is moved to the end,
        // after which the list has no current element.
        CleanupCurrentFigurine();
        _currentBoxIndex = _packElements.Count;
    }

    public void OnOpenPack(ServerEvent e)
    {
        if (e is not OpenPackEvent open)
            return;
        // An answer of either kind, a refusal included, ends the wait.
        _openAnotherWait = -1f;
        if (open.err != null)
        {
            // A refused opening cannot be shown: the opening ends with the server's text.
            GiveUp(open.err);
            return;
        }
        Initialize(GetDataFromOpenPackEvent(open, context));
    }

    private void GiveUp(string message)
    {
        context.Screens.PushMessage(message, false);
        // No summary is opened on this path, so the opening is marked as finished directly, with
        // no window to wait for.
        _machine?.Stop();
        _machine = null;
        _openingFinished = true;
    }

    /// <summary>Puts the figurine of the current position back, hidden, under the box's root.</summary>
    public void CleanupCurrentFigurine()
    {
        // Past the end there is no element whose figurine could be put back.
        if (CurrentFigurineRoot is not { } root || _currentBoxIndex >= _packElements.Count)
            return;
        ClearRoot(root);
        if (CurrentReflectionFigurineRoot is { } mirrored)
            ClearRoot(mirrored);
        if (_figurineContainer.TryGetValue(_packElements[_currentBoxIndex].name, out var pair))
        {
            Store(pair.first);
            Store(pair.second);
        }
    }

    /// <summary>
    /// The triggers that Reveal, EndReveal and Choose set on the roots. One added there belongs
    /// here too, or it may stay pending and fire during a later reveal.
    /// </summary>
    private static readonly string[] RootTriggers = ["showFigurine", "showCoin", "swipeOutFigurine", "firstChoice", "secondChoice"];

    private static void ClearRoot(BoxFigurineRoot root)
    {
        if (root.animation is not { } a)
            return;
        // Pending triggers are cleared before the state is forced, since they could lead straight
        // out of it again.
        foreach (var t in RootTriggers)
            WorldUtils.ResetTriggerSafe(a, t);
        a.Play("New State", 0);
    }

    private void Store(SceneObject? figurine)
    {
        if (figurine is not { IsDestroyed: false })
            return;
        // Only the local pose is kept, so the figurine takes its place relative to its new parent.
        figurine.Transform.SetParent(boxOpenRoot, keepWorldPose: false);
        figurine.SetActive(false);
    }

    // ---- roots

    private bool UseReflections => (context.Effects.Quality?.QualityPref ?? 1) >= 1;

    /// <summary>
    /// With 2 roots, indexes 0 and 1 use one each and index 2 returns to the first; null when there
    /// are no roots.
    /// </summary>
    public BoxFigurineRoot? CurrentFigurineRoot =>
        figurineRoots.Length == 0 ? null : figurineRoots[_currentBoxIndex % figurineRoots.Length];

    /// <summary>
    /// Null as well when reflections are off: they need a quality of at least 1, and an unknown
    /// quality is taken as 1.
    /// </summary>
    public BoxFigurineRoot? CurrentReflectionFigurineRoot =>
        UseReflections && figurineReflectionRoots.Length > 0 ? figurineReflectionRoots[_currentBoxIndex % figurineReflectionRoots.Length] : null;

    /// <summary>
    /// Looks in the card table only, so a skin, gold, gems or an index past the end is reported as
    /// common.
    /// </summary>
    public CardData.Rarity CurrentRarity =>
        _currentBoxIndex < _packElements.Count && context.Player.Data?.cards?.GetValueOrDefault(_packElements[_currentBoxIndex].name) is { } card
            ? card.rarity : CardData.Rarity.Common;

    private static void Listen(TweenerButtonController? button, Action handler)
    {
        if (button == null)
            return;
        // Removing first keeps a single subscription however often Initialize runs on the same
        // button.
        button.onClick -= handler;
        button.onClick += handler;
    }

    private static void Unlisten(TweenerButtonController? button, Action handler)
    {
        if (button != null)
            button.onClick -= handler;
    }

    /// <summary>
    /// Parts of the panel can be missing or destroyed while the scene runs, which is why both
    /// overloads test for it before switching anything.
    /// </summary>
    private static void SetActive(Component? c, bool on)
    {
        if (c is { IsDestroyed: false })
            c.SceneObject.SetActive(on);
    }

    private static void SetActive(SceneObject? o, bool on)
    {
        if (o is { IsDestroyed: false })
            o.SetActive(on);
    }

    private static void SetText(LayeredTextControl? text, string value)
    {
        if (text != null)
            text.text = value;
    }
}
