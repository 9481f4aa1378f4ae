using System.Globalization;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Client.Devtools;

using Vornel.Client.Foundation;

/// <summary>
/// The haptic test scene's component: plays a typed pattern (pause, vibration, repeated) through the native
/// utilities and the game's predefined haptic feedbacks.
/// </summary>
public class TestHaptic : Component
{
    public TextInput? dontVibrate;
    public TextInput? vibrate;
    public TextInput? repeat;

    protected override void Start() => PlatformUtils.Init();

    /// <summary>The typed pattern: repeat × (pause, vibration) in milliseconds, starting with a pause.</summary>
    public void Test() => PlatformUtils.Vibrate(Pattern(repeat?.Text, dontVibrate?.Text, vibrate?.Text));

    /// <summary>The pattern the fields give; a field that is not a whole number counts as 0.</summary>
    public static long[] Pattern(string? repeatText, string? pauseText, string? vibrateText)
    {
        var count = Parse(repeatText);
        long pause = Parse(pauseText), length = Parse(vibrateText);
        var pattern = new long[checked((int)checked(count * 2))];
        for (var i = 0; i < pattern.Length; i++)
            pattern[i] = i % 2 == 0 ? pause : length;
        return pattern;
    }

    public void PlayFeedback(int id) => HapticManager.PlayHapticFeedback((HapticManager.eFeedbackType)id);

    private static long Parse(string? text) =>
        long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
