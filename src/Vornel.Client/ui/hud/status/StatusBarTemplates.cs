/*
 * Builds the object trees of the small health bar over a unit and the larger one over a base. Both
 * builders run through Build, which picks its measures by isBase, lays out strip, pips, badge and
 * click area, and then hands the parts to the bar's control component. Pip makes one health point
 * with its sprites and a ClipPlayer, and the pips share one set of clips. Unit and Base look the
 * templates up again by the paths that the builders are tagged with.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Animation;
using Vornel.Engine.UI;
using Vornel.Engine.UI.Text;
using Vornel.Engine.Objects;

namespace Vornel.Client.Ui.Hud;

using Vornel.Client.Ui.Framework;

/// <summary>
/// The templates of the unit and base status bars: a dark rounded strip with a round level badge at its start
/// and a row of ten pips, each with its faction, mirror and over-heal looks and its five clips; the base bar adds
/// its hit points and its owner's name above the strip.
/// </summary>
public static class StatusBarTemplates
{
    /// <summary>
    /// The path serves both the UiTemplate attribute and the lookup in Unit(), so it must stay a
    /// compile-time constant and be changed only here.
    /// </summary>
    public const string UNIT_PATH = BattleHudTemplates.Folder + "PlayUnitStatusControl.prefab";
    public const string BASE_PATH = BattleHudTemplates.Folder + "PlayBaseStatusControl.prefab";
    public const int PIPS = 10;


    public static Template Unit() => Templates.Find(UNIT_PATH)!;

    public static Template Base() => Templates.Find(BASE_PATH)!;

    /// <summary>
    /// The attribute ties this builder to its path and to the named reference field; Build does the
    /// work, with the root itself as the content.
    /// </summary>
    [UiTemplate(UNIT_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playUnitStatusControl))]
    private static void BuildUnit(SceneObject root) => Build(root, isBase: false);

    [UiTemplate(BASE_PATH, typeof(UIInGameReferences), nameof(UIInGameReferences.playBaseStatusControl))]
    private static void BuildBase(SceneObject root) => Build(root, isBase: true);

    private static void Build(SceneObject root, bool isBase)
    {
        // A step is one more than the pip's width in both sizes (9 and 10, 4 and 5), which leaves
        // a gap of 1 between neighbours.
        float badge = isBase ? 30 : 14, pipW = isBase ? 9 : 4, pipH = isBase ? 14 : 7, step = isBase ? 10 : 5;
        var rt = root.RectTransform!;
        rt.SizeDelta = new Vector2(badge, badge);
        // The base's parts hang under an extra child, which its control receives as baseContent
        // and can handle apart from the root. A unit's parts sit on the root directly.
        var content = isBase ? UiKit.At(root.Transform, "BaseContent", new Vector2(0.5f), Vector2.Zero, new Vector2(badge, badge)) : root;

        // The strip's left edge lies at 0.3 of the badge size, inside the badge's half width of
        // 0.5, so the two overlap and no gap shows between them.
        var strip = UiKit.At(content.Transform, "Background", new Vector2(0.5f), new Vector2(badge * 0.3f, 0), new Vector2(26, pipH + 6),
            new Vector2(0, 0.5f));
        var background = UiKit.Flat(strip, Palette.StatusStrip);
        background.Sprite = UiSprites.Rounded(24, 16, 6);
        background.Mode = ImageMode.Sliced;
        background.RaycastTarget = false;

        var pips = new PlayHealthPointControl[PIPS];
        // Adding half a pip's width turns a left edge into a centre. For a unit the first centre
        // is 7 + 4 + 0 + 2 = 13 and the tenth is 58; for a base they are 23.5 and 113.5.
        for (var i = 0; i < PIPS; i++)
            pips[i] = Pip(content.Transform, i, new Vector2(badge * 0.5f + 4 + i * step + pipW / 2, 0), new Vector2(pipW, pipH));

        var disc = UiKit.At(content.Transform, "Badge", new Vector2(0.5f), Vector2.Zero, new Vector2(badge, badge));
        var discImage = UiKit.Flat(disc, Palette.StatusBadge);
        discImage.Sprite = UiSprites.Disc(32);
        discImage.RaycastTarget = false;
        // The digits' centres end up 1.1 digit widths apart, which leaves a tenth of a width
        // between them.
        var digit = new Vector2(badge * 0.34f, badge * 0.5f);
        var first = Digit(disc.Transform, "FirstNumber", new Vector2(-digit.X * 0.55f, 0), digit);
        var second = Digit(disc.Transform, "SecondNumber", new Vector2(digit.X * 0.55f, 0), digit);
        // The star takes the digits' place in the middle of the badge, so it starts inactive and
        // must not be shown together with them.
        var starObj = UiKit.At(disc.Transform, "Star", new Vector2(0.5f), Vector2.Zero, new Vector2(badge * 0.8f, badge * 0.8f));
        var star = UiKit.Flat(starObj, Palette.Overheal);
        star.Sprite = BattleHudArt.Star(32);
        star.RaycastTarget = false;
        starObj.SetActive(false);

        // The click area is centred on half the row's length: for a unit that is x = 25 with a
        // width of 64, from -7 to 57. The graphics around it are no raycast targets, which leaves
        // the taps to it.
        var catcherObj = UiKit.At(content.Transform, "ClickCatcher", new Vector2(0.5f), new Vector2(PIPS * step / 2f, 0),
            new Vector2(badge + PIPS * step, badge));
        var catcher = catcherObj.AddComponent<ClickCatcher>();

        // PlayBaseStatusControl is a PlayUnitStatusControl, so the branch sets only the base's own
        // fields and the shared ones are filled once below.
        PlayUnitStatusControl bar;
        if (isBase)
        {
            var baseBar = root.AddComponent<PlayBaseStatusControl>();
            baseBar.baseContent = content.Transform;
            baseBar.hpText = Text(content.Transform, "HpText", new Vector2(badge * 0.5f + 4, badge * 0.5f + 9), 15, Color.White);
            // The owner's name above the hit points: below the bar it would lie over the base itself.
            baseBar.playerName = Text(content.Transform, "PlayerName", new Vector2(badge * 0.5f + 4, badge * 0.5f + 30), 15, Color.White);
            var asian = UiKit.At(content.Transform, "AsianPlayerName", new Vector2(0.5f), new Vector2(badge * 0.5f + 4, badge * 0.5f + 30),
                new Vector2(200, 20), new Vector2(0, 0.5f));
            baseBar.asianPlayerName = asian.AddComponent<PlainText>();
            baseBar.asianPlayerName.RaycastTarget = false;
            bar = baseBar;
        }
        else
        {
            bar = root.AddComponent<PlayUnitStatusControl>();
        }
        bar.backGround = background;
        bar.healthPoints = pips;
        bar.firstNumber = first;
        bar.secondNumber = second;
        bar.starImage = star;
        bar.clickCatcher = catcher;
        // Comes to 12.8 for a unit and 16 for a base; the tick size is the pip step, so both must
        // follow any change to the pip spacing.
        bar.baseBackgroundXInitial = badge * 0.2f + 10;
        bar.baseBackgroundXTickSize = step;
    }

    private static Image Digit(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var obj = UiKit.At(parent, name, new Vector2(0.5f), at, size);
        var image = UiKit.Flat(obj, Color.White);
        image.RaycastTarget = false;
        return image;
    }

    private static LayeredTextControl Text(Transform parent, string name, Vector2 at, float size, Color color)
    {
        var obj = UiKit.At(parent, name, new Vector2(0.5f), at, new Vector2(200, 20), new Vector2(0, 0.5f));
        // With a shadow: white alone does not read on the snow board.
        return UiKit.Layered(obj, "", size, color, TextAlignment.MiddleLeft);
    }

    private static PlayHealthPointControl Pip(Transform parent, int index, Vector2 at, Vector2 size)
    {
        var obj = UiKit.At(parent, "HealthPoint" + index, new Vector2(0.5f), at, size);
        var image = UiKit.Flat(obj, Color.White);
        image.RaycastTarget = false;
        var pip = obj.AddComponent<PlayHealthPointControl>();
        pip.barImage = image;
        pip.blueSprite = BattleHudArt.Pip(Palette.Blue);
        pip.blueMirrorSprite = BattleHudArt.Pip(Palette.BlueMirror);
        pip.redSprite = BattleHudArt.Pip(Palette.Red);
        pip.redMirrorSprite = BattleHudArt.Pip(Palette.RedMirror);
        pip.blackSprite = BattleHudArt.Pip(Palette.Black);
        pip.blackMirrorSprite = BattleHudArt.Pip(Palette.BlackMirror);
        pip.overhealSprite = BattleHudArt.Pip(Palette.Overheal);
        pip.overhealMirrorSprite = BattleHudArt.Pip(Palette.OverhealMirror);
        var clips = obj.AddComponent<ClipPlayer>();
        clips.PlayAutomatically = false;
        // Clips are added under their own names, the PlayHealthPointControl constants, so the
        // control can ask for them by those constants.
        foreach (var clip in PipClips)
            clips.AddClip(clip, clip.Name);
        pip.anims = clips;
        return pip;
    }

    /// <summary>
    /// Filled at the first read of PipClips and then shared by the pips of both bars, so a change
    /// to one clip object would show on them all.
    /// </summary>
    private static AnimationClip[]? _clips;

    /// <summary>Full, a dimming flash, shrinking away, growing back, and a swell for over-heal.</summary>
    public static AnimationClip[] PipClips => _clips ??=
    [
        Clip(PlayHealthPointControl.DEFAULT, 0.01f, Curve.Constant(1), Curve.Constant(1)),
        Clip(PlayHealthPointControl.DAMAGE, 0.3f, new Curve((0, 1), (0.1f, 0.35f), (0.3f, 1)), Curve.Constant(1)),
        Clip(PlayHealthPointControl.DESTROY, 0.3f, Curve.Linear(0, 1, 0.3f, 0), Curve.Linear(0, 1, 0.3f, 0.2f)),
        Clip(PlayHealthPointControl.REGEN, 0.35f, Curve.Linear(0, 0, 0.2f, 1), new Curve((0, 0.2f), (0.25f, 1.2f), (0.35f, 1))),
        Clip(PlayHealthPointControl.OVERHEAL, 0.35f, Curve.Constant(1), new Curve((0, 1), (0.18f, 1.35f), (0.35f, 1))),
    ];

    /// <summary>
    /// The empty path aims both tracks at the object that carries the ClipPlayer, and one curve
    /// drives width and height alike. DESTROY ends at alpha 0 and scale 0.2, just where REGEN
    /// begins, so a lost pip can grow back without a jump.
    /// </summary>
    private static AnimationClip Clip(string name, float length, Curve alpha, Curve scale) => new(name,
        [new FloatTrack("", "Graphic.alpha", alpha), new VectorTrack("", VectorProperty.LocalScale, scale, scale)], length: length);
}
