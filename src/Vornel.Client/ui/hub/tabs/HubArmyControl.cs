using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the army tab on a faction, with its collection.</summary>
public class HubArmyControl : HubTabHostControl
{
    public DeckEditorCollectionControl? collection;

    protected override void Initialize()
    {
        base.Initialize();
        collection?.ManualInitialize();
    }

    protected override void OnUpdateUI()
    {
        if (subtitle != null && data is Faction faction)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
    }

    public const string TemplatePath = TAB_FOLDER + "HubArmyControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (army, stage) = Host<HubArmyControl>(root, "tab_army", "");
        army.collection = UiKit.Fill(stage.Transform, "Collection").AddComponent<DeckEditorCollectionControl>();
    }
}
