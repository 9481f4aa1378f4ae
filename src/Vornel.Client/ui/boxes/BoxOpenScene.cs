using Vornel.Engine;

namespace Vornel;

/// <summary>
/// Stand-in until the boxes land: the box-opening scene "BoxOpen". Its one instance lists the box's contents on the
/// popup layer; the player's done sets <see cref="openingFinished"/>, which the box-opening state waits for.
/// </summary>
public class BoxOpenScene : Component
{
    public const string SceneName = "BoxOpen";

    public class BoxOpenSceneData
    {
        public List<Pack.PackElement> elements = new();
        public string? boxUid;
        public int gold = -1;
        public int gems = -1;
        public bool canOpenAnother = true;
        public string? selectedCards;
        public string? selectedSkins;
        public bool isTutorial;
        public string? specificFaction;
        public bool fromPurchaseData;
    }

    /// <summary>The scene's instance while it is loaded.</summary>
    public static BoxOpenScene? Instance { get; private set; }

    /// <summary>The coming box was opened from a slot (not a mission, a faction unlock or a purchase).</summary>
    public static bool boxIsFromSlot;

    public bool openingFinished;

    public BoxOpenSceneData? data { get; private set; }

    public BoxContentsControl? contents { get; private set; }

    [ProcessReset]
    internal static void ResetProcess()
    {
        Instance = null;
        boxIsFromSlot = false;
    }

    [UiSetup]
    public static void RegisterScene()
    {
        if (SceneManager.IsRegistered(SceneName))
            return;
        SceneManager.Register(SceneName, static _ => new SceneObject("BoxOpenScene").AddComponent<BoxOpenScene>());
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>Shows the contents; done finishes the opening.</summary>
    public void Initialize(BoxOpenSceneData box)
    {
        data = box;
        openingFinished = false;
        if (Game.UI is not { } ui)
            return;
        contents = Control.Clone<BoxContentsControl>(BoxContentsControl.TemplatePath, usePool: false);
        contents.data = box;
        contents.onDone = () => openingFinished = true;
        ui.AddWindow(WindowsManager.MenuLayer.Popup, contents, true, false);
    }

    /// <summary>The box of a server pack opening: its cards and skins with their quantities, its gold and gems.</summary>
    public static BoxOpenSceneData GetDataFromOpenPackEvent(OpenPackEvent e)
    {
        var data = new BoxOpenSceneData
        {
            boxUid = e.packUid,
            gold = (int)e.gold,
            gems = (int)e.gems,
            specificFaction = e.specificFaction,
            canOpenAnother = true,
        };
        if (e.cards != null)
            foreach (var (uid, count) in e.cards)
                data.elements.Add(new Pack.PackElement(uid, Count(count), Pack.PackElement.PackElementType.Card, -1, -1));
        if (e.skins != null)
            foreach (var (uid, count) in e.skins)
                data.elements.Add(new Pack.PackElement(uid, Count(count), Pack.PackElement.PackElementType.Skin, -1, -1));
        return data;
    }

    // A malformed quantity counts as none rather than failing the opening.
    private static int Count(object? value) => value switch
    {
        long l => (int)Math.Clamp(l, 0, int.MaxValue),
        int i => i,
        double d when double.IsFinite(d) => (int)Math.Clamp(d, 0, int.MaxValue),
        _ => 0,
    };
}
