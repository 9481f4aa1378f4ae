/*
 * Loads a card's figurine asynchronously and shows it through an offscreen stage, once for the
 * detail pane and once, separately, for the video tab. UpdateCard and ShowAttack each switch off
 * their previous loader and start a new one; the loader's callback puts the result on its stage
 * through Mount and then triggers the idle or attack animation. CreateStage has to run before a
 * main load completes, because OnObjectLoaded drops the result while _figurineStage is null,
 * whereas ShowAttack makes its stage itself. DisposeAttack releases only the attack half.
 */
using Vornel.Engine.Objects;
using Vornel.Sim;

namespace Vornel.Client.Ui.Cards;

using Vornel.Client.Battlefield;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

// The detail window's figurine: its stage, the load of the card's figurine in its current or previewed skin, a
// building skin's decoration, and the hand-over to the level-up panel.
public partial class DetailCardControl
{
    /// <summary>
    /// The skin's uid fills the hole: "desert" gives
    /// World/Environment/GameObject/Figurines/desert_figurine.prefab.
    /// </summary>
    public const string DECORATION_PATH = "World/Environment/GameObject/Figurines/{0}_figurine.prefab";

    private void CreateStage()
    {
        _figurineStage = new FigurineStage(FigurineEditorTemplate.Of(context), context.Effects.Offscreen?.Transform);
        rotateFigurine = _figurineStage.Turntable;
        if (stageImage != null)
        {
            stageImage.Texture = _figurineStage.Picture;
            // Stays off until StartAnimate, so the pane shows no empty stage while the first
            // figurine loads.
            stageImage.Enabled = false;
        }
        if (figurineTouch != null)
            figurineTouch.turntable = rotateFigurine;
    }

    public void UpdateCard(string? previewedSkin)
    {
        if (inactiveUpgradeIcon != null)
            UI.GetSpriteAsync(owned?.IsUpgradableNow == true ? "button_unitdetail_tab_upgrade_selected" : "button_unitdetail_tab_upgrade",
                UI.SpriteCategory.Button, inactiveUpgradeIcon);
        // OnObjectLoaded does not compare its loader with _currentLoader, so the old one is
        // switched off before the skin or entity is looked at, even when no new load follows.
        if (_currentLoader != null)
            _currentLoader.Enable = false;
        // No preview means the skin the player's own card wears; a card that is not owned, or not
        // found, gets an empty name.
        if (string.IsNullOrEmpty(previewedSkin))
            previewedSkin = owned != null ? context.Player.User?.FindCardByUid(owned.uid)?.skin.Value ?? "" : "";
        if (eData is not { } entity)
            return;
        CardArt.EnsureFigurines(context.Player.Data);
        _onLoaded ??= OnObjectLoaded;
        _currentLoader = new OffscreenAnimRenderer.AsyncFigurineLoader(entity, unitImage, null, null, _onLoaded, previewedSkin,
            context.Effects.Offscreen?.Host);
        _currentLoader.Load();
    }

    /// <summary>
    /// Runs when the load ends, by which time the window may be gone. A load that brings no
    /// template leaves the earlier figurine mounted.
    /// </summary>
    public void OnObjectLoaded(OffscreenAnimRenderer.AsyncFigurineLoader loader, Template? template)
    {
        if (template == null || _figurineStage == null || IsDestroyed)
            return;
        var figurine = Mount(_figurineStage, ref _currentObject, template, loader);
        if (_card?.data.type == Entity.Type.Building)
            Decorate(figurine);
        StartAnimate();
    }

    /// <summary>A loaded figurine onto a stage in place of the one there before.</summary>
    private static SceneObject Mount(FigurineStage stage, ref SceneObject? current, Template template,
        OffscreenAnimRenderer.AsyncFigurineLoader loader)
    {
        // The ref still holds the old figurine here and is overwritten below, so this is the last
        // chance to remove it from the stage.
        if (current is { IsDestroyed: false } previous)
            SceneObject.Destroy(previous);
        var figurine = template.Instantiate();
        figurine.Name = loader.currentTemplateName;
        current = figurine;
        stage.Place(figurine, loader.currentEntityData);
        return figurine;
    }

    /// <summary>A building wears its skin as a decoration; one that cannot load leaves it bare.</summary>
    private void Decorate(SceneObject figurine)
    {
        // The skin selected in the skin control wins; without one, the player's skin for the
        // card's faction is used.
        var skin = skinControl?.currentSelectedSkin?.uid;
        if (string.IsNullOrEmpty(skin))
            skin = context.Player.User?.FindFactionByUid(_card?.data.faction)?.skin.Value;
        if (string.IsNullOrEmpty(skin))
            return;
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, DECORATION_PATH, skin);
        // The bundles are asked first; the fallback looks up the same path less its
        // seven-character extension.
        if ((context.Effects.Bundles?.Load<Template>(path) ?? Templates.Find(path[..^".prefab".Length])) is not { } template)
            return;
        var animated = figurine.GetComponent<AnimatedFigurine>();
        var mount = animated?.decorationRoot;
        if (mount == null)
        {
            Debug.Log(Debug.LogCategory.AssetManager, Debug.LogLevel.Warning,
                "AnimatedMainBaseFigurine.decorationRoot found for building '{0}' to correctly display skin.", _card?.data.uid);
            mount = figurine.Transform;
        }
        var decoration = template.Instantiate(mount);
        // Mount has already placed the figurine, so a decoration added afterwards needs its layer
        // set separately.
        OffscreenLayers.SetLayer(decoration.Transform, OffscreenLayers.SUBJECT);
    }

    public void StartAnimate()
    {
        if (unitImage != null)
            unitImage.SceneObject.SetActive(false);
        if (stageImage != null)
            stageImage.Enabled = true;
        var animated = _currentObject?.GetComponent<AnimatedFigurine>();
        // The first animator decides: if it lacks the idle parameter, none is triggered, even one
        // that has it.
        var main = animated?.figurineAnimators is { Length: > 0 } list ? list[0] : null;
        if (main != null && WorldUtils.ContainsParam(main, OffscreenAnimRenderer.IDLE))
            foreach (var animator in animated!.figurineAnimators)
                if (animator is { IsDestroyed: false } && WorldUtils.ContainsParam(animator, OffscreenAnimRenderer.IDLE))
                    animator.SetTrigger(OffscreenAnimRenderer.IDLE);
        if (levelUpControl == null)
            return;
        if (_figurineStage != null)
            levelUpControl.figurineEditor = _figurineStage.Editor;
        if (animated != null)
            levelUpControl.animatedFigurine = animated;
    }

    public void OnSkinChange(SkinData? skinData)
    {
        UpdateCard(skinData?.uid);
        // A building's small card keeps the card's own data, while a unit's switches to the skin's
        // data.
        var unit = _card?.data.type != Entity.Type.Building;
        if (cardControl != null && _card != null)
            cardControl.data = skinData != null && unit ? skinData : _card.data;
        ShowCost(unit);
    }

    private void OnCurrentSkinChanged(string? oldSkin, string? newSkin) => OnUpdateUI();

    public void OnSkinMenu() => UpdateAddButton(respectHidden: true);

    // ---- the video tab, where no player plays videos: the figurine at its attack on a stage of its own

    private FigurineStage? _attackStage;
    private SceneObject? _attackObject;
    private OffscreenAnimRenderer.AsyncFigurineLoader? _attackLoader;
    private Action<OffscreenAnimRenderer.AsyncFigurineLoader, Template?>? _onAttackLoaded;

    /// <summary>The figurine the video tab shows attacking; none before it has loaded.</summary>
    public SceneObject? attackFigurine => _attackObject is { IsDestroyed: false } o ? o : null;

    /// <summary>
    /// A skin being previewed plays no part here: the figurine loads in the skin the owned card
    /// wears.
    /// </summary>
    private void ShowAttack()
    {
        SetText(videoText, Text(_card?.data.uid + "_name"));
        if (eData is not { } entity || videoFigurine == null)
            return;
        // Made on first use and kept while hidden. The texture is set again at each show, since
        // DisposeAttack may have led to a new stage.
        _attackStage ??= new FigurineStage(FigurineEditorTemplate.Of(context), context.Effects.Offscreen?.Transform);
        videoFigurine.Texture = _attackStage.Picture;
        _attackStage.Show(true);
        if (_attackLoader != null)
            _attackLoader.Enable = false;
        CardArt.EnsureFigurines(context.Player.Data);
        _onAttackLoaded ??= OnAttackLoaded;
        var skin = owned != null ? context.Player.User?.FindCardByUid(owned.uid)?.skin.Value ?? "" : "";
        _attackLoader = new OffscreenAnimRenderer.AsyncFigurineLoader(entity, null, null, null, _onAttackLoaded, skin,
            context.Effects.Offscreen?.Host);
        _attackLoader.Load();
    }

    private void OnAttackLoaded(OffscreenAnimRenderer.AsyncFigurineLoader loader, Template? template)
    {
        if (template == null || _attackStage == null || IsDestroyed)
            return;
        var figurine = Mount(_attackStage, ref _attackObject, template, loader);
        if (figurine.GetComponent<AnimatedFigurine>() is { } animated)
            foreach (var animator in animated.figurineAnimators)
                if (animator is { IsDestroyed: false } && WorldUtils.ContainsParam(animator, UnitGraphs.ATTACK))
                    animator.SetTrigger(UnitGraphs.ATTACK);
    }

    private void HideAttack()
    {
        _attackStage?.Show(false);
        if (_attackLoader != null)
            _attackLoader.Enable = false;
    }

    /// <summary>
    /// Can be called repeatedly, as each step skips what is already null. Clearing the stage also
    /// makes a late OnAttackLoaded return early.
    /// </summary>
    private void DisposeAttack()
    {
        HideAttack();
        _attackLoader = null;
        if (_attackObject is { IsDestroyed: false } figurine)
            SceneObject.Destroy(figurine);
        _attackObject = null;
        _attackStage?.Dispose();
        _attackStage = null;
    }
}
