/*
 * Holds one mission's three difficulty flags and funnels a change in any of them into the single
 * Changed callback.
 */
namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>The player's progress on one campaign mission: which difficulties are done.</summary>
// Stand-in until the mission framework lands: what the profile and its queries use.
public class Mission : ServerObject, IObservableListChild
{
    public string? uid;
    public readonly ObservableProperty<bool> easy = new();
    public readonly ObservableProperty<bool> medium = new();
    public readonly ObservableProperty<bool> hard = new();

    public Mission(Dictionary<string, object?>? src)
    {
        // Runs before the handlers are attached, so the initial values do not reach
        // OnDifficultyChanged.
        Deserialize(src);
        easy.Changed += OnDifficultyChanged;
        medium.Changed += OnDifficultyChanged;
        hard.Changed += OnDifficultyChanged;
    }

    public Action<object>? Changed { get; set; }

    /// <summary>
    /// A flag whose key is absent or does not convert keeps its earlier value. Flags are set one by
    /// one, so Changed can run while later keys are still unread.
    /// </summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "p", easy);
        ProfileFields.Read(src, "s", medium);
        ProfileFields.Read(src, "t", hard);
    }

    public bool IsCompleted(MissionData.Difficulty difficulty) => difficulty switch
    {
        MissionData.Difficulty.Easy => easy.Value,
        MissionData.Difficulty.Medium => medium.Value,
        MissionData.Difficulty.Hard => hard.Value,
        _ => false,
    };

    /// <summary>
    /// Passes the mission alone, so a listener must reread the flags.
    /// </summary>
    private void OnDifficultyChanged(bool oldValue, bool newValue) => Changed?.Invoke(this);
}
