using Vornel.Engine.UI.Text;

namespace Vornel.Tests.EndToEnd;

using Vornel.Client.App;
using Vornel.Client.Scripted;
using Vornel.Client.Ui.Framework;

/// <summary>A hub lesson's lines as the player reads them, and what the next press of the lesson must find in them.</summary>
internal static class LessonLines
{
    /// <summary>The player reads the line up now, then taps it; its text.</summary>
    public static string Read(ServerWorld w, string what)
    {
        w.Until(() => TutorialSequenceHelper.Of(ScreenContext.Root).IsWaitingForClick && Shown() != null, what);
        var text = Shown()!;
        w.TapLine(what);
        return text;
    }

    private static string? Shown() =>
        Game.UI!.tutorialControls!.GetCharacter() is { bodyText: { } line } && line.SceneObject.ActiveInHierarchy ? line.Text : null;

    /// <summary>What the element the lesson points at reads: its shown texts.</summary>
    public static List<string> Labels(string element)
    {
        var e = TutorialUIObject.GetUiObject(element)!;
        var texts = e.SceneObject.GetComponentsInChildren<LayeredTextControl>().Select(t => t.text)
            .Concat(e.SceneObject.GetComponentsInChildren<TextLabel>().Select(t => t.Text));
        return texts.Where(t => !string.IsNullOrWhiteSpace(t) && t.Any(char.IsLetter)).Select(t => t.Trim()).Distinct().ToList();
    }

    /// <summary>
    /// The line read before a press names the element pressed, by something it reads (an icon without words by the
    /// word given for it); then the player presses it.
    /// </summary>
    public static void Press(ServerWorld w, string line, string element, string? icon = null)
    {
        w.Until(() => TutorialUIObject.GetUiObject(element) is { } e && e.SceneObject.ActiveInHierarchy, "the element " + element);
        var labels = Labels(element);
        if (labels.Count == 0)
            labels.Add(icon ?? throw new InvalidOperationException(element + " shows no words: name its icon"));
        Assert.True(labels.Any(l => line.Contains(l, StringComparison.OrdinalIgnoreCase)),
            $"\"{line}\" does not name {element}, which reads \"{string.Join("\", \"", labels)}\"");
        w.Press(element);
    }
}
