/*
 * Checks the shared settings that layered text depends on: quality level, language, texts by key
 * and style tags. Quality and language are both kept in StoredSettings, but QualityManager
 * remembers the level after its first read, while Game.Locale sees a later change of the store.
 * Each test except the one for style tags, which compares constants, works on static state or
 * fresh objects. Static values that LayeredTextScope does not save, such as the system language
 * and the developer mode, are put back in a finally block.
 */
using Vornel.Engine.Objects;
using Vornel.Engine.Platform;

namespace Vornel.Tests;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Foundation;
using Vornel.Client.Ui.Framework;

/// <summary>What layered text reads of the root: the quality level, the interface language, the texts, the style tags.</summary>
[Collection(GlobalState.Name)]
public class LayeredTextSettingsTests
{
    [Fact]
    public void Quality_level_defaults_to_high_and_is_stored_once_read()
    {
        using var scope = new LayeredTextScope();
        // Its creation sets the menu's frame rate from the player's level, which reads (and stores) it.
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        // The fallback of -1 tells a stored 2 from a missing entry, so this shows that creating
        // the manager has already written the default.
        Assert.Equal(2, scope.Settings.GetInt("qualityValue", -1));

        Assert.Equal(QualityManager.HIGH_QUALITY, manager.QualityPref);
        Assert.Equal(2, scope.Settings.GetInt("qualityValue", -1));

        // Read once: later changes of the store go unseen until the level is written.
        scope.Settings.SetInt("qualityValue", 0);
        Assert.Equal(QualityManager.HIGH_QUALITY, manager.QualityPref);
        manager.QualityPref = QualityManager.MEDIUM_QUALITY;
        // Writing the level replaces the 0 put in the store behind the manager's back.
        Assert.Equal(1, scope.Settings.GetInt("qualityValue", -1));
        Assert.Equal(QualityManager.MEDIUM_QUALITY, manager.QualityPref);

        // A new manager has nothing remembered and takes the level 1 from the store.
        var second = new SceneObject("Game").AddComponent<QualityManager>();
        Assert.Equal(QualityManager.MEDIUM_QUALITY, second.QualityPref);
    }

    [Fact]
    public void Quality_changes_reach_every_listener()
    {
        using var scope = new LayeredTextScope();
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        // Raising the event with no listener must not throw, and the listener added afterwards
        // must not receive this 1.
        manager.RaiseQualityChange(1);
        var seen = new List<int>();
        manager.onQualityChange += seen.Add;
        manager.RaiseQualityChange(3);
        Assert.Equal(new[] { 3 }, seen);
    }

    /// <summary>
    /// The system's tr is stored as tk, the code this program uses. Languages it does not support,
    /// here ar and nl, become en.
    /// </summary>
    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("tr", "tk")]
    [InlineData("ja", "ja")]
    [InlineData("ar", "en")]
    [InlineData("nl", "en")]
    public void Language_comes_from_the_system_when_none_is_stored(string system, string expected)
    {
        using var scope = new LayeredTextScope();
        var previous = DeviceInfo.SystemLanguage;
        // This is static and not restored by the scope, hence the finally block.
        DeviceInfo.SystemLanguage = system;
        try
        {
            Assert.Equal(expected, Game.Locale);
            Assert.Equal(expected, scope.Settings.GetString("locale"));
            // Stored from then on: the system no longer counts.
            DeviceInfo.SystemLanguage = "fr";
            Assert.Equal(expected, Game.Locale);
        }
        finally
        {
            DeviceInfo.SystemLanguage = previous;
        }
    }

    /// <summary>
    /// The argument must be one of the program's own codes, so tk is accepted as it is. Unknown
    /// codes and null are stored as en.
    /// </summary>
    [Theory]
    [InlineData("ko", "ko")]
    [InlineData("tk", "tk")]
    [InlineData("ar", "en")]
    [InlineData("xx", "en")]
    [InlineData(null, "en")]
    public void Only_supported_languages_are_stored(string? code, string stored)
    {
        using var scope = new LayeredTextScope();
        Game.ChangeLanguage(code!);
        Assert.Equal(stored, scope.Settings.GetString("locale"));
        Assert.Equal(stored, Game.Locale);
    }

    [Fact]
    public void A_stored_language_is_read_as_it_stands_and_one_that_is_not_text_is_replaced()
    {
        using var scope = new LayeredTextScope();
        var previous = DeviceInfo.SystemLanguage;
        DeviceInfo.SystemLanguage = "de";
        try
        {
            // Writing to the store directly bypasses the check in ChangeLanguage, and reading does
            // not repeat it: ar comes back although it is not supported.
            scope.Settings.SetString("locale", "ar");
            Assert.Equal("ar", Game.Locale);

            // A number under this key counts as no language at all, so the system's de is used and
            // stored over it.
            scope.Settings.SetInt("locale", 3);
            Assert.Equal("de", Game.Locale);
            Assert.Equal("de", scope.Settings.GetString("locale"));
        }
        finally
        {
            DeviceInfo.SystemLanguage = previous;
        }
    }

    /// <summary>
    /// An empty text is a valid result and gets no brackets, while a value that is not text gives
    /// null. The fallback appears only in developer mode, in brackets as well; otherwise, or when
    /// it is null, the key is shown.
    /// </summary>
    [Theory]
    [InlineData("title", null, false, "Victory!")]
    [InlineData("empty", null, false, "")]
    [InlineData("number", null, false, null)]
    [InlineData("missing", "Fallback", false, "[missing]")]
    [InlineData("missing", "Fallback", true, "[Fallback]")]
    [InlineData("missing", null, true, "[missing]")]
    public void Texts_by_key_show_a_missing_key_in_brackets(string uid, string? fallback, bool devMode, string? expected)
    {
        var previous = Debug.IsDevMode;
        Debug.IsDevMode = () => devMode;
        try
        {
            var texts = new TextsManager();
            // Before any texts are set, every key counts as missing, even title.
            Assert.Equal("[" + uid + "]", texts.GetText(uid));
            Assert.False(texts.HasText("title"));
            texts.SetTexts(new Dictionary<string, object?> { ["title"] = "Victory!", ["empty"] = "", ["number"] = 3L });
            Assert.Equal(expected, texts.GetText(uid, fallback));
            Assert.True(texts.HasText("title"));
        }
        finally
        {
            Debug.IsDevMode = previous;
        }
    }

    /// <summary>
    /// The constant's name and the material's name put the colours in opposite order, so go by the
    /// value when choosing one.
    /// </summary>
    [Theory]
    [InlineData(StyleUtils.MATERIAL_WHITE_OUTLINE_BLACK, "Dimbo Regular SDF Black Outline White")]
    [InlineData(StyleUtils.MATERIAL_BLACK_OUTLINE_WHITE, "Dimbo Regular SDF White Outline Black")]
    [InlineData(StyleUtils.MATERIAL_RATING_APLUS, "Dimbo Regular SDF Rating A+")]
    public void Style_tags_name_the_font_in_quotes_and_the_material_bare(string tag, string material)
    {
        Assert.Equal("<font=\"Dimbo Regular SDF\" material=" + material + ">", tag);
    }
}
