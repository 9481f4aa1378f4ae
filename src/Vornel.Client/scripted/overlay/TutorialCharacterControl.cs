using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Scripted;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The dialogue box: the speaker's portrait (the blue general on the left, every other speaker on the right), the
/// speaker's name in the faction's colour, the line and a continue label.
/// </summary>
public class TutorialCharacterControl : Control
{
    public RectTransform? content;
    public RectTransform? characterContent;
    public RectTransform? rightCharacter;
    public RectTransform? leftCharacter;
    public RectTransform? textContent;
    public Image? leftCharacterImage;
    public Image? rightCharacterImage;
    public TextLabel? bodyText;
    public LayeredTextControl? characterName;
    public LayeredTextControl? tapToContinue;
    public Image? background;
    public FontMaterial? redMaterial;
    public FontMaterial? blueMaterial;
    public FontMaterial? blackMaterial;

    // Mood slots: 0 happy, 1 angry, 2 thinking, 3 controlled (the general only).
    public Sprite?[] blGeneral = new Sprite?[4];
    public Sprite?[] rdAdmiral = new Sprite?[3];
    public Sprite?[] bkCommander = new Sprite?[3];
    public Sprite?[] blMission = new Sprite?[3];
    public Sprite?[] rdMission = new Sprite?[3];
    public Sprite?[] bkMission = new Sprite?[3];
    public Sprite?[] redSpy = new Sprite?[2];
    public Sprite?[] blackSpy = new Sprite?[3];
    public Sprite? blueTrucker;
    public Sprite? redUnknown;
    public Sprite? redSoldier;

    public int rightNameXPos = -363;
    public int leftNameXPos = 440;
    public int leftTextXPos = 400;
    public int rightTextXPos = -400;

    /// <summary>The portrait of each table slot the template leaves empty.</summary>
    private static readonly (Func<TutorialCharacterControl, Sprite?[]> table, string?[] names)[] Fallbacks =
    {
        (static c => c.blGeneral, new[] { "img_tutorial_general_happy", "img_tutorial_general_angry", "img_tutorial_general_question", "img_tutorial_general_controlled" }),
        (static c => c.rdAdmiral, new[] { "img_tutorial_admiral", "img_tutorial_admiral_mad", "img_tutorial_admiral_thinking" }),
        (static c => c.bkCommander, new[] { "img_tutorial_commander", "img_tutorial_commander_mad", "img_tutorial_commander_thinking" }),
        (static c => c.blMission, new[] { "img_missiongiver_blue_01", "img_missiongiver_blue_02", "img_missiongiver_blue_03" }),
        (static c => c.rdMission, new[] { "img_missiongiver_red_01", "img_missiongiver_red_02", "img_missiongiver_red_03" }),
        (static c => c.bkMission, new[] { "img_missiongiver_black_01", "img_missiongiver_black_02", "img_missiongiver_black_03" }),
        (static c => c.redSpy, new[] { "img_missiongiver_red_spy_01", "img_missiongiver_red_spy_02" }),
        (static c => c.blackSpy, new[] { "img_missiongiver_black_spy__01", "img_missiongiver_black_spy_02", "img_missiongiver_black_spy_03" }),
    };

    protected override void Initialize()
    {
        base.Initialize();
        if (tapToContinue != null)
            tapToContinue.text = context.Texts.Text("rankup_continue_tap", "Tap To Continue");
        if (bodyText != null)
            bodyText.LineSpacing = TutorialTexts.LineSpacing(context.Texts);
    }

    // A portrait the template leaves empty is looked up when its speaker first talks: most are painted on the spot,
    // a good part of a second for all of them, and a battle shows few.
    private Sprite? Portrait(Sprite?[] table, int slot)
    {
        if (table[slot] != null)
            return table[slot];
        foreach (var (of, names) in Fallbacks)
            if (ReferenceEquals(of(this), table) && slot < names.Length && names[slot] is { } name)
                table[slot] = UI.GetSprite(name, UI.SpriteCategory.Image);
        return table[slot];
    }

    private static Sprite? Portrait(ref Sprite? single, string name) => single ??= UI.GetSprite(name, UI.SpriteCategory.Image);

    /// <summary>Speaker, side, mood slot, name key and name colour of each known speaker id.</summary>
    private (bool left, Sprite? portrait, bool hasPortrait, string nameKey, FontMaterial? material)? Speaker(string? id, string? mood)
    {
        var slot = mood switch { "happy" => 0, "angry" => 1, "thinking" => 2, "controlled" => 3, _ => -1 };
        Sprite? Pick(Sprite?[] table, int moods) => slot >= 0 && slot < moods && slot < table.Length ? Portrait(table, slot) : null;
        bool Has(int moods) => slot >= 0 && slot < moods;
        return id switch
        {
            TutorialSequence.BLUE_GENERAL => (true, Portrait(blGeneral, slot >= 0 && slot < 4 ? slot : 0), true, "blue_faction_leader", blueMaterial),
            TutorialSequence.BLUE_MISSIONGIVER => (false, Pick(blMission, 3), Has(3), "blue_missiongiver", blueMaterial),
            TutorialSequence.BLACK_MISSIONGIVER => (false, Pick(bkMission, 3), Has(3), "black_missiongiver", blackMaterial),
            TutorialSequence.BLUE_TRUCKERTOM => (false, Portrait(ref blueTrucker, "img_missiongiver_blue_truckertom"), true, "blue_trucker", blueMaterial),
            TutorialSequence.BLACK_COMMANDER => (false, Pick(bkCommander, 3), Has(3), "black_faction_leader", blackMaterial),
            TutorialSequence.RED_SPY => (false, Pick(redSpy, 2), Has(2), "red_spy", redMaterial),
            TutorialSequence.RED_UNKNOWN => (false, Portrait(ref redUnknown, "img_missiongiver_red_spy_03"), true, "red_unknown", redMaterial),
            TutorialSequence.RED_SOLDIER => (false, Portrait(ref redSoldier, "img_missiongiver_redsoldier_01"), true, "red_soldier", redMaterial),
            TutorialSequence.RED_MISSIONGIVER => (false, Pick(rdMission, 3), Has(3), "red_missiongiver", redMaterial),
            TutorialSequence.RED_ADMIRAL => (false, Pick(rdAdmiral, 3), Has(3), "red_faction_leader", redMaterial),
            TutorialSequence.BLACK_SPY => (false, Pick(blackSpy, 3), Has(3), "black_spy", blackMaterial),
            _ => null,
        };
    }

    /// <summary>
    /// A known speaker switches the portrait side, the texts' places, the portrait of the mood (a mood the speaker
    /// has no picture for keeps the last one) and the name; an unknown one changes none of them.
    /// </summary>
    public void ShowCharacter(string? id, bool shown, string? emotion)
    {
        if (Speaker(id, emotion) is { } s)
        {
            leftCharacter?.SceneObject.SetActive(s.left);
            rightCharacter?.SceneObject.SetActive(!s.left);
            SetTextsPositions(!s.left);
            var image = s.left ? leftCharacterImage : rightCharacterImage;
            if (s.hasPortrait && image != null)
                image.Sprite = s.portrait;
            if (characterName != null)
            {
                characterName.text = context.Texts.Text(s.nameKey);
                if (s.material != null)
                    characterName.topMaterial = s.material;
            }
        }
        characterContent?.SceneObject.SetActive(shown);
        textContent?.SceneObject.SetActive(shown);
    }

    public void ShowText(bool shown, string? key)
    {
        textContent?.SceneObject.SetActive(shown);
        bodyText?.SceneObject.SetActive(shown);
        background?.SceneObject.SetActive(shown);
        tapToContinue?.SceneObject.SetActive(shown);
        if (shown && bodyText != null)
            bodyText.Text = key == null ? "" : context.Texts.Text(key);
    }

    /// <summary>Hides the continue label of a line that waits for something else than a tap on it.</summary>
    public void ShowTapToContinue(bool shown) => tapToContinue?.SceneObject.SetActive(shown);

    public void SetCharacterPosition(UIEnum.AnchorsPosition position) => TutorialTexts.Place(content, position);

    public void SetTextsPositions(bool portraitOnRight)
    {
        SetLocalX(characterName?.rectTransform, portraitOnRight ? rightNameXPos : leftNameXPos);
        SetLocalX(bodyText?.SceneObject.RectTransform, portraitOnRight ? rightTextXPos : leftTextXPos);
    }

    private static void SetLocalX(RectTransform? rt, float x)
    {
        if (rt == null)
            return;
        var p = rt.LocalPosition;
        rt.LocalPosition = new Vector3(x, p.Y, p.Z);
    }
}

/// <summary>What the tutorial text boxes share: their anchors and their line spacing.</summary>
public static class TutorialTexts
{
    /// <summary>Chinese and Japanese lines need room between them.</summary>
    public static float LineSpacing(ScreenContext.ITexts texts) => texts.Locale is "zh" or "ja" ? 12f : 0f;

    /// <summary>Sets the lower and upper anchors and the pivot to the position's point; other values change nothing.</summary>
    public static void Place(RectTransform? rt, UIEnum.AnchorsPosition position)
    {
        if (rt == null || (int)position < 0 || (int)position > 8)
            return;
        var point = position switch
        {
            UIEnum.AnchorsPosition.TopLeft => UIEnum.topLeftAnchors,
            UIEnum.AnchorsPosition.TopMiddle => UIEnum.topMidAnchors,
            UIEnum.AnchorsPosition.TopRight => UIEnum.topRightAnchors,
            UIEnum.AnchorsPosition.MiddleLeft => UIEnum.midLeftAnchors,
            UIEnum.AnchorsPosition.Middle => UIEnum.midAnchors,
            UIEnum.AnchorsPosition.MiddleRight => UIEnum.midRightAnchors,
            UIEnum.AnchorsPosition.BottomLeft => UIEnum.botLeftAnchors,
            UIEnum.AnchorsPosition.BottomMiddle => UIEnum.botMidAnchors,
            _ => UIEnum.botRightAnchors,
        };
        rt.AnchorMin = point;
        rt.AnchorMax = point;
        rt.Pivot = point;
    }
}

/// <summary>A plain message box at one of nine anchors, mirrored when it points from the right.</summary>
public class TutorialInfoControl : Control
{
    public TextLabel? text;
    public RectTransform? messageContent;
    public LayeredTextControl? tapToContinue;
    private readonly Vector3 _normalScale = Vector3.One;
    private readonly Vector3 _invertScale = new(-1, 1, 1);

    protected override void Initialize()
    {
        base.Initialize();
        if (tapToContinue != null)
            tapToContinue.text = context.Texts.Text("rankup_continue_tap", "Tap To Continue");
        if (text != null)
            text.LineSpacing = TutorialTexts.LineSpacing(context.Texts);
    }

    public void ShowInfoText(bool shown, string? key, UIEnum.AnchorsPosition position, bool isRight)
    {
        if (text != null)
            text.Text = string.IsNullOrEmpty(key) ? "" : context.Texts.Text(key);
        if (messageContent != null)
        {
            messageContent.SceneObject.SetActive(shown);
            messageContent.LocalScale = isRight ? _invertScale : _normalScale;
        }
        tapToContinue?.SceneObject.SetActive(shown);
        SetInfoPosition(position);
    }

    /// <summary>Hides the continue label of a box that waits for no tap.</summary>
    public void ShowTapToContinue(bool shown) => tapToContinue?.SceneObject.SetActive(shown);

    public void SetInfoPosition(UIEnum.AnchorsPosition position) => TutorialTexts.Place(messageContent, position);
}

/// <summary>A message box with a left and a right variant, each with its own text and picture.</summary>
public class TutorialZoomInfoControl : Control
{
    public RectTransform? allContent;
    public RectTransform? leftContent;
    public RectTransform? rightContent;
    public LayeredTextControl? leftTapToContinue;
    public LayeredTextControl? rightTapToContinue;
    public TextLabel? leftText;
    public TextLabel? rightText;
    public Image? leftImage;
    public Image? rightImage;

    protected override void Initialize()
    {
        base.Initialize();
        var tap = context.Texts.Text("rankup_continue_tap", "Tap To Continue");
        if (leftTapToContinue != null)
            leftTapToContinue.text = tap;
        if (rightTapToContinue != null)
            rightTapToContinue.text = tap;
        if (leftText != null)
            leftText.LineSpacing = TutorialTexts.LineSpacing(context.Texts);
        if (rightText != null)
            rightText.LineSpacing = TutorialTexts.LineSpacing(context.Texts);
    }

    public void ShowZoomInfo(bool shown, string? key, UIEnum.AnchorsPosition position, bool isRight)
    {
        SetInfoPosition(position);
        allContent?.SceneObject.SetActive(shown);
        leftContent?.SceneObject.SetActive(!isRight);
        rightContent?.SceneObject.SetActive(isRight);
        var side = isRight ? rightText : leftText;
        if (side != null)
            side.Text = string.IsNullOrEmpty(key) ? "" : context.Texts.Text(key);
    }

    public void SetInfoPosition(UIEnum.AnchorsPosition position) => TutorialTexts.Place(leftContent, position);
}
