using System.Numerics;

namespace Vornel.Client.Ui.Hub;

/// <summary>
/// Reward flights to the counters, delivering at once until the flights of the effects manager reach them: each
/// kind's whole amount arrives as one particle in the same call, so the counters that listen count up to it.
/// </summary>
public static class RewardFlights
{
    public const string ELITE_TOKENS_TARGET_NAME = "EliteTokens";

    /// <summary>Raised each time a particle of the kind reaches its counter; the values of one flight add up to it.</summary>
    public static event Action<int>? OnReceivedGold;

    public static event Action<int>? OnReceivedGems;

    public static event Action<int>? OnReceivedXp;

    public static event Action<int>? OnReceivedEliteTokens;

    public static void ReceivedGold(long amount, Vector3 start, string? target) => Deliver(OnReceivedGold, amount);

    public static void ReceivedGems(long amount, Vector3 start, string? target) => Deliver(OnReceivedGems, amount);

    public static void ReceivedXp(long amount, Vector3 start, string? target = null) => Deliver(OnReceivedXp, amount);

    public static void ReceivedEliteTokens(long tokens, Vector3 start, string? target, Action? onReceive, Action? onFinish)
    {
        Deliver(OnReceivedEliteTokens, tokens);
        onReceive?.Invoke();
        onFinish?.Invoke();
    }

    private static void Deliver(Action<int>? arrived, long amount)
    {
        if (amount != 0)
            arrived?.Invoke((int)Math.Clamp(amount, int.MinValue, int.MaxValue));
    }
}
