using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the alliance tab; it remembers the sub-tab asked for.</summary>
public class HubAllianceControl : HubTabHostControl
{
    public AllianceMainControl.AllianceTab? mainTab;

    public void ChangeAllianceMainTab(AllianceMainControl.AllianceTab tab) => mainTab = tab;

    public const string TemplatePath = TAB_FOLDER + "HubAllianceControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root) => Host<HubAllianceControl>(root, "tab_alliance", "hub_coming_soon");
}
