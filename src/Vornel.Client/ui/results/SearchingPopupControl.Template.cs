using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;

namespace Vornel;

// The searching popup's template: a full screen with the two faction pictures behind the teams, the caption on
// top, the players' rows left and right of the versus mark, the map, the state line and the cancel button.
public partial class SearchingPopupControl
{
    public const int SLOTS = 6;

    public static SearchingPopupControl Template()
    {
        var template = Templates.Find(TemplatePath) ?? Templates.Register(TemplatePath, Build, rectRoot: true);
        return TemplateOf<SearchingPopupControl>(template);
    }

    private static void Build(SceneObject root)
    {
        root.Name = "SearchingPopupControl";
        UiLayout.Fill(root.RectTransform!);
        var popup = root.AddComponent<SearchingPopupControl>();
        var bg = UITemplates.Panel(HubUi.Fill(root.Transform, "Background"), HubArt.Backdrop);
        bg.RaycastTarget = true;
        popup.background = bg;
        popup.normalBg = new Material(BuiltInShaders.UiDefault, "SearchingBackground");
        popup.vipBg = new Material(BuiltInShaders.UiDefault, "SearchingBackgroundVip") { Color = new Color(1f, 0.88f, 0.62f) };
        bg.Material = popup.normalBg;
        UITemplates.AddTransition(root, popup: false);

        var factions = HubUi.Fill(root.Transform, "FactionsMatching");
        popup.faction1Img = FactionArt(factions.Transform, "Faction1", -380);
        popup.faction2Img = FactionArt(factions.Transform, "Faction2", 380);
        popup.factionsMatching = factions;

        var content = HubUi.Fill(root.Transform, "Content");
        var layout = content.AddComponent<VerticalLayout>();
        layout.Alignment = ChildAlignment.UpperCenter;
        layout.Spacing = 20;
        layout.Padding = new Padding(0, 0, 40, 0);
        popup.contentLayoutGroup = layout;
        var info = HubUi.At(content.Transform, "MatchPlayerInfo", HubUi.TopLeft, Vector2.Zero, new Vector2(700, 90));
        popup.matchPlayerInfoRect = info;
        var type = HubUi.Centered(info.Transform, "MatchType", HubUi.Center, Vector2.Zero, new Vector2(560, 70));
        HubUi.Panel(type, HubArt.PanelDark);
        popup.matchType = type;
        popup.typeText = HubUi.Layered(HubUi.Fill(type.Transform, "Caption"), "", 36, HubArt.Gold);

        var teams = HubUi.At(content.Transform, "Teams", HubUi.TopLeft, Vector2.Zero, new Vector2(1100, 330));
        popup.teamUser = Column(teams.Transform, "TeamUser", -300);
        popup.teamOpponent = Column(teams.Transform, "TeamOpponent", 300);
        var friendly = HubUi.Centered(teams.Transform, "Friendly", HubUi.Center, new Vector2(0, -130), new Vector2(1080, 90));
        var row = friendly.AddComponent<HorizontalLayout>();
        row.Spacing = 8;
        row.Alignment = ChildAlignment.MiddleCenter;
        popup.friendlyRect = friendly.RectTransform;
        var vs = HubUi.Centered(teams.Transform, "Versus", HubUi.Center, new Vector2(0, 10), new Vector2(140, 140));
        HubUi.Icon(vs, HubArt.Disc, HubArt.Danger);
        HubUi.Layered(HubUi.Fill(vs.Transform, "Text"), "VS", 56, Color.White);
        popup.vsImage = vs;
        popup.playerControls = new SearchingPopupPlayerControl[SLOTS];
        for (var i = 0; i < SLOTS; i++)
            popup.playerControls[i] = Slot(i < SLOTS / 2 ? popup.teamUser : popup.teamOpponent, i);

        var search = HubUi.Centered(root.Transform, "SearchIcon", HubUi.Bottom, new Vector2(-220, 160), new Vector2(48, 48));
        popup.searchIcon = HubUi.Icon(search, HubArt.Gear, HubArt.Gold);
        var ar = HubUi.Centered(root.Transform, "ArIcon", HubUi.TopRight, new Vector2(-50, -50), new Vector2(48, 48));
        popup.arIcon = HubUi.Icon(ar, HubArt.Disc, HubArt.GemBlue);
        ar.SetActive(false);
        var state = HubUi.Centered(root.Transform, "SearchState", HubUi.Bottom, new Vector2(30, 160), new Vector2(600, 50));
        popup.searchStateText = HubUi.Layered(state, "", 32, Color.White);

        popup.hubMapControl = MapPanel(root.Transform);

        var cancel = HubUi.Centered(root.Transform, "Cancel", HubUi.Bottom, new Vector2(0, 70), new Vector2(260, 76));
        popup.cancelButton = HubUi.Button(cancel.Transform, "CancelButton", HubUi.Center, Vector2.Zero, new Vector2(250, 68), HubArt.Danger, "", 30);
        popup.cancelButtonText = popup.cancelButton.buttonLayerdText;
        popup.cancelContainer = cancel;
        var copy = HubUi.Centered(root.Transform, "CopyLink", HubUi.Bottom, new Vector2(400, 70), new Vector2(220, 60));
        popup.copyLinkButton = HubUi.Button(copy.Transform, "CopyLinkButton", HubUi.Center, Vector2.Zero, new Vector2(210, 56), HubArt.Panel, "Copy link", 22);
        popup.copyLinkContainer = copy;
        copy.SetActive(false);
    }

    private static Image FactionArt(Transform parent, string name, float x)
    {
        var obj = HubUi.Centered(parent, name, HubUi.Center, new Vector2(x, 0), new Vector2(420, 420));
        var image = HubUi.Icon(obj, HubArt.Disc, new Color(1, 1, 1, 0.35f));
        image.Enabled = false;
        return image;
    }

    private static RectTransform Column(Transform parent, string name, float x)
    {
        var obj = HubUi.Centered(parent, name, HubUi.Center, new Vector2(x, -10), new Vector2(420, 260));
        var layout = obj.AddComponent<VerticalLayout>();
        layout.Spacing = 10;
        layout.Alignment = ChildAlignment.MiddleCenter;
        return obj.RectTransform!;
    }

    private static SearchingPopupPlayerControl Slot(RectTransform parent, int index)
    {
        var obj = HubUi.At(parent.Transform, "Player" + index, HubUi.TopLeft, Vector2.Zero, new Vector2(400, 76));
        var control = obj.AddComponent<SearchingPopupPlayerControl>();
        var bg = UITemplates.Panel(obj, Color.White);
        bg.Sprite = HubArt.Tile("slot", HubArt.Panel);
        bg.Mode = ImageMode.Sliced;
        bg.RaycastTarget = false;
        control.bg = bg;
        control.factionIcon = HubUi.Icon(HubUi.Centered(obj.Transform, "Faction", HubUi.Left, new Vector2(44, 0), new Vector2(58, 58)), HubArt.FactionEmblem(null));
        control.factionIcon.SceneObject.SetActive(false);
        var nameObj = HubUi.Centered(obj.Transform, "Name", HubUi.Center, new Vector2(40, 0), new Vector2(300, 56));
        control.playerName = HubUi.Layered(nameObj, "...", 30, Color.White);
        foreach (var layer in control.playerName.textLayers)
            layer.RichText = false;
        control.foreignPlayerName = HubUi.Plain(HubUi.Fill(nameObj.Transform, "Fallback"), 30, Color.White);
        var font = TextDefaults.DefaultFont;
        if (font != null)
        {
            control.selfMat = FontMaterialPresets.Find(font, font.Name + " Yellow");
            control.normalMat = FontMaterialPresets.Find(font, font.Name + " White");
        }
        return control;
    }

    private static HubMapControl MapPanel(Transform parent)
    {
        var obj = HubUi.Centered(parent, "HubMapControl", new Vector2(0, 0), new Vector2(170, 80), new Vector2(280, 100));
        HubUi.Panel(obj, HubArt.PanelDark);
        obj.AddComponent<Engine.UI.Button>();
        var map = obj.AddComponent<HubMapControl>();
        map.mapButton = obj.AddComponent<ButtonController>();
        HubUi.Layered(HubUi.Centered(obj.Transform, "Caption", HubUi.Top, new Vector2(0, -22), new Vector2(260, 30)), "MAP", 20, HubArt.DimText);
        map.mapName = HubUi.Layered(HubUi.Centered(obj.Transform, "Name", HubUi.Center, new Vector2(0, -12), new Vector2(260, 44)), "", 30, Color.White);
        return map;
    }
}
