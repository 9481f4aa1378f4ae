using Vornel.Engine.Animation;

namespace Vornel;

/// <summary>Stand-in until the PvP screens land: the current-map panel, showing the map's name.</summary>
public class HubMapControl : Control
{
    public ButtonController? mapButton;
    public LayeredTextControl? mapName;
    public StateAnimator? animator;

    /// <summary>The map shown; the map cycle's current one until a match names another.</summary>
    public string? shownMap;

    protected override void Initialize()
    {
        base.Initialize();
        Show(Game.MapCycle?.currentMapName.Value);
    }

    /// <summary>Shows that map as the match's map when it differs from the map cycle's.</summary>
    public void ChangeMap(string newMapName)
    {
        if (newMapName != Game.MapCycle?.currentMapName.Value)
            Show(newMapName);
    }

    private void Show(string? map)
    {
        shownMap = map;
        if (mapName != null)
            mapName.text = string.IsNullOrEmpty(map) ? "" : Game.Texts?.GetText("map_name_" + map) ?? map!;
    }
}
