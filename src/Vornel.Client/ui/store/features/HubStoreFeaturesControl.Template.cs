using Vornel.Engine;

namespace Vornel;

public partial class HubStoreFeaturesControl
{
    public const string TemplatePath = StoreKit.FOLDER + "HubStoreFeaturesControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        root.AddComponent<HubStoreFeaturesControl>();
        UITemplates.AddTransition(root, popup: false);
    }
}
