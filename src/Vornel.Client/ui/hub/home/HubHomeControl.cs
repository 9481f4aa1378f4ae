using System.Numerics;
using Vornel.Engine;

namespace Vornel;

/// <summary>Stand-in: the home tab; its tiles ask for a tab through <see cref="onFocus"/>.</summary>
public class HubHomeControl : HubTabHostControl
{
    public event Action<HubControl.Tab>? onFocus;

    public void Focus(HubControl.Tab tab) => Utils.Fire(onFocus, tab);

    public const string TemplatePath = TAB_FOLDER + "HubHomeControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        var (_, stage) = Host<HubHomeControl>(root, "tab_home", "hub_home_subtitle");
        var row = UiKit.Centered(stage.Transform, "Factions", UiKit.Center, new Vector2(0, -30), new Vector2(600, 180));
        var x = -200f;
        foreach (var faction in HubFactionsControl.FactionUids)
        {
            UiKit.Icon(UiKit.Centered(row.Transform, faction, UiKit.Center, new Vector2(x, 0), new Vector2(150, 150)), HubArt.FactionEmblem(faction));
            x += 200;
        }
    }
}
