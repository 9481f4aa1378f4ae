/*
 * Builds the object tree of the PvP tab and stores its live pieces in the fields of a
 * HubPvpControl component. Build only lays things out: button captions start empty and no handler
 * is attached, since HubPvpControl.Initialize later sets the texts, binds the buttons and starts
 * the map and strongbox panels. The two classes also share object names, because Initialize finds
 * the faction emblems by the names given here.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Scripted;
using Vornel.Client.Ui.Boxes;
using Vornel.Client.Ui.Framework;

// The PvP tab: the map in rotation on the left with its countdown; on the right the quick match, the match
// settings with the chosen mode and factions, then the rankings and the replays.
partial class HubPvpControl
{
    public const string TemplatePath = HubTabHostControl.TAB_FOLDER + "HubPvpControl.prefab";

    [UiTemplate(TemplatePath)]
    private static void Build(SceneObject root)
    {
        root.Name = nameof(HubPvpControl);
        UiKit.Fill(root.RectTransform!);
        var pvp = root.AddComponent<HubPvpControl>();
        UITemplates.AddTransition(root, popup: false);
        pvp.hubMapControl = HubMapControl.Panel(root.Transform, UiKit.Center, new Vector2(-300, 80), new Vector2(600, 320), withCycle: true);

        var column = UiKit.Centered(root.Transform, "Column", UiKit.Center, new Vector2(330, 12), new Vector2(470, 500));
        (pvp.quickmatchButton, pvp.quickmatchText) = CompetitiveKit.PressButton(column.Transform, "QuickmatchButton", UiKit.Top,
            new Vector2(0, -70), new Vector2(450, 120), Palette.Play, "", 50);
        // Clear of the button's lower edge, which its press shadow thickens.
        pvp.quickMatchDesc = CompetitiveKit.Line(column.Transform, "QuickmatchDesc", UiKit.Top, new Vector2(0, -156), new Vector2(450, 30), 20, Palette.DimText);

        (pvp.settingsButton, pvp.matchSettingsText) = CompetitiveKit.PressButton(column.Transform, "SettingsButton", UiKit.Top,
            new Vector2(0, -228), new Vector2(450, 104), Palette.WidgetButton, "", 24);
        // The caption keeps clear of its neighbours: the mode picture and emblems reach 142 units
        // from the left, so the text starts at 146, and the gear takes 54 units on the right, so
        // the text stops 62 short.
        var caption = pvp.matchSettingsText.SceneObject.RectTransform!;
        caption.OffsetMin = new Vector2(146, 0);
        caption.OffsetMax = new Vector2(-62, 0);
        pvp.matchSettingsText.alignment = TextAlignment.MiddleLeft;
        TutorialUIObject.Register(pvp.settingsButton, "MatchSettingsButton");
        // Icons go under contentToMove, not under the button itself, so they follow whatever the
        // button does with that object.
        var content = pvp.settingsButton.contentToMove!.SceneObject.Transform;
        pvp.modesImage = CompetitiveKit.Picture(content, "ModesImage", UiKit.Left, new Vector2(48, 0), new Vector2(76, 76));
        var factions = UiKit.Centered(content, "FactionsList", UiKit.Left, new Vector2(112, 0), new Vector2(60, 80));
        var layout = factions.AddComponent<VerticalLayout>();
        layout.Alignment = ChildAlignment.MiddleCenter;
        layout.Spacing = -6;
        // Each emblem object is named by its faction uid. HubPvpControl.Initialize matches the
        // names "blue", "red" and "black", so renaming them would leave the summary unable to
        // switch them.
        foreach (var uid in PvpSettings.Factions)
            UiKit.Icon(UiKit.Centered(factions.Transform, uid, UiKit.Center, Vector2.Zero, new Vector2(34, 34)), HubArt.FactionEmblem(uid));
        pvp.factionsList = factions;
        // Sits on the same spot as the emblem list. UpdateSummary hides the emblems whenever this
        // marker is on, so the two do not overlap.
        var random = UiKit.Centered(content, "RandomImage", UiKit.Left, new Vector2(112, 0), new Vector2(50, 50));
        UiKit.Icon(random, HubArt.FactionEmblem(null));
        UiKit.Label(UiKit.Fill(random.Transform, "Mark"), "?", 30, Color.White);
        pvp.randomImage = random;
        UiKit.Icon(UiKit.Centered(content, "Gear", UiKit.Right, new Vector2(-34, 0), new Vector2(40, 40)), HubArt.Gear);
        pvp.settingsDesc = CompetitiveKit.Line(column.Transform, "SettingsDesc", UiKit.Top, new Vector2(0, -296), new Vector2(450, 30), 20, Palette.DimText);

        // Two 222-wide buttons centred at -114 and 114 leave a gap of 6 and together span the 450
        // of the buttons above.
        pvp.rankingsButton = UiKit.Button(column.Transform, "RankingsButton", UiKit.Top, new Vector2(-114, -372), new Vector2(222, 76),
            Palette.Shade(Palette.Gold, 0.75f), "", 26);
        pvp.rankingsText = pvp.rankingsButton.buttonLayerdText;
        pvp.replaysButton = UiKit.Button(column.Transform, "ReplaysButton", UiKit.Top, new Vector2(114, -372), new Vector2(222, 76),
            Palette.WidgetButton, "", 26);
        pvp.replaysText = pvp.replaysButton.buttonLayerdText;

        // Under the map: the hub's upgrade slots stand over the right-hand column's foot.
        pvp.strongbox = HubStrongboxControl.Panel(root.Transform, UiKit.Center, new Vector2(-300, -202));

        // Only the template is kept here; OnSettingsButton clones it for each opening. The popup's
        // template must therefore be findable when this tab is built.
        pvp.hubPvpSettingsControl = Control.TemplateOf<HubPvpSettingsControl>(Templates.Find(HubPvpSettingsControl.TemplatePath)!);
    }
}
