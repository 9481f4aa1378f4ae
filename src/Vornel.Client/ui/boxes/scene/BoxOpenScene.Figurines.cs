/*
 * Turns an opened pack into what stands on the stage: a crate, hidden figurine clones, particle
 * effects and sounds, each found by a path or name built from the box uid, rarity or socle size.
 * PreInstantiateFigurines fills _packElements in reveal order and _figurineContainer by element
 * name, so it has to run before InstantiateFigurine, which shows the entry at _currentBoxIndex.
 * LoadEffects fills _fxContainer, at once or as bundles arrive, and the Play methods do nothing
 * for an effect that is not there yet. Placing a figurine records its socle size, which PlayUnitFx
 * reads later to pick the ground effect. With UseReflections on, the crate and figurines get a
 * second copy, which is triggered, shown and destroyed along with the first.
 */
using System.Globalization;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.Effects;
using Vornel.Engine.Art;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Cards;

// The 3D side of the scene: the crate of the box kind, the figurines cloned once per opening and placed on the
// roots at each reveal, their mirrored copies under the floor, the effects by rarity and socle size, the sounds.
public partial class BoxOpenScene
{
    /// <summary>
    /// BoxKind supplies {0}. LoadTemplate drops ".prefab" before asking for generated art, so the
    /// rest must keep matching BoxModels.FOLDER plus the kind and "_01".
    /// </summary>
    public const string BOX_MODEL_PATH = "World/BoxOpen/Box_{0}_01.prefab";
    /// <summary>
    /// FigurinePath supplies {0}, the folder of the card's type, and {1}, the figurine's name.
    /// </summary>
    public const string FIGURINE_PATH = "{0}/Figurines/{1}_figurine.prefab";
    public const string DECORATION_PATH = "World/Environment/GameObject/Figurines/{0}_figurine.prefab";
    public const string COIN_PATH = "UI/Models/coin_figurine.prefab";
    public const string GEM_PATH = "UI/Models/gem_figurine.prefab";
    /// <summary>
    /// Must match, node by node, the names BoxModels.Build gives the elite crate; if one differs,
    /// Find returns nothing and the badge keeps its plain material.
    /// </summary>
    public const string ELITE_NUMBER_PATH = "Root/box_elite/Box_elite_Ctrl/box_elite_remake_bottom/box_elite_remake_badge/NumberRoot";

    /// <summary>
    /// Either half may be null: the first when no template was found, the second also when
    /// reflections are off.
    /// </summary>
    public readonly struct FigurineGOTuple(SceneObject? first, SceneObject? second)
    {
        public readonly SceneObject? first = first;
        public readonly SceneObject? second = second;
    }

    /// <summary>
    /// Local heights of main figurines under their parent; a size not listed stands at 0.
    /// </summary>
    public static readonly IReadOnlyDictionary<SocleSize, float> OFFSET_Y = new Dictionary<SocleSize, float>
    {
        [SocleSize.Small] = -0.25f,
        [SocleSize.Medium] = -0.5f,
        [SocleSize.Large] = -0.25f,
        [SocleSize.XLarge] = -0.25f,
    };

    /// <summary>
    /// The same heights for the mirrored copies, so a medium figurine stands at -0.5 and its
    /// reflection at 1.08.
    /// </summary>
    public static readonly IReadOnlyDictionary<SocleSize, float> REFLECT_OFFSET_Y = new Dictionary<SocleSize, float>
    {
        [SocleSize.Small] = 1.4f,
        [SocleSize.Medium] = 1.08f,
        [SocleSize.Large] = 1.41f,
        [SocleSize.XLarge] = 1.41f,
    };

    private static readonly CardData.Rarity[] Rarities = [CardData.Rarity.Common, CardData.Rarity.Rare, CardData.Rarity.Epic, CardData.Rarity.Legendary];

    private static readonly SocleSize[] Sizes =
        [SocleSize.Small, SocleSize.Medium, SocleSize.Large, SocleSize.XLarge];

    public Transform? rarityFxRoot;
    public MeshRenderer? ground;
    public MeshRenderer? holdGlow;

    /// <summary>The halo's colour by the rarity of what the held crate gives next.</summary>
    public static Color HoldColour(CardData.Rarity rarity) => rarity switch
    {
        CardData.Rarity.Rare => new Color(0.3f, 0.6f, 1f, 0.85f),
        CardData.Rarity.Epic => new Color(0.72f, 0.35f, 1f, 0.85f),
        CardData.Rarity.Legendary => new Color(1f, 0.78f, 0.2f, 0.9f),
        _ => new Color(0.8f, 0.8f, 0.8f, 0.6f),
    };
    /// <summary>
    /// Plate n lies at index n - 1, so level "03" uses index 2.
    /// </summary>
    public Material?[] boxEliteMats = new Material?[9];

    /// <summary>
    /// Keyed by element name, the same name Place looks up, and not by the path the model came
    /// from.
    /// </summary>
    private readonly Dictionary<string, FigurineGOTuple> _figurineContainer = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by the path FxPath returned when the effect was requested; entries may be destroyed
    /// objects, so read them through Fx.
    /// </summary>
    private readonly Dictionary<string, ParticleEffect> _fxContainer = new(StringComparer.Ordinal);
    /// <summary>
    /// Also the marker for LoadEffects: while this is empty, no effect name has been built.
    /// </summary>
    private readonly Dictionary<CardData.Rarity, string> _boxOpenHoldFxNames = new();
    private readonly Dictionary<CardData.Rarity, string> _spawnFxNames = new();
    private readonly Dictionary<CardData.Rarity, Dictionary<SocleSize, string>> _unitGroundFxNames = new();
    private string _groundHitFxName = "";
    /// <summary>
    /// Effects begun through Start, which StopAllFx ends. Hold effects are not entered here;
    /// StopHoldFx ends those.
    /// </summary>
    private readonly List<ParticleEffect> _playingFxList = new();
    /// <summary>
    /// Size of the figurine placed last, Large until one with an AnimatedFigurine has been placed.
    /// </summary>
    private SocleSize _currentSize = SocleSize.Large;
    private StateAnimator? _boxAnimation;
    private StateAnimator? _boxAnimation2;
    private EventHandler<AsyncLoader.LoadedEventArg>? _onFxLoaded;

    public StateAnimator? boxAnimation => _boxAnimation;

    public StateAnimator? boxAnimation2 => _boxAnimation2;

    /// <summary>The figurines of the opening by element name.</summary>
    public IReadOnlyDictionary<string, FigurineGOTuple> figurineContainer => _figurineContainer;

    public IReadOnlyDictionary<string, ParticleEffect> fxContainer => _fxContainer;

    public IReadOnlyList<ParticleEffect> playingFx => _playingFxList;

    // ---- ground and box

    private void SetGroundMaterial()
    {
        if (ground?.SharedMaterial is not { } material)
            return;
        // With reflections the floor has to let the mirrored copies below it show through, so mode
        // and render queue switch together. The values go to the shared material, which affects
        // whatever else uses it.
        var translucent = UseReflections;
        material.SetFloat(Material.MODE, translucent ? 3 : 0);
        material.RenderQueue = translucent ? 3000 : 2000;
    }

    /// <summary>The box kind of a uid: its model is "Box_{kind}_01".</summary>
    public static string BoxKind(string? uid, bool vip)
    {
        // A null uid is treated as empty and comes back as an empty kind.
        uid ??= "";
        // The cut is at the first underscore, and it precedes the tests below so that they see the
        // short uid: "free_ch" becomes "free" and can still turn into "vip", while "elite_03_ch"
        // becomes "elite".
        if (uid.EndsWith("_ch", StringComparison.Ordinal))
            uid = uid[..uid.IndexOf('_', StringComparison.Ordinal)];
        if (uid == "free" && vip)
            return "vip";
        // The first matching arm wins: "elite_03" gives "elite", and a uid no arm knows is its own
        // kind.
        return uid switch
        {
            "factpack_rd" => "red",
            "factpack_bl" => "blue",
            "factpack_bk" => "black",
            "combo" => "combo",
            _ when uid.Contains("goldsafe_", StringComparison.Ordinal) => "goldsafe",
            _ when uid.StartsWith("elite", StringComparison.Ordinal) => "elite",
            _ => uid,
        };
    }

    /// <summary>The two characters from the uid's first "0": elite_03 is "03"; a uid without one reads "01".</summary>
    public static string EliteLevel(string? uid)
    {
        // In "elite_03" the "0" is at 6 and two characters fit, giving "03". In "elite_10" it is
        // the last character, so the length check fails and the result is "01". A null uid gives
        // -1 and also "01".
        var at = uid?.IndexOf('0', StringComparison.Ordinal) ?? -1;
        return at >= 0 && at + 2 <= uid!.Length ? uid.Substring(at, 2) : "01";
    }

    /// <summary>The number plate of an elite level: 2 to 9 for "02" to "09", plate 1 for anything else.</summary>
    public Material? SetEliteMaterial(string level)
    {
        // Subtracting '0' turns the digit into its number: "07" gives 7 and so index 6, while "00"
        // or "12" gives 1.
        var n = level.Length == 2 && level[0] == '0' && level[1] is >= '2' and <= '9' ? level[1] - '0' : 1;
        // An array too short for the plate gives null, and InstantiateBox then leaves the badge as
        // it is.
        return boxEliteMats.Length >= n ? boxEliteMats[n - 1] : null;
    }

    /// <summary>
    /// Replaces the crate and its reflection with those of the current pack. It may be called again
    /// for another pack, since the previous crates are destroyed before their fields are
    /// overwritten.
    /// </summary>
    public void InstantiateBox()
    {
        Debug.LogPerfBegin("BoxOpenScene::InstantiateBox", null);
        var uid = _openPackData?.boxUid;
        var kind = BoxKind(uid, context.Player.User?.vip.Value == true);
        var path = string.Format(CultureInfo.InvariantCulture, BOX_MODEL_PATH, kind);
        DestroyAnimated(_boxAnimation);
        _boxAnimation = PlaceBox(path, mirrored: false);
        DestroyAnimated(_boxAnimation2);
        _boxAnimation2 = UseReflections ? PlaceBox(path, mirrored: true) : null;
        // The level is read from the full uid, because BoxKind has already reduced it to "elite".
        if (kind == "elite" && SetEliteMaterial(EliteLevel(uid)) is { } plate)
        {
            SetPlate(_boxAnimation, plate);
            SetPlate(_boxAnimation2, plate);
        }
        Debug.LogPerfEnd("BoxOpenScene::InstantiateBox", null);
    }

    private StateAnimator? PlaceBox(string path, bool mirrored)
    {
        if (boxOpenRoot == null || LoadTemplate(path) is not { } template)
            return null;
        // The crate becomes a sibling of boxOpenRoot and only copies its position, so it does not
        // hang under the node that holds the hidden figurine clones.
        var box = template.Instantiate(boxOpenRoot.Parent);
        box.Transform.Position = boxOpenRoot.Position;
        // A negative Y scale turns the crate upside down about its own origin, as a floor would
        // reflect it.
        if (mirrored)
            box.Transform.LocalScale = new Vector3(1, -1, 1);
        // Callers keep only the animator, and through it reach the crate's object to trigger,
        // plate or destroy it.
        return box.GetComponentInChildren<StateAnimator>(true);
    }

    private static void DestroyAnimated(StateAnimator? animator)
    {
        if (animator is { IsDestroyed: false })
            SceneObject.Destroy(animator.SceneObject);
    }

    private static void SetPlate(StateAnimator? box, Material plate)
    {
        if (box?.SceneObject.Transform.Find(ELITE_NUMBER_PATH)?.SceneObject.GetComponent<MeshRenderer>() is { } renderer)
            renderer.SharedMaterial = plate;
    }

    /// <summary>
    /// Sends the trigger to both crates so the reflection's lid moves in step; the generated crates
    /// answer to "mouseDown" and "mouseUp".
    /// </summary>
    private void SetBoxTrigger(string trigger)
    {
        if (_boxAnimation is { IsDestroyed: false } main)
            main.SetTrigger(trigger);
        if (_boxAnimation2 is { IsDestroyed: false } mirrored)
            mirrored.SetTrigger(trigger);
    }

    /// <summary>A template by asset path: from its bundle, else from the generated art.</summary>
    private Template? LoadTemplate(string path)
    {
        if (context.Effects.Bundles?.Load<Template>(path) is { } loaded)
            return loaded;
        // Generated art is asked for without the extension first, "World/BoxOpen/Box_elite_01",
        // and then under the full path.
        return Templates.Find(path.EndsWith(".prefab", StringComparison.Ordinal) ? path[..^".prefab".Length] : path)
            ?? Templates.Find(path);
    }

    // ---- effects

    private static string Lower(CardData.Rarity r) => r switch
    {
        CardData.Rarity.Rare => "rare",
        CardData.Rarity.Epic => "epic",
        CardData.Rarity.Legendary => "legendary",
        _ => "common",
    };

    private static string Lower(SocleSize s) => s switch
    {
        SocleSize.Small => "small",
        SocleSize.Medium => "medium",
        SocleSize.XLarge => "xlarge",
        _ => "large",
    };

    /// <summary>
    /// The result is both the load path and the key in _fxContainer, so requesting and playing must
    /// use the same string.
    /// </summary>
    private string FxPath(string id) =>
        context.Effects.Fx?.GetAssetName(id) ?? BattlefieldArt.FX_FOLDER + id;

    private void LoadEffects()
    {
        Debug.LogPerfBegin("LoadAsyncs", null);
        // The names are built on the first call only: four rarities with a hold, a spawn and four
        // unit effects each make 24 requests, with ids such as "BoxOpen_unit_epic_xlarge".
        if (_boxOpenHoldFxNames.Count == 0)
        {
            foreach (var r in Rarities)
            {
                _boxOpenHoldFxNames[r] = FxPath("BoxOpen_hold_" + Lower(r));
                _spawnFxNames[r] = FxPath("BoxOpen_spawn_" + Lower(r));
                RequestFx(_boxOpenHoldFxNames[r]);
                RequestFx(_spawnFxNames[r]);
                var bySize = new Dictionary<SocleSize, string>();
                foreach (var s in Sizes)
                {
                    bySize[s] = FxPath("BoxOpen_unit_" + Lower(r) + "_" + Lower(s));
                    RequestFx(bySize[s]);
                }
                _unitGroundFxNames[r] = bySize;
            }
            _groundHitFxName = FxPath("BoxOpen_ground_hit");
        }
        RequestFx(_groundHitFxName);
        Debug.LogPerfEnd("LoadAsyncs", null);
    }

    /// <summary>
    /// With bundles the effect arrives later through OnFxLoaded; without them a generated one is
    /// stored before this returns, and an unknown path is passed over.
    /// </summary>
    private void RequestFx(string path)
    {
        Debug.LogPerfBegin(path, null);
        if (context.Effects.Bundles is { } bundles)
        {
            // One delegate is made and shared by all requests.
            _onFxLoaded ??= OnFxLoaded;
            bundles.LoadAsync(path, _onFxLoaded, typeof(Template));
        }
        else if (Templates.Find(path) is { } template)
        {
            Store(path, template);
        }
    }

    public void OnFxLoaded(object? sender, AsyncLoader.LoadedEventArg e)
    {
        // When the load brought no template, the generated art under the same path stands in.
        var template = e.Obj as Template ?? (e.path is { } p ? Templates.Find(p) : null);
        // A load can finish after the scene is gone; stopping here keeps it from cloning into a
        // destroyed scene.
        if (template == null || IsDestroyed)
            return;
        Debug.LogPerfEnd(e.path ?? "", "BoxOpenScene::LoadAsync::" + e.path);
        Store(e.path ?? template.Name, template);
    }

    private void Store(string path, Template template)
    {
        var clone = template.Instantiate(rarityFxRoot);
        // The effect may sit on a child, inactive or not. A clone without one could never be
        // played, so it is removed at once.
        if (clone.GetComponentInChildren<ParticleEffect>(true) is not { } effect)
        {
            SceneObject.Destroy(clone);
            return;
        }
        // A path loaded twice replaces its effect, and the earlier clone is destroyed so that it
        // does not linger under rarityFxRoot.
        if (_fxContainer.TryGetValue(path, out var earlier) && earlier is { IsDestroyed: false } && earlier.SceneObject != clone)
            SceneObject.Destroy(earlier.SceneObject);
        _fxContainer[path] = effect;
        // Clones stay inactive until Start or PlayHoldFx switches them on.
        clone.SetActive(false);
    }

    /// <summary>
    /// Gives null for a null name, an effect not loaded yet or one already destroyed, so callers
    /// need only one test.
    /// </summary>
    private ParticleEffect? Fx(string? path) =>
        path != null && _fxContainer.TryGetValue(path, out var fx) && fx is { IsDestroyed: false } ? fx : null;

    /// <summary>
    /// The halo and the particle effect are independent: the halo lights even when no effect is
    /// loaded, but the sound plays only together with the effect. Nothing happens at position 0.
    /// </summary>
    public void PlayHoldFx()
    {
        if (_currentBoxIndex <= 0)
            return;
        if (holdGlow is { IsDestroyed: false } halo && halo.SharedMaterial is { } glow)
        {
            glow.Color = HoldColour(CurrentRarity);
            halo.SceneObject.SetActive(true);
        }
        if (Fx(_boxOpenHoldFxNames.GetValueOrDefault(CurrentRarity)) is not { } fx)
            return;
        context.Effects.Sound?.PlaySound(BoxSound("Hold_Start"));
        fx.SceneObject.SetActive(true);
        fx.Play(true);
    }

    /// <summary>
    /// Looks the effect up by the rarity current at this moment, so call it before CurrentRarity
    /// changes, or it will miss the effect PlayHoldFx started. The halo is hidden in either case.
    /// </summary>
    public void StopHoldFx()
    {
        if (holdGlow is { IsDestroyed: false } halo)
            halo.SceneObject.SetActive(false);
        if (Fx(_boxOpenHoldFxNames.GetValueOrDefault(CurrentRarity)) is not { } fx)
            return;
        context.Effects.Sound?.StopSfx();
        fx.Stop(true, StopBehaviour.StopEmittingAndClear);
        fx.Clear(true);
    }

    public void PlaySpawnFx()
    {
        // The position is tested first, so the rarity is not asked for once all elements have been
        // revealed.
        if (_currentBoxIndex >= _packElements.Count || Fx(_spawnFxNames.GetValueOrDefault(CurrentRarity)) is not { } fx)
            return;
        Start(fx, rarityFxRoot);
    }

    public void PlayGroundHitFx(Transform? parent)
    {
        if (_currentBoxIndex < _packElements.Count && Fx(_groundHitFxName) is { } fx)
            Start(fx, parent);
    }

    /// <summary>
    /// Relies on _currentSize, so the figurine must be placed first; for a pair, the size of the
    /// second one placed counts.
    /// </summary>
    public void PlayUnitFx(Transform? parent)
    {
        if (_currentBoxIndex < _packElements.Count && _unitGroundFxNames.TryGetValue(CurrentRarity, out var bySize) &&
            Fx(bySize.GetValueOrDefault(_currentSize)) is { } fx)
            Start(fx, parent);
    }

    private void Start(ParticleEffect fx, Transform? parent)
    {
        // Each effect has one clone, which moves to whichever root plays it; a null parent leaves
        // it where it is.
        if (parent != null && fx.SceneObject.Transform.Parent != parent)
            fx.SceneObject.Transform.SetParent(parent, keepWorldPose: false);
        fx.SceneObject.SetActive(true);
        fx.Play(true);
        // A replayed effect is listed once, so StopAllFx handles it once.
        if (!_playingFxList.Contains(fx))
            _playingFxList.Add(fx);
    }

    public void StopAllFx()
    {
        foreach (var fx in _playingFxList)
        {
            // Store may have destroyed a listed effect when a newer clone replaced it.
            if (fx is not { IsDestroyed: false })
                continue;
            fx.Stop(true, StopBehaviour.StopEmittingAndClear);
            fx.Clear(true);
            fx.SceneObject.SetActive(false);
        }
        _playingFxList.Clear();
    }

    /// <summary>
    /// For uid "free" and "Launch" this gives "MUI_Openbox_free_Launch"; tutorial packs use one
    /// fixed set whatever their uid.
    /// </summary>
    private string BoxSound(string what) => _openPackData?.isTutorial == true
        ? "MUI_Openbox_captain_" + what
        : "MUI_Openbox_" + _openPackData?.boxUid + "_" + what;

    // ---- figurines

    /// <summary>Fetches the figurines' bundles one after another, each first in the download queue.</summary>
    public IEnumerable<Sequence.Status> PreloadUnits()
    {
        var elements = _openPackData?.elements;
        if (elements == null || context.Player.Data is not { } data)
            yield break;
        for (var i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            // Only card elements are fetched here; skins and currencies are passed over.
            if (e.type != Pack.PackElement.PackElementType.Card || data.cards?.GetValueOrDefault(e.name) is not { } card)
                continue;
            var path = FigurinePath(data, card, e.name);
            if (context.Effects.Bundles is not { } bundles || bundles.GetBundleName(path, "") is not { Length: > 0 } bundle)
                continue;
            bundles.LoadBundle(bundle, false, true);
            // Repeats the request and yields Running until this bundle is loaded, and only then
            // moves on to the next element.
            while (!bundles.IsBundleLoaded(bundle))
            {
                bundles.LoadBundle(bundle, false, false);
                yield return Sequence.Status.Running;
            }
        }
        yield return Sequence.Status.Stop;
    }

    private static string FigurinePath(StaticData data, CardData card, string name) =>
        string.Format(CultureInfo.InvariantCulture, FIGURINE_PATH, BattlefieldArt.FolderOf(data, card.type), name);

    /// <summary>Clones every figurine of the opening once, hidden under the box's root, and orders the reveal.</summary>
    public void PreInstantiateFigurines()
    {
        _packElements.Clear();
        var data = context.Player.Data;
        var elements = _openPackData?.elements;
        if (elements != null && data != null)
        {
            CardArt.EnsureFigurines();
            foreach (var e in elements)
            {
                // Currency is not taken from the elements; the pack's gold and gems totals are
                // added at the end instead.
                if (e.type == Pack.PackElement.PackElementType.Currency)
                    continue;
                var skin = e.type == Pack.PackElement.PackElementType.Skin ? data.skins?.GetValueOrDefault(e.name) : null;
                // A skin borrows the card it names; one without a card uses its faction's "_base"
                // card.
                var card = e.type == Pack.PackElement.PackElementType.Card ? data.cards?.GetValueOrDefault(e.name)
                    : skin?.card is { Length: > 0 } cardUid ? data.cards?.GetValueOrDefault(cardUid)
                    : data.cards?.GetValueOrDefault(Sim.Player.GetFactionPrefix(skin?.faction) + "_base");
                // Added before the card check, so an element without a known card keeps its turn
                // in the reveal, only with no figurine.
                _packElements.Add(e);
                if (card == null)
                    continue;
                // Buildings are looked up by their card's uid, everything else by the element's
                // name, which for a skin is the skin's own.
                var figurineName = card.type == Sim.Entity.Type.Building ? card.uid ?? e.name : e.name;
                var path = FigurinePath(data, card, figurineName);
                var first = Clone(path, REFLECT: false);
                var second = UseReflections ? Clone(path, REFLECT: true) : null;
                // A skin without a model of its own is shown with its card's figurine.
                if (first == null && card.uid != figurineName)
                    first = Clone(FigurinePath(data, card, card.uid ?? e.name), REFLECT: false);
                Register(e.name, first, second);
                // A faction skin also gets its decoration, mounted on the main figurine if that
                // has a decorationRoot.
                if (skin is { faction: { Length: > 0 } } && first?.GetComponent<AnimatedFigurine>()?.decorationRoot is { } mount &&
                    LoadTemplate(string.Format(CultureInfo.InvariantCulture, DECORATION_PATH, e.name)) is { } decoration)
                    decoration.Instantiate(mount);
            }
            // Sorting comes before the currencies are added, so gold and then gems close the
            // reveal. An ultimate opening keeps the data's order.
            if (!_isUltimate)
                SortByRarityAndQuantity(_packElements, data);
        }
        var gold = _openPackData?.gold ?? -1;
        if (gold > 0)
            AddCurrency("gold", gold, COIN_PATH);
        var gems = _openPackData?.gems ?? -1;
        if (gems > 0)
            AddCurrency("gems", gems, GEM_PATH);
    }

    /// <summary>Rarity, then quantity, ascending; elements equal on both keep the data's order.</summary>
    public static void SortByRarityAndQuantity(List<Pack.PackElement> elements, StaticData data)
    {
        // Two elements of equal rarity with quantities 20 and 5 come out as 5, 20. ToList has to
        // run before the list is cleared, because the query reads from that same list.
        var sorted = elements.Select((e, i) => (e, i)).OrderBy(x => (int)RarityOf(data, x.e)).ThenBy(x => x.e.qty).ThenBy(x => x.i)
            .Select(x => x.e).ToList();
        elements.Clear();
        elements.AddRange(sorted);
    }

    /// <summary>
    /// An element missing from the data counts as Common.
    /// </summary>
    private static CardData.Rarity RarityOf(StaticData data, Pack.PackElement e) => e.type == Pack.PackElement.PackElementType.Skin
        ? data.skins?.GetValueOrDefault(e.name)?.rarity ?? CardData.Rarity.Common
        : data.cards?.GetValueOrDefault(e.name)?.rarity ?? CardData.Rarity.Common;

    private void AddCurrency(string name, int amount, string path)
    {
        // The amount travels as the element's quantity, and its name is the key the clones are
        // registered under.
        _packElements.Add(new Pack.PackElement(name, amount, Pack.PackElement.PackElementType.Currency, -1, -1));
        var first = Clone(path, REFLECT: null);
        var second = UseReflections ? Clone(path, REFLECT: null) : null;
        Register(name, first, second);
    }

    // REFLECT: false for a main figurine, true for a mirrored one (their heights differ), null for no height.
    private SceneObject? Clone(string path, bool? REFLECT)
    {
        if (LoadTemplate(path) is not { } template)
        {
            Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Warning, "Box figurine {0} is missing.", path);
            return null;
        }
        var clone = template.Instantiate(boxOpenRoot);
        // Only card and skin figurines are fitted; currency models pass null and keep the scale
        // and position of their template.
        if (REFLECT != null)
            clone.Transform.LocalScale = new Vector3(FitScale(clone));
        clone.SetActive(false);
        if (REFLECT is { } mirrored)
        {
            var animated = clone.GetComponent<AnimatedFigurine>();
            // A model without an AnimatedFigurine has no socle size and stands at 0.
            var h = animated == null ? 0f : (mirrored ? REFLECT_OFFSET_Y : OFFSET_Y).GetValueOrDefault(animated.socleSize);
            clone.Transform.LocalPosition = new Vector3(0, h, 0);
        }
        return clone;
    }

    /// <summary>The height a figurine stands at on the turntable, whatever its unit's size.</summary>
    public const float FIGURINE_HEIGHT = 4.2f;

    /// <summary>The widest a figurine may stand, so that a pair keeps apart.</summary>
    public const float FIGURINE_WIDTH = 6.4f;

    /// <summary>The scale that makes a figurine <see cref="FIGURINE_HEIGHT"/> tall, no wider than <see cref="FIGURINE_WIDTH"/>.</summary>
    private static float FitScale(SceneObject figurine)
    {
        // The limits start inside out so that the first renderer's bounds replace them. With no
        // renderer the height stays negative, and the check below returns a scale of 1.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in figurine.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        var size = max - min;
        if (size.Y <= 0.01f || !float.IsFinite(size.Y))
            return 1f;
        var k = FIGURINE_HEIGHT / size.Y;
        var wide = MathF.Max(size.X, size.Z) * k;
        // A model 2.1 tall and 3 wide gets 4.2 / 2.1 = 2 and stands 6 wide, which fits. At 4 wide
        // it would stand 8, so the scale drops to 2 * 6.4 / 8 = 1.6, making it 6.4 wide and 3.36
        // tall.
        return wide > FIGURINE_WIDTH ? k * FIGURINE_WIDTH / wide : k;
    }

    /// <summary>
    /// A name that comes twice in one opening keeps only the newer pair; the older one is
    /// destroyed.
    /// </summary>
    private void Register(string name, SceneObject? first, SceneObject? second)
    {
        if (_figurineContainer.TryGetValue(name, out var earlier))
        {
            DestroyObject(earlier.first);
            DestroyObject(earlier.second);
        }
        _figurineContainer[name] = new FigurineGOTuple(first, second);
    }

    private static void DestroyObject(SceneObject? obj)
    {
        if (obj is { IsDestroyed: false })
            SceneObject.Destroy(obj);
    }

    /// <summary>An opening's figurines go with it, shown or not.</summary>
    private void DestroyFigurines()
    {
        foreach (var pair in _figurineContainer.Values)
        {
            DestroyObject(pair.first);
            DestroyObject(pair.second);
        }
        _figurineContainer.Clear();
        // The roots are emptied as well, which removes anything hanging there that the container
        // no longer lists.
        foreach (var root in figurineRoots)
            root?.DestroyFigurine();
        foreach (var root in figurineReflectionRoots)
            root?.DestroyFigurine();
    }

    /// <summary>Shows the figurines of the current position (both of a pair) on the current roots.</summary>
    public void InstantiateFigurine()
    {
        var p = _currentBoxIndex;
        var n = _packElements.Count;
        if (p < n)
        {
            Place(_packElements[p].name, CurrentFigurineRoot?.root, CurrentReflectionFigurineRoot?.root);
            // The second of a pair goes on rootUltimate; if the current element is the last, it
            // stands alone.
            if (_showBothFig && p + 1 < n)
                Place(_packElements[p + 1].name, CurrentFigurineRoot?.rootUltimate, CurrentReflectionFigurineRoot?.rootUltimate);
        }
        // The launch sound and the haptic pulse come even when no element is left, but the
        // counters step only for a real one.
        context.Effects.Sound?.PlaySound(BoxSound("Launch"));
        HapticManager.PlayHapticFeedback(HapticManager.eFeedbackType.eBoxOpen);
        if (p < n)
            CountersStep();
    }

    private void Place(string name, Transform? root, Transform? mirroredRoot)
    {
        if (!_figurineContainer.TryGetValue(name, out var pair))
            return;
        if (pair.first is { IsDestroyed: false } first)
        {
            first.SetActive(true);
            // A figurine without an AnimatedFigurine, as a currency model may be, leaves the
            // previous size in force.
            if (first.GetComponent<AnimatedFigurine>() is { } animated)
                _currentSize = animated.socleSize;
            // The local pose is kept, so the height and scale set in Clone now apply relative to
            // the turntable root.
            if (root != null)
                first.Transform.SetParent(root, keepWorldPose: false);
        }
        if (pair.second is { IsDestroyed: false } second)
        {
            second.SetActive(true);
            // Without a mirrored root the copy is hidden again, since it would otherwise show
            // under the box's root.
            if (mirroredRoot != null)
                second.Transform.SetParent(mirroredRoot, keepWorldPose: false);
            else
                second.SetActive(false);
        }
    }
}
