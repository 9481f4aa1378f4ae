/*
 * Builds opening rich-text tags as compile-time constants, to be put in front of the text they
 * style. They contain no closing tag, so a caller that styles only part of a string has to end the
 * style itself.
 */
namespace Vornel.Client.Ui.Framework;

/// <summary>Rich-text tags that draw the following text with one of the UI font's material variants.</summary>
public static class StyleUtils
{
    /// <summary>
    /// Deliberately incomplete: it stops after "material=", so each constant below must add the
    /// material's name and the closing bracket.
    /// </summary>
    private const string FONT = "<font=\"Dimbo Regular SDF\" material=";

    /// <summary>
    /// The material's name lists the two colours in the reverse order of the constant's, as for
    /// MATERIAL_BLACK_OUTLINE_WHITE; the big-outline variants keep the same order.
    /// </summary>
    public const string MATERIAL_WHITE_OUTLINE_BLACK = FONT + "Dimbo Regular SDF Black Outline White>";
    public const string MATERIAL_WHITE_BIG_OUTLINE_BLACK = FONT + "Dimbo Regular SDF White Big Outline Black>";
    public const string MATERIAL_BLACK_OUTLINE_WHITE = FONT + "Dimbo Regular SDF White Outline Black>";
    public const string MATERIAL_GRAY_BIG_OUTLINE_BLACK = FONT + "Dimbo Regular SDF Gray Big Outline Black>";
    public const string MATERIAL_WHITE = FONT + "Dimbo Regular SDF White>";
    public const string MATERIAL_GRAY = FONT + "Dimbo Regular SDF Gray>";
    public const string MATERIAL_GREEN = FONT + "Dimbo Regular SDF Green>";
    public const string MATERIAL_YELLOW = FONT + "Dimbo Regular SDF Yellow>";
    public const string MATERIAL_YELLOW_BIG_OUTLINE_BLACK = FONT + "Dimbo Regular SDF Yellow Big Outline Black>";
    public const string MATERIAL_RATING_APLUS = FONT + "Dimbo Regular SDF Rating A+>";
    public const string MATERIAL_RATING_A = FONT + "Dimbo Regular SDF Rating A>";
    public const string MATERIAL_RATING_B = FONT + "Dimbo Regular SDF Rating B>";
    public const string MATERIAL_RATING_C = FONT + "Dimbo Regular SDF Rating C>";
    public const string MATERIAL_RATING_D = FONT + "Dimbo Regular SDF Rating D>";
    public const string MATERIAL_RATING_E = FONT + "Dimbo Regular SDF Rating E>";
    public const string MATERIAL_RATING_F = FONT + "Dimbo Regular SDF Rating F>";
}
