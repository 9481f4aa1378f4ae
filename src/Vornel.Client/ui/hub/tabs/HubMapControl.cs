using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>
/// The current map of the server's rotation: its picture, name and effect, and where the template has a cycle
/// panel a countdown to the next map. A search may show another map (<see cref="ChangeMap"/>) until told otherwise.
/// </summary>
public partial class HubMapControl : ObjectControl
{
    public static readonly string[] Maps = { "forest", "winter", "urban", "desert" };

    public Image? currentMap;
    public LayeredTextControl? mapName;
    public AsianTextMaterialControl? mapAsianMaterialControl;
    public FontMaterial? forestMaterial, winterMaterial, urbanMaterial, desertMaterial;
    public SceneObject? forestMapFx, winterMapFx, urbanMapFx, desertMapFx;
    public SceneObject? cyclePanel;
    public LayeredTextControl? cycleTimerText;
    public ButtonController? mapButton;
    public HubMapDetailsControl? detailsTemplate;
    public StateAnimator? animator;

    private string _friendlyMapName = "";
    private string? _currentShownMap;
    private ContextScheduledMachine<HubMapControl>? _mapCycleMachine;
    private readonly MapCountdown _countdown = new();

    public string? currentShownMap => _currentShownMap;

    protected override void Initialize()
    {
        base.Initialize();
        if (context.Player.MapCycle is { } cycle)
            bindings.Observe(cycle.currentMapName, OnMapChange);
        if (mapButton != null)
        {
            bindings.Click(mapButton, OnMapClick);
            mapButton.interactable = true;
        }
        if (cyclePanel != null)
        {
            _countdown.Reset(context.Texts);
            _mapCycleMachine = new ContextScheduledMachine<HubMapControl>(this);
            _mapCycleMachine.Start(new UpdateTimer(), true);
        }
        if (animator is { HasBoundGraph: true })
            animator.Play("MapTransitionIn", 0, 0);
        OnUpdateUI();
    }

    protected override void Shutdown()
    {
        _mapCycleMachine?.Stop();
        _mapCycleMachine = null;
        // One effect at a time, always: a reused panel must not keep the last map's.
        HideMapFx(true);
        bindings.Clear();
        _friendlyMapName = "";
        base.Shutdown();
    }

    /// <summary>Shows that map instead of the rotation's, unless it is the rotation's own.</summary>
    public void ChangeMap(string newMapName)
    {
        if (newMapName == context.Player.MapCycle?.currentMapName.Value)
            return;
        _friendlyMapName = newMapName ?? "";
        OnUpdateUI();
    }

    /// <summary>True hides every effect; false shows only the rotation's map's.</summary>
    public void HideMapFx(bool hide) => ShowFx(hide ? null : context.Player.MapCycle?.currentMapName.Value);

    public void OnMapChange(string? oldValue, string? newValue) => OnUpdateUI();

    protected override void OnUpdateUI()
    {
        var current = context.Player.MapCycle?.currentMapName.Value;
        string name;
        if (_friendlyMapName.Length == 0 && string.IsNullOrEmpty(current))
        {
            ShowFx("forest");
            if (currentMap != null)
                UI.GetSpriteAsync("img_map_forest", UI.SpriteCategory.Image, currentMap);
            SetName("forest");
            return;
        }
        name = _friendlyMapName.Length == 0 ? current! : _friendlyMapName;
        if (currentMap != null)
            UI.GetSpriteAsync("img_global_map_" + name, UI.SpriteCategory.Image, currentMap);
        ShowFx(name);
        _currentShownMap = name;
        SetName(name);
    }

    private void SetName(string map)
    {
        if (mapName != null)
        {
            mapName.text = context.Texts.Text("map_name_" + map);
            if (MaterialOf(map) is { } material)
                mapName.topMaterial = material;
        }
        mapAsianMaterialControl?.UpdateMaterialForAsianLanguague();
    }

    internal FontMaterial? MaterialOf(string? map) => map switch
    {
        "forest" => forestMaterial,
        "winter" => winterMaterial,
        "urban" => urbanMaterial,
        "desert" => desertMaterial,
        _ => null,
    };

    private void ShowFx(string? map)
    {
        forestMapFx?.SetActive(map == "forest");
        winterMapFx?.SetActive(map == "winter");
        urbanMapFx?.SetActive(map == "urban");
        desertMapFx?.SetActive(map == "desert");
    }

    public void OnMapClick()
    {
        UI.PlayUISound(static s => s.menuUIClickSelection);
        if (detailsTemplate != null)
            context.Screens.AddWindow(WindowsManager.MenuLayer.Popup, Clone(detailsTemplate, context), showBackground: false, keepCurrent: false);
    }

    /// <summary>The countdown to the next map.</summary>
    public sealed class UpdateTimer : ContextState<HubMapControl>
    {
        public override Result Update()
        {
            var c = Context;
            c._countdown.Write(c.cycleTimerText, c.context);
            return Result.Continue;
        }
    }
}

/// <summary>
/// The text of the time left before the rotation's next map, written only when its second changes so that a
/// steady frame allocates nothing.
/// </summary>
public sealed class MapCountdown
{
    private readonly CountdownText _text = new();

    public void Reset(ScreenContext.ITexts texts) => _text.Reset(texts.Text("map_cycle_next"));

    public void Write(LayeredTextControl? target, ScreenContext context)
    {
        if (target == null)
            return;
        var next = context.Player.MapCycle?.NextSeconds ?? default;
        var remaining = Utils.ToTimeSpan(next);
        var seconds = remaining.Ticks > 0 ? (long)Math.Ceiling(remaining.TotalSeconds) : 0;
        if (!_text.Changed(seconds))
            return;
        if (seconds > 0)
            _text.Write(target, seconds);
        else
            target.text = context.Texts.Text("next_map_soon");
    }
}
