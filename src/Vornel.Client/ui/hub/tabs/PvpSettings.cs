namespace Vornel.Client.Ui.Hub;

/// <summary>
/// The stored match settings of a player, by id ("{id}_PvpSettings_{choice}"): the chosen factions or random, and
/// the mode. Keys are formatted once per player; a write that changes nothing is not made, so the settings popup
/// can keep them in step every frame without allocating. Written in memory, saved by <see cref="Flush"/>.
/// </summary>
public static class PvpSettings
{
    public const string RANDOM = "random";

    public static readonly string[] Factions = { "blue", "red", "black" };
    public static readonly string[] Modes = { "1v1", "2v2", "3v3", "any" };

    private static readonly string[] Suffixes = { "blue", "red", "black", RANDOM, "1v1", "2v2", "3v3", "any" };
    // The last player's keys, swapped whole: a cache checked against its own id, safe from any thread.
    private static Keys _keys = new("", Suffixes);

    private sealed class Keys
    {
        public readonly string of;
        public readonly string[] keys;

        public Keys(string of, string[] suffixes)
        {
            this.of = of;
            keys = new string[suffixes.Length];
            for (var i = 0; i < suffixes.Length; i++)
                keys[i] = of + "_PvpSettings_" + suffixes[i];
        }
    }

    public static string Key(string? player, string choice)
    {
        var id = player ?? "";
        var keys = _keys;
        if (!ReferenceEquals(id, keys.of) && id != keys.of)
            _keys = keys = new Keys(id, Suffixes);
        var index = Array.IndexOf(Suffixes, choice);
        return index >= 0 ? keys.keys[index] : id + "_PvpSettings_" + choice;
    }

    public static int Get(string? player, string choice, int absent) => Engine.Storage.StoredSettings.Current.GetInt(Key(player, choice), absent);

    public static void Set(string? player, string choice, int value)
    {
        var settings = Engine.Storage.StoredSettings.Current;
        var key = Key(player, choice);
        if (!settings.HasKey(key) || settings.GetInt(key, value + 1) != value)
            settings.SetInt(key, value);
    }

    public static void Flush() => Engine.Storage.StoredSettings.Current.SaveIfChanged();

    /// <summary>The mode toggle the stored settings choose: 0 1v1 (also when none is stored), 1 2v2, 2 3v3, 3 any.</summary>
    public static int StoredModeIndex(string? player)
    {
        if (Get(player, "1v1", 1) == 1)
            return 0;
        if (Get(player, "2v2", 0) == 1)
            return 1;
        if (Get(player, "3v3", 0) == 1)
            return 2;
        return Get(player, "any", 0) == 1 ? 3 : 0;
    }

    private static readonly string[] OneVOne = { "1v1" }, TwoVTwo = { "2v2" }, ThreeVThree = { "3v3" }, Every = { "1v1", "2v2", "3v3" };

    /// <summary>The modes to search for each toggle: one mode, or every mode for "any".</summary>
    public static string[] ModesOf(int index) => index switch
    {
        0 => OneVOne,
        1 => TwoVTwo,
        2 => ThreeVThree,
        _ => Every,
    };

    /// <summary>The modes the tab searches with: the first stored mode, else every mode.</summary>
    public static string[] StoredModes(string? player)
    {
        if (Get(player, "1v1", 1) == 1)
            return OneVOne;
        if (Get(player, "2v2", 0) == 1)
            return TwoVTwo;
        return Get(player, "3v3", 0) == 1 ? ThreeVThree : Every;
    }

    /// <summary>Stores the mode of toggle 0-3 (exactly one of the four is 1) and saves; other indices do nothing.</summary>
    public static void StoreMode(string? player, int index)
    {
        if (index is < 0 or > 3)
            return;
        for (var i = 0; i < Modes.Length; i++)
            Set(player, Modes[i], i == index ? 1 : 0);
        Flush();
    }
}
