using Vornel.Engine;
using static Vornel.Client.Ui.Framework.SpritePainter;

namespace Vornel.Client.Ui.Boxes;

using Vornel.Client.Ui.Framework;

/// <summary>The boxes' own drawn pictures: a toy crate for the popups, the safes of the strongbox panel.</summary>
public static class BoxArt
{
    /// <summary>A crate seen from the front: a lid over a body, banded with brass.</summary>
    public static Sprite CratePicture => UiSprites.Painted("box:crate", "box_crate", 128, static p =>
    {
        var body = Palette.Rgb(206, 88, 66);
        var band = Palette.Rgb(236, 190, 80);
        p.Fill(RoundBox(0, -0.12f, 0.78f, 0.62f, 0.08f), Palette.Shade(body, 0.7f));
        p.Fill(RoundBox(0, -0.14f, 0.72f, 0.56f, 0.06f), body);
        p.Fill(RoundBox(0, 0.56f, 0.86f, 0.2f, 0.08f), Palette.Shade(body, 1.2f));
        p.Fill(RoundBox(0, -0.1f, 0.1f, 0.62f, 0.02f), band);
        p.Fill(RoundBox(0, 0.05f, 0.74f, 0.08f, 0.02f), band);
    });

    /// <summary>A safe of the goal's kind: steel with a dial, its frame in the kind's colour.</summary>
    public static Sprite Safe(string? kind) => UiSprites.Painted("box:safe:" + kind, "box_safe_" + kind, 128, p =>
    {
        var trim = kind switch
        {
            "rare" => Palette.Rare,
            "epic" => Palette.Epic,
            "legd" => Palette.Legendary,
            "gold" => Palette.Gold,
            _ => Palette.Common,
        };
        p.Fill(RoundBox(0, 0, 0.86f, 0.86f, 0.12f), Palette.Shade(trim, 0.75f));
        p.Fill(RoundBox(0, 0, 0.74f, 0.74f, 0.08f), Palette.Rgb(118, 122, 134));
        p.Fill(Circle(0, 0, 0.38f), Palette.Rgb(62, 64, 74));
        p.Fill(Circle(0, 0, 0.3f), trim);
        p.Fill(Circle(0, 0, 0.1f), Palette.Rgb(40, 40, 46));
        p.Fill(RoundBox(0.62f, 0, 0.06f, 0.22f, 0.03f), Palette.Rgb(60, 62, 70));
    });
}
