using System.Numerics;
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

    protected override void Shutdown()
    {
        collection?.ManualShutdown();
        base.Shutdown();
    }

    protected override void OnUpdateUI()
    {
        if (subtitle != null && data is Faction faction)
            subtitle.text = Game.Texts?.GetText(faction.uid + "_faction_name") ?? faction.uid ?? "";
        collection?.Show(data as Faction);
    }

    public const string TemplatePath = TAB_FOLDER + "HubArmyControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (army, stage) = Host<HubArmyControl>(root, "tab_army", "");
        var cards = UiKit.Fill(stage.Transform, "Collection");
        cards.RectTransform!.OffsetMax = new Vector2(0, -130);
        army.collection = cards.AddComponent<DeckEditorCollectionControl>();
        army.collection.content = cards.RectTransform;
    }
}
