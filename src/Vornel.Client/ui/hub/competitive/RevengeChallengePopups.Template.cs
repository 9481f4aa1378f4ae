/*
 * Builds the object trees for the revenge toast, the challenge popup and the notice that a revenge
 * fell through, one Build method for each control. UiTemplate ties each method to a prefab path
 * and to a field of UIReferences. Build adds the control to the root first, then creates the
 * children and stores them in that control's fields, which the other half of the partial class
 * reads to fill in texts, pictures and button handlers. Labels and captions are left without
 * wording here, so a child that is not stored in its field stays blank.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hub;

using Vornel.Client.Ui.Framework;

// The toast on the notification bar: the challenger's banner and badge, the title and name, "tap for details";
// the whole toast is its button.
partial class RevengeNotificationControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/RevengeNotificationControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.revengeNotificationControl))]
    private static void Build(SceneObject root)
    {
        UiKit.Fill(root.RectTransform!);
        var n = root.AddComponent<RevengeNotificationControl>();
        var t = root.Transform;
        var press = UiKit.Fill(t, "Button");
        // An alpha of 0.01 leaves the fill practically invisible while giving the button a graphic
        // that covers the whole toast and can receive raycasts.
        UiKit.Flat(press, new Color(0, 0, 0, 0.01f)).RaycastTarget = true;
        press.AddComponent<Engine.UI.Button>();
        n.button = press.AddComponent<ButtonController>();
        n.opponentBanner = CompetitiveKit.Picture(t, "OpponentBanner", UiKit.Left, new Vector2(30, 0), new Vector2(44, 72));
        n.opponentBadge = CompetitiveKit.Picture(t, "OpponentBadge", UiKit.Left, new Vector2(84, 0), new Vector2(54, 54));
        // Offsets run to the centre of a rectangle, so title and name start on the same line: 280
        // - 320 / 2 = 120 and 250 - 260 / 2 = 120, just right of the badge, which ends at 84 + 54
        // / 2 = 111.
        n.revengeTitle = CompetitiveKit.Line(t, "RevengeTitle", UiKit.TopLeft, new Vector2(280, -20), new Vector2(320, 32), 23, Palette.Danger, TextAlignment.MiddleLeft);
        n.opponentName = CompetitiveKit.Line(t, "OpponentName", UiKit.BottomLeft, new Vector2(250, 20), new Vector2(260, 30), 21, Palette.Gold, TextAlignment.MiddleLeft);
        // Takes the same anchor, offset and size as opponentName, because RevengeChallenger.Show
        // passes both labels the same name. Move or resize the two together.
        n.asianName = UiKit.Plain(UiKit.Centered(t, "AsianName", UiKit.BottomLeft, new Vector2(250, 20), new Vector2(260, 30)), 20, Palette.Gold, TextAlignment.MiddleLeft);
        n.tapForDetailsText = CompetitiveKit.Line(t, "TapForDetailsText", UiKit.BottomRight, new Vector2(-80, 20), new Vector2(140, 28), 16, Palette.DimText, TextAlignment.MiddleRight);
    }
}

// The challenge: the challenger in the middle, the victory bonus under it, decline and accept at the bottom.
partial class RevengeChallengePopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/RevengeChallengePopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.revengeChallengePopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<RevengeChallengePopupControl>();
        p.title = CompetitiveKit.Window(root, new Vector2(720, 520), Palette.Panel, out _);
        var t = root.Transform;
        var foe = UiKit.Centered(t, "Challenger", UiKit.Top, new Vector2(0, -200), new Vector2(420, 200));
        UiKit.Panel(foe, Palette.PanelDark);
        // Children of the panel are placed relative to it, so moving the panel carries them along.
        // Banner and badge share x = 80, which puts the 76-wide badge on the 100-wide banner.
        p.opponentBanner = CompetitiveKit.Picture(foe.Transform, "OpponentBanner", UiKit.Left, new Vector2(80, 0), new Vector2(100, 160));
        p.opponentBadge = CompetitiveKit.Picture(foe.Transform, "OpponentBadge", UiKit.Left, new Vector2(80, 6), new Vector2(76, 76));
        p.opponentName = CompetitiveKit.Line(foe.Transform, "OpponentName", UiKit.Right, new Vector2(-124, 0), new Vector2(240, 44), 30, Palette.Gold, TextAlignment.MiddleLeft);
        p.asianName = UiKit.Plain(UiKit.Centered(foe.Transform, "AsianName", UiKit.Right, new Vector2(-124, 0), new Vector2(240, 44)), 28, Palette.Gold, TextAlignment.MiddleLeft);
        p.victoryBonusText = CompetitiveKit.Line(t, "VictoryBonusText", UiKit.Center, new Vector2(-70, -70), new Vector2(240, 36), 24, Palette.DimText, TextAlignment.MiddleRight);
        // Caption and amount read as one line: the right-aligned caption ends at -70 + 120 = 50
        // and the left-aligned amount starts at 130 - 70 = 60, a gap of 10.
        p.victoryBonus = CompetitiveKit.Line(t, "VictoryBonus", UiKit.Center, new Vector2(130, -70), new Vector2(140, 40), 30, Palette.Gold, TextAlignment.MiddleLeft);
        p.revengeArmyNotice = CompetitiveKit.Line(t, "RevengeArmyNotice", UiKit.Center, new Vector2(0, -118), new Vector2(640, 34), 19, Palette.DimText);
        (p.declineButton, p.declineButtonText) = CompetitiveKit.PressButton(t, "DeclineButton", UiKit.Bottom, new Vector2(-160, 62), new Vector2(240, 80), Palette.Danger, "", 30);
        (p.acceptButton, p.acceptButtonText) = CompetitiveKit.PressButton(t, "AcceptButton", UiKit.Bottom, new Vector2(160, 62), new Vector2(240, 80), Palette.Play, "", 30);
    }
}

// The revenge that fell through: a title, a line and the button back.
partial class RevengeUnavailablePopupControl
{
    public const string TemplatePath = "UI/Prefabs/Hub/Competitive/RevengeUnavailablePopupControl.prefab";

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.revengeUnavailablePopupControl))]
    private static void Build(SceneObject root)
    {
        var p = root.AddComponent<RevengeUnavailablePopupControl>();
        p.title = CompetitiveKit.Window(root, new Vector2(640, 360), Palette.Panel, out _);
        p.text = CompetitiveKit.Line(root.Transform, "Text", UiKit.Center, new Vector2(0, 10), new Vector2(580, 110), 24, Palette.Text);
        // Wrapping is switched on before the wording arrives in Initialize, so a long translation
        // can break into lines within the 580 width.
        p.text.enableWordWrapping = true;
        (p.backMainMenuButton, p.buttonText) = CompetitiveKit.PressButton(root.Transform, "BackMainMenuButton", UiKit.Bottom, new Vector2(0, 58), new Vector2(240, 76), Palette.Play, "", 30);
    }
}
