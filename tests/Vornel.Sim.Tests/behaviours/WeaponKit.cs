using static Vornel.Sim.Tests.BehaviourScene;

namespace Vornel.Sim.Tests;

/// <summary>Armed units for the weapon behaviour tests, and a trace of their weapon's states.</summary>
internal static class WeaponKit
{
    /// <summary>A record of the given type whose behaviour 1 is code firing its own attack row.</summary>
    public static void Define(BehaviourScene s, string uid, string type, string code,
        (string key, object? value)[] entity, params (string key, object? value)[] attack)
    {
        string gun = uid + "_gun";
        s.attacks[gun] = AttackRow(attack);
        Dictionary<string, object?> r = s.AddEntity(uid, type, entity);
        r["behaviour1"] = BehaviourSlot(code, gun);
    }

    public static Entity Armed(BehaviourScene s, string uid, string type, string code, Team.TeamId team, int x, int z,
        params (string key, object? value)[] attack)
    {
        Define(s, uid, type, code, new (string, object?)[0], attack);
        return s.Spawn(uid, team, x, z);
    }

    /// <summary>An unarmed target of the given type and health.</summary>
    public static Entity Dummy(BehaviourScene s, string uid, string type, Team.TeamId team, int x, int z, int hp = 1000)
    {
        if (!s.entities.ContainsKey(uid))
        {
            s.AddEntity(uid, type, ("hp", hp));
        }
        return s.Spawn(uid, team, x, z);
    }

    public static Behaviour Weapon(Entity e)
    {
        for (int i = 0; i < e.behaviours.Count; i++)
        {
            if (e.behaviours[i].id == 1)
            {
                return e.behaviours[i];
            }
        }
        throw new KeyNotFoundException("no weapon in slot 1");
    }

    /// <summary>Every state the weapon enters from now on, as "tick Name".</summary>
    public static List<string> Trace(BehaviourScene s, Entity e)
    {
        List<string> trace = new List<string>();
        Weapon(e).OnTransitioned += st => trace.Add(s.context.ticks + " " + st.Name);
        return trace;
    }

    public static void Run(BehaviourScene s, int untilTick)
    {
        while (s.context.ticks < untilTick)
        {
            s.Tick();
        }
    }

    /// <summary>The ticks of the logged events of one kind ("AimEvent", "fire", ...) of entity id.</summary>
    public static List<int> TicksOf(BehaviourScene s, string kind, int id)
    {
        List<int> ticks = new List<int>();
        foreach (string line in s.log)
        {
            string[] parts = line.Split(' ');
            if (parts.Length < 2 || parts[1] != kind)
            {
                continue;
            }
            // Events described by the scene carry the entity id after the kind; the others do not.
            if (parts.Length > 2 && parts[2] != id.ToString(System.Globalization.CultureInfo.InvariantCulture))
            {
                continue;
            }
            ticks.Add(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
        }
        return ticks;
    }

    /// <summary>The ticks at which the weapon entered the named state.</summary>
    public static List<int> Entered(List<string> trace, string state)
    {
        List<int> ticks = new List<int>();
        foreach (string line in trace)
        {
            string[] parts = line.Split(' ');
            if (parts[1] == state)
            {
                ticks.Add(int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return ticks;
    }
}
