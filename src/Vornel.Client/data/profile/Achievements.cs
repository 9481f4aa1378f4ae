/*
 * Holds the player's progress as read from server objects: completed achievements, the day's
 * goals, the daily reward streak and a set of named counters. Each constructor hands its
 * dictionary to Deserialize, which can run again later to update the same object. The observable
 * properties are readonly and only their values change, so a reader can keep a reference to one
 * across later reads and resets. DailyGoals is different for its children: it builds new DailyGoal
 * objects whenever a goal list arrives, and each of those reaches its static record through Owner.
 */
namespace Vornel.Client.Data;

using Vornel.Client.Foundation;

/// <summary>An achievement the server reports as completed.</summary>
public class Achievement : ServerObject, IObservableListChild
{
    public string? uid;
    public readonly ObservableProperty<bool> claimed = new();
    public readonly ObservableProperty<bool> seenByUser = new();

    public Achievement(Dictionary<string, object?>? src)
    {
        Deserialize(src);
        // Only a later change of the claim counts for the list.
        claimed.Changed += (_, _) => Changed?.Invoke(this);
    }

    /// <summary>
    /// Invoked with this achievement when claimed changes. A change of seenByUser does not come
    /// through here and has to be watched on that property.
    /// </summary>
    public Action<object>? Changed { get; set; }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "claimed", claimed);
        ProfileFields.Read(src, "seenByUser", seenByUser);
    }
}

/// <summary>One of the day's goals.</summary>
public class DailyGoal : ServerObject, IProfileRecord
{
    public string? uid;
    public readonly ObservableProperty<int> current = new();
    public readonly ObservableProperty<bool> claimed = new();

    /// <summary>
    /// Stays with the record found first: Deserialize does not clear it, so an instance is meant to
    /// keep one uid. DailyGoals follows this by creating new goals for a new list.
    /// </summary>
    private DailyGoalData? _data;

    /// <summary>
    /// Null after construction. Until it is set and its tables are present, Data gives null; that
    /// miss is not cached, so the next read looks again.
    /// </summary>
    public User? Owner { get; set; }

    public DailyGoal(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "uid", ref uid);
        ProfileFields.Read(src, "current", current);
        ProfileFields.Read(src, "claimed", claimed);
    }

    /// <summary>The goal's record, kept from the first lookup that finds one.</summary>
    public DailyGoalData? Data => _data ??= uid != null ? Owner?.Tables?.FindDailyGoal(uid) : null;

    /// <summary>
    /// The cast keeps the fraction, so 3 of 4 gives 0.75. There is no upper bound: 5 of 4 gives
    /// 1.25. Without a record the result is 0.
    /// </summary>
    public float ProgressRatio => Data is { } record ? (float)current.Value / record.Required : 0f;
}

/// <summary>The day's goals and when they end.</summary>
public class DailyGoals : ServerObject
{
    public readonly ObservableList<DailyGoal> goals = new(true);

    /// <summary>When the day's goals end, on the local clock.</summary>
    public DateTime secondsEndsIn;

    public DailyGoals(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    /// <summary>"goals" replaces every goal; an element that is not an object stops the read after the goals
    /// before it, with a <see cref="FormatException"/>.</summary>
    public override void Deserialize(Dictionary<string, object?>? src)
    {
        // Without a list the present goals stay as they are, while an empty list removes them.
        if (GetListFromSource(src, "goals") is { } list)
        {
            goals.Clear();
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is not Dictionary<string, object?> goal)
                    throw new FormatException($"daily goal {i} is not an object");
                goals.Add(new DailyGoal(goal));
            }
        }
        // Read after the loop, so when a bad element throws, the end time keeps its earlier value.
        ProfileFields.Read(src, "secondsEndsIn", ref secondsEndsIn);
    }

    internal void Reset()
    {
        // Empties the existing list instead of replacing it, because the field is readonly and
        // others may hold the list.
        goals.Clear();
        secondsEndsIn = default;
    }
}

/// <summary>The daily reward's streak.</summary>
public class Daily : ServerObject
{
    public readonly ObservableProperty<long> streak = new();
    public readonly ObservableProperty<bool> claimable = new();

    /// <summary>The last claim, epoch milliseconds.</summary>
    public readonly ObservableProperty<long> last = new();

    public Daily(Dictionary<string, object?>? src)
    {
        Deserialize(src);
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        ProfileFields.Read(src, "streak", streak);
        ProfileFields.Read(src, "claimable", claimable);
        ProfileFields.Read(src, "last", last);
    }

    internal void Reset()
    {
        streak.Value = 0;
        claimable.Value = false;
        last.Value = 0;
    }
}

/// <summary>The player's counters, each named as its key; the achievements measure their progress on them.</summary>
public class Stats : ServerObject
{
    /// <summary>
    /// Paired with _counters by position: index 6 is "upgr" here and the upgr property there. A new
    /// counter needs its key and its property at the same index in both.
    /// </summary>
    public static readonly IReadOnlyList<string> Keys = new[]
    {
        "bl_wins", "bl_strk", "rd_wins", "rd_strk", "bk_wins", "bk_strk", "upgr", "coll", "req", "ally_wins", "join",
        "link", "dest_inf", "dest_mech", "dest_air", "dest_world", "win_base", "league", "honor", "donation",
        "legends", "missionsCompleted", "playCount",
    };

    public readonly ObservableProperty<long> bl_wins = new();
    public readonly ObservableProperty<long> bl_strk = new();
    public readonly ObservableProperty<long> rd_wins = new();
    public readonly ObservableProperty<long> rd_strk = new();
    public readonly ObservableProperty<long> bk_wins = new();
    public readonly ObservableProperty<long> bk_strk = new();
    public readonly ObservableProperty<long> upgr = new();
    public readonly ObservableProperty<long> coll = new();
    public readonly ObservableProperty<long> req = new();
    public readonly ObservableProperty<long> ally_wins = new();
    public readonly ObservableProperty<long> join = new();
    public readonly ObservableProperty<long> link = new();
    public readonly ObservableProperty<long> dest_inf = new();
    public readonly ObservableProperty<long> dest_mech = new();
    public readonly ObservableProperty<long> dest_air = new();
    public readonly ObservableProperty<long> dest_world = new();
    public readonly ObservableProperty<long> win_base = new();
    public readonly ObservableProperty<long> league = new();
    public readonly ObservableProperty<long> honor = new();
    public readonly ObservableProperty<long> donation = new();
    public readonly ObservableProperty<long> legends = new();
    public readonly ObservableProperty<long> missionsCompleted = new();
    public readonly ObservableProperty<long> playCount = new();

    /// <summary>
    /// The same property objects as the public fields, so a write through either is seen through
    /// both.
    /// </summary>
    private readonly ObservableProperty<long>[] _counters;

    public Stats(Dictionary<string, object?>? src)
    {
        _counters = new[]
        {
            bl_wins, bl_strk, rd_wins, rd_strk, bk_wins, bk_strk, upgr, coll, req, ally_wins, join, link, dest_inf,
            dest_mech, dest_air, dest_world, win_base, league, honor, donation, legends, missionsCompleted, playCount,
        };
        // Has to follow the array's creation, since Deserialize loops over _counters.
        Deserialize(src);
    }

    public override void Deserialize(Dictionary<string, object?>? src)
    {
        for (var i = 0; i < _counters.Length; i++)
            ProfileFields.Read(src, Keys[i], _counters[i]);
    }

    /// <summary>The counter of this key; null for any other name.</summary>
    public ObservableProperty<long>? GetCounter(string? key)
    {
        // The match is exact and case-sensitive. The caller gets the live property, not a snapshot
        // of its value, and a null key matches nothing.
        for (var i = 0; i < _counters.Length; i++)
            if (Keys[i] == key)
                return _counters[i];
        return null;
    }

    internal void Reset()
    {
        foreach (var counter in _counters)
            counter.Value = 0;
    }
}
