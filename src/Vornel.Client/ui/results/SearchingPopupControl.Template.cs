/*
 * Builds the searching popup's object tree in code and stores its parts in the fields that the
 * update code reads. Build adds the control to the root, then makes the background, faction
 * pictures, content column, state line, map and buttons; the helpers below make the pieces that
 * are repeated or stand alone. The team columns must exist before the slots, which need a parent.
 * Texts that depend on the match start empty or as dots, and parts that are not yet wanted start
 * hidden.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Results;

using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hub;

// The searching popup's template: a full screen with the two faction pictures behind the teams, the caption on
// top, the players' rows left and right of the versus mark, the map, the state line and the cancel button.
public partial class SearchingPopupControl
{
    /// <summary>
    /// The largest count GetPlayerCount returns, for "3v3", so each mode finds enough slots.
    /// </summary>
    public const int SLOTS = 6;

    [UiTemplate(TemplatePath, typeof(UIReferences), nameof(UIReferences.searchingPopupControl))]
    private static void Build(SceneObject root)
    {
        root.Name = "SearchingPopupControl";
        UiKit.Fill(root.RectTransform!);
        var popup = root.AddComponent<SearchingPopupControl>();
        var bg = UiKit.Flat(UiKit.Fill(root.Transform, "Background"), Palette.Backdrop);
        bg.RaycastTarget = true;
        popup.background = bg;
        // Both materials are made up front because ApplyBackground swaps between them whenever the
        // player's vip state changes. The normal one is set here so that the background has a
        // material before the first frame.
        popup.normalBg = new Material(BuiltInShaders.UiDefault, "SearchingBackground");
        popup.vipBg = new Material(BuiltInShaders.UiDefault, "SearchingBackgroundVip") { Color = new Color(1f, 0.88f, 0.62f) };
        bg.Material = popup.normalBg;
        UITemplates.AddTransition(root, popup: false);

        var factions = UiKit.Fill(root.Transform, "FactionsMatching");
        // Faction1 lies left, behind TeamUser, and Faction2 right, behind TeamOpponent.
        // GetFactionSprites relies on these sides when it mirrors the art.
        popup.faction1Img = FactionArt(factions.Transform, "Faction1", -380);
        popup.faction2Img = FactionArt(factions.Transform, "Faction2", 380);
        popup.factionsMatching = factions;

        var content = UiKit.Fill(root.Transform, "Content");
        var layout = content.AddComponent<VerticalLayout>();
        layout.Alignment = ChildAlignment.UpperCenter;
        layout.Spacing = 20;
        // The Top value lasts only until OnUpdateUI, which replaces it with 0 or
        // topMarginWithoutInfo.
        layout.Padding = new Padding(0, 0, 40, 0);
        popup.contentLayoutGroup = layout;
        // The caption sits in MatchType and MatchType in this block, so hiding either one also
        // makes typeText inactive in the hierarchy.
        var info = UiKit.At(content.Transform, "MatchPlayerInfo", UiKit.TopLeft, Vector2.Zero, new Vector2(700, 90));
        popup.matchPlayerInfoRect = info;
        var type = UiKit.Centered(info.Transform, "MatchType", UiKit.Center, Vector2.Zero, new Vector2(560, 70));
        UiKit.Panel(type, Palette.PanelDark);
        popup.matchType = type;
        popup.typeText = UiKit.Layered(UiKit.Fill(type.Transform, "Caption"), "", 36, Palette.Gold);

        var teams = UiKit.At(content.Transform, "Teams", UiKit.TopLeft, Vector2.Zero, new Vector2(1100, 330));
        // The columns are 420 wide and centred at -300 and 300, so their inner edges lie at -90
        // and 90. The versus mark, 140 wide, fits between them from -70 to 70.
        popup.teamUser = Column(teams.Transform, "TeamUser", -300);
        popup.teamOpponent = Column(teams.Transform, "TeamOpponent", 300);
        // Stays empty until PlacePlayerControls moves the slots here for a friendly match.
        var friendly = UiKit.Centered(teams.Transform, "Friendly", UiKit.Center, new Vector2(0, -130), new Vector2(1080, 90));
        var row = friendly.AddComponent<HorizontalLayout>();
        row.Spacing = 8;
        row.Alignment = ChildAlignment.MiddleCenter;
        popup.friendlyRect = friendly.RectTransform;
        var vs = UiKit.Centered(teams.Transform, "Versus", UiKit.Center, new Vector2(0, 10), new Vector2(140, 140));
        UiKit.Icon(vs, HubArt.Disc, Palette.Danger);
        UiKit.Layered(UiKit.Fill(vs.Transform, "Text"), "VS", 56, Color.White);
        popup.vsImage = vs;
        popup.playerControls = new SearchingPopupPlayerControl[SLOTS];
        // The parent given here is provisional: slots 0 to 2 start left and 3 to 5 right, and
        // PlacePlayerControls moves them by mode. In "1v1" slot 1 goes to the right.
        for (var i = 0; i < SLOTS; i++)
            popup.playerControls[i] = Slot(i < SLOTS / 2 ? popup.teamUser : popup.teamOpponent, i);

        var search = UiKit.Centered(root.Transform, "SearchIcon", UiKit.Bottom, new Vector2(-220, 160), new Vector2(48, 48));
        popup.searchIcon = UiKit.Icon(search, HubArt.Gear, Palette.Gold);
        var ar = UiKit.Centered(root.Transform, "ArIcon", UiKit.TopRight, new Vector2(-50, -50), new Vector2(48, 48));
        popup.arIcon = UiKit.Icon(ar, HubArt.Disc, Palette.GemBlue);
        // Start decides whether it shows, from ARController.IsArPositionSet.
        ar.SetActive(false);
        var state = UiKit.Centered(root.Transform, "SearchState", UiKit.Bottom, new Vector2(30, 160), new Vector2(600, 50));
        popup.searchStateText = UiKit.Layered(state, "", 32, Color.White);

        popup.hubMapControl = MapPanel(root.Transform);

        var cancel = UiKit.Centered(root.Transform, "Cancel", UiKit.Bottom, new Vector2(0, 70), new Vector2(260, 76));
        // The label is empty because Start writes the translated "cancel" into cancelButtonText.
        popup.cancelButton = UiKit.Button(cancel.Transform, "CancelButton", UiKit.Center, Vector2.Zero, new Vector2(250, 68), Palette.Danger, "", 30);
        popup.cancelButtonText = popup.cancelButton.buttonLayerdText;
        // Greyed while the search can no longer be cancelled (the match found, the battle loading).
        popup.cancelButton.desaturate = new Material(BuiltInShaders.UiGrey, "CancelOff");
        // UpdateCancelButton hides this container but greys the button itself, so visible and
        // enabled stay separate.
        popup.cancelContainer = cancel;
        var copy = UiKit.Centered(root.Transform, "CopyLink", UiKit.Bottom, new Vector2(400, 70), new Vector2(220, 60));
        popup.copyLinkButton = UiKit.Button(copy.Transform, "CopyLinkButton", UiKit.Center, Vector2.Zero, new Vector2(210, 56), Palette.Panel, "Copy link", 22);
        popup.copyLinkContainer = copy;
        // Hidden until ShowChallengeButton has a link to offer.
        copy.SetActive(false);
    }

    private static Image FactionArt(Transform parent, string name, float x)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, 0), new Vector2(420, 420));
        var image = UiKit.Icon(obj, HubArt.Disc, new Color(1, 1, 1, 0.35f));
        // Keeps the disc from being drawn before SetFactionArt asks for the real picture. This
        // switches off the component only; GetFactionSprites switches the whole object.
        image.Enabled = false;
        return image;
    }

    private static RectTransform Column(Transform parent, string name, float x)
    {
        var obj = UiKit.Centered(parent, name, UiKit.Center, new Vector2(x, -10), new Vector2(420, 260));
        var layout = obj.AddComponent<VerticalLayout>();
        // Three slots of 76 with two gaps of 10 take 248, which fits the column's height of 260.
        layout.Spacing = 10;
        layout.Alignment = ChildAlignment.MiddleCenter;
        return obj.RectTransform!;
    }

    private static SearchingPopupPlayerControl Slot(RectTransform parent, int index)
    {
        var obj = UiKit.At(parent.Transform, "Player" + index, UiKit.TopLeft, Vector2.Zero, new Vector2(400, 76));
        var control = obj.AddComponent<SearchingPopupPlayerControl>();
        // White leaves the tile's own colours as they are, so SetActiveBackground can dim the slot
        // through alpha alone.
        var bg = UiKit.Flat(obj, Color.White);
        bg.Sprite = HubArt.Tile("slot", Palette.Panel);
        bg.Mode = ImageMode.Sliced;
        bg.RaycastTarget = false;
        control.bg = bg;
        control.factionIcon = UiKit.Icon(UiKit.Centered(obj.Transform, "Faction", UiKit.Left, new Vector2(44, 0), new Vector2(58, 58)), HubArt.FactionEmblem(null));
        control.factionIcon.SceneObject.SetActive(false);
        // Centred 40 right of the middle, the name spans 90 to 390 of the slot's 400 and clears
        // the icon, which ends at 73.
        var nameObj = UiKit.Centered(obj.Transform, "Name", UiKit.Center, new Vector2(40, 0), new Vector2(300, 56));
        control.playerName = UiKit.Layered(nameObj, "...", 30, Color.White);
        // Player names are free text, so markup in them must appear as typed and not be applied as
        // formatting.
        foreach (var layer in control.playerName.textLayers)
            layer.RichText = false;
        // Fills the same rectangle as the layered name, so only one of the two may hold text at a
        // time.
        control.foreignPlayerName = UiKit.Plain(UiKit.Fill(nameObj.Transform, "Fallback"), 30, Color.White);
        var font = TextDefaults.DefaultFont;
        // Without a default font both materials stay null, and SetName then leaves the name's
        // material alone.
        if (font != null)
        {
            control.selfMat = FontMaterialPresets.Find(font, font.Name + " Yellow");
            control.normalMat = FontMaterialPresets.Find(font, font.Name + " White");
        }
        return control;
    }

    private static HubMapControl MapPanel(Transform parent)
    {
        // Anchored to the bottom left corner and centred at (170, 80), the panel keeps 30 units
        // from both edges.
        var obj = UiKit.Centered(parent, "HubMapControl", new Vector2(0, 0), new Vector2(170, 80), new Vector2(280, 100));
        UiKit.Panel(obj, Palette.PanelDark);
        obj.AddComponent<Engine.UI.Button>();
        var map = obj.AddComponent<HubMapControl>();
        // Start makes this button non-interactable, so in this popup the map is only shown.
        map.mapButton = obj.AddComponent<ButtonController>();
        UiKit.Keyed(UiKit.Layered(UiKit.Centered(obj.Transform, "Caption", UiKit.Top, new Vector2(0, -22), new Vector2(260, 30)), "MAP", 20, Palette.DimText), "map");
        map.mapName = UiKit.Layered(UiKit.Centered(obj.Transform, "Name", UiKit.Center, new Vector2(0, -12), new Vector2(260, 44)), "", 30, Color.White);
        return map;
    }
}
