using Vornel.Engine;

namespace Vornel;

// The store tab's template: its host, empty until the store's sections land.
public partial class HubStoreControl
{
    public const string TemplatePath = TAB_FOLDER + "HubStoreControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root) => Host<HubStoreControl>(root, "tab_store", "hub_coming_soon");
}
