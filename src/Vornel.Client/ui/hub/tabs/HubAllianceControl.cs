using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the alliance tab; it remembers the sub-tab asked for.</summary>
public class HubAllianceControl : HubTabHostControl
{
    /// <summary>A match offer left the feed (its id and type), for the screens that show it.</summary>
    public static event Action<string?, string?>? onRemoveMatchEvent;

    [ProcessReset]
    private static void ResetEvents() => onRemoveMatchEvent = null;

    /// <summary>Tells the screens that a match offer left the feed.</summary>
    public static void RaiseRemoveMatch(string? id, string? type) => Utils.Fire(onRemoveMatchEvent, id, type);

    public AllianceMainControl.AllianceTab? mainTab;

    public void ChangeAllianceMainTab(AllianceMainControl.AllianceTab tab) => mainTab = tab;

    public const string TemplatePath = TAB_FOLDER + "HubAllianceControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root) => Host<HubAllianceControl>(root, "tab_alliance", "hub_coming_soon");
}
