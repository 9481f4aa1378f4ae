using System.Globalization;

namespace Vornel.Client.Battlefield;

using Vornel.Client.Data;
using Vornel.Client.Foundation;

/// <summary>
/// How many views of each kind a battle shows at once, from what its loading knows: every seat's cards, the units a
/// play of each deploys, what their attacks launch, and the towers. The loading fills the pools to it, so that a play
/// in the battle (the opponent's among them) takes made views.
/// </summary>
public static class DeckPools
{
    /// <summary>Plays of one card alive at once: an AI plays one card again and again while the first ones live.</summary>
    public const int PLAYS_AT_ONCE = 3;

    /// <summary>What one card's units have launched and still in flight at most, of one kind.</summary>
    public const int LAUNCHED_AT_MOST = 12;

    public const int TOWERS = 2;

    /// <summary>One kind of view, keyed as the pool keys it, and how many of it.</summary>
    public readonly record struct Kind(string Uid, string? Skin, int Count);

    /// <summary>The kinds of view the seats' battle shows and how many of each at once, in the order first met.</summary>
    public static List<Kind> Plan(IEnumerable<Sim.Player> players, StaticData data)
    {
        var counts = new Dictionary<(string uid, string? skin), int>();
        var order = new List<(string uid, string? skin)>();
        void Add(string uid, string? skin, int n)
        {
            // The pool keys a view by its skin, else by the uid without trailing digits.
            var key = (Utils.TrimNumbersAtEnd(uid), string.IsNullOrEmpty(skin) ? null : skin);
            if (!counts.TryGetValue(key, out var had))
                order.Add(key);
            counts[key] = had + n;
        }
        void AddLaunched(string uid, int units)
        {
            if (data.entities?.GetValueOrDefault(uid) is not { } entity)
                return;
            foreach (var attack in entity.attacks)
                if (attack.projectile is { Length: > 0 } launched && data.entities.ContainsKey(launched))
                    Add(launched, null, (int)Math.Min(LAUNCHED_AT_MOST, units * Math.Max(1, attack.clipSize)));
        }
        foreach (var player in players)
        {
            foreach (var card in player.cards.Values)
            {
                if (card.entityUid == null)
                    continue;
                var units = Math.Max(1, card.squadMax) * PLAYS_AT_ONCE;
                if (card.entMaxInPlay > 0)
                    units = Math.Min(units, card.entMaxInPlay);
                Add(card.uid, card.skin, units);
                AddLaunched(card.entityUid, units);
            }
            var tower = string.Format(CultureInfo.InvariantCulture, "{0}_towermg", Sim.Player.GetFactionPrefix(player.faction));
            Add(tower, null, TOWERS);
            AddLaunched(tower, TOWERS);
        }
        var plan = new List<Kind>(order.Count);
        foreach (var key in order)
            plan.Add(new Kind(key.uid, key.skin, counts[key]));
        return plan;
    }
}
