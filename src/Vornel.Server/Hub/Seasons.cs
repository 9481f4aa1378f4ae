namespace Vornel.Server.Hub;

/// <summary>The season's reward levels: the tokens won in a season reach one of nine levels, each a box.</summary>
public static class Seasons
{
    public const int Levels = 9;

    /// <summary>The highest level whose threshold the tokens reach; 0 below the first.</summary>
    public static int RewardLevel(HubData data, long tokens)
    {
        var level = 0;
        for (var i = 1; i <= Levels; i++)
            if (data.Const($"season_box_level_{i:D2}", int.MaxValue) is var threshold && tokens >= threshold)
                level = i;
        return level;
    }
}
