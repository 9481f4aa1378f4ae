namespace Vornel;

// Stand-in until the mission framework lands: a mission's rewards and XP per difficulty, read by the results.
public partial class MissionData
{
    /// <summary>The easy difficulty's reward: "type" ("gold", "gem", "card", "pack"), "value", "count", "isNew".</summary>
    public Dictionary<string, object?>? Reward1 => Has("reward1") ? ObjectOf(Get("reward1")) : null;

    public Dictionary<string, object?>? Reward2 => Has("reward2") ? ObjectOf(Get("reward2")) : null;

    public Dictionary<string, object?>? Reward3 => Has("reward3") ? ObjectOf(Get("reward3")) : null;

    public long Xp1 => Xp("xp1");

    public long Xp2 => Xp("xp2");

    public long Xp3 => Xp("xp3");

    private long Xp(string key) => Has(key) && Get(key) is long value ? value : 0;
}
