/*
 * Lays out two tutorial lines in each locale found in the game data folder and fails when one is
 * taller than its label. Locales turns the file names into test rows, and Shipped reads the raw
 * text of one key from a locale's file. The test then puts both texts into a HubWorld under their
 * own keys, shows them through the info box and the step line, and compares heights after two
 * steps.
 */
using System.Text.Json;
using Vornel.Engine;
using Vornel.Engine.UI.Text;
using Vornel.Tests.Data;
using Vornel.Tests.Hub;

namespace Vornel.Tests.Scripted;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>The lines that stand over a battle step without a tap fit their boxes in every shipped language.</summary>
[Collection(GlobalState.Name)]
public class LessonTextFitTests
{
    /// <summary>
    /// Cuts the prefix and the extension off each file name, so the prefix followed by "en.json"
    /// gives "en"; a new locale file becomes a row by itself.
    /// </summary>
    public static TheoryData<string> Locales => new(
        Directory.GetFiles(GameDataTests.Folder, StaticDataReferences.LocalePrefix + "*.json").Order(StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f)[StaticDataReferences.LocalePrefix.Length..]));

    private static string Shipped(string locale, string key)
    {
        // GetProperty throws on a missing key, so a locale that lacks either line fails here
        // instead of passing with an empty label.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameDataTests.Folder, StaticDataReferences.LocalePrefix + locale + ".json")));
        return doc.RootElement.GetProperty("texts").GetProperty(key).GetString()!;
    }

    [Theory]
    [MemberData(nameof(Locales))]
    public void The_wait_box_and_the_refused_drag_line_fit_their_boxes(string locale)
    {
        using var w = new HubWorld();
        // The default font is static and may be set already; it is loaded only when nothing has
        // set it.
        TextDefaults.DefaultFont ??= Assets.Load<FontAsset>(FontHolder.DefaultFontPath);
        w.Text(("tutorial_tuto02_wait", Shipped(locale, "tutorial_tuto02_wait")), ("tutorial_tuto01_squad_more", Shipped(locale, "tutorial_tuto01_squad_more")));
        var controls = Game.UI!.tutorialControls!;
        var box = controls.GetInfoBox()!;
        box.ShowInfoText(true, "tutorial_tuto02_wait", UIEnum.AnchorsPosition.TopMiddle, false);
        TutorialSequenceHelper.Of(ScreenContext.Root).ShowStepLine(TutorialSequence.BLUE_GENERAL, "tutorial_tuto01_squad_more", TutorialSequence.ANGRY);
        w.Step(2);
        foreach (var (what, label) in new[] { ("the wait box", box.text!), ("the refused drag's line", controls.GetCharacter()!.bodyText!) })
        {
            // The label's own rect is the limit, so resizing the box in its template moves this
            // bound too.
            var room = label.SceneObject.RectTransform!.Rect.Height;
            Assert.True(label.PreferredHeight <= room, $"{locale}: {what} needs {label.PreferredHeight} of {room}: \"{label.Text}\"");
        }
    }
}
