using Vornel.Engine;

namespace Vornel.Tests;

/// <summary>The stored settings the text adjustments read: the quality level and the interface language.</summary>
[Collection(GlobalState.Name)]
public class LayeredTextSettingsTests
{
    [Fact]
    public void Quality_level_defaults_to_high_and_is_stored_once_read()
    {
        using var scope = new LayeredTextScope();
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        Assert.False(scope.Settings.HasKey("qualityValue"));

        Assert.Equal(QualityManager.HIGH_QUALITY, manager.QualityPref);
        Assert.Equal(2, scope.Settings.GetInt("qualityValue", -1));

        // Read once: later changes of the store go unseen until the level is written.
        scope.Settings.SetInt("qualityValue", 0);
        Assert.Equal(QualityManager.HIGH_QUALITY, manager.QualityPref);
        manager.QualityPref = QualityManager.MEDIUM_QUALITY;
        Assert.Equal(1, scope.Settings.GetInt("qualityValue", -1));
        Assert.Equal(QualityManager.MEDIUM_QUALITY, manager.QualityPref);

        var second = new SceneObject("Game").AddComponent<QualityManager>();
        Assert.Equal(QualityManager.MEDIUM_QUALITY, second.QualityPref);
    }

    [Fact]
    public void Quality_changes_reach_every_listener()
    {
        using var scope = new LayeredTextScope();
        var manager = new SceneObject("Game").AddComponent<QualityManager>();
        manager.RaiseQualityChange(1);
        var seen = new List<int>();
        manager.onQualityChange += seen.Add;
        manager.RaiseQualityChange(3);
        Assert.Equal(new[] { 3 }, seen);
    }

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
            scope.Settings.SetString("locale", "ar");
            Assert.Equal("ar", Game.Locale);

            scope.Settings.SetInt("locale", 3);
            Assert.Equal("de", Game.Locale);
            Assert.Equal("de", scope.Settings.GetString("locale"));
        }
        finally
        {
            DeviceInfo.SystemLanguage = previous;
        }
    }
}
