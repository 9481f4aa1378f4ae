namespace Vornel;

/// <summary>
/// Stand-in for the application core's sound manager, to its contract: a one-shot by label, skipped for an empty
/// label or "None". Records the labels it was asked to play.
/// </summary>
public class SoundManager
{
    public readonly List<string> played = new();

    public void PlaySound(string? label)
    {
        if (string.IsNullOrEmpty(label) || label == "None")
            return;
        played.Add(label);
    }
}
