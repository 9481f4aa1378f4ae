namespace Vornel.Sim;

/// <summary>
/// One participant of a match. Only what the entities already need is here; decks, manpower and the
/// AI arrive with the match set-up.
/// </summary>
public partial class Player
{
    public enum CheatType
    {
        Invincible = 0,
        UnlimitedManpower = 1,
        NoDeath = 2,
        UnlimitedUltra = 3,
        NoCardTimer = 4,
        NumCheats = 5,
    }

    public int id;
    public Team? team;
    public int cheats;
    public int infantryKills;
    public int mechKills;
    public int airKills;
    public int worldKills;
    /// <summary>Sum of the maximum health of everything this player killed.</summary>
    public int damage;
    public int overtimeDmgRecv;

    public bool HasCheat(CheatType t)
    {
        return (cheats & (1 << ((int)t % 32))) != 0;
    }

    public void SetCheat(CheatType t)
    {
        cheats |= 1 << ((int)t % 32);
    }

    public void UnsetCheat(CheatType t)
    {
        cheats &= ~(1 << ((int)t % 32));
    }

    /// <summary>The ultra meter never moves: the ultra is free or disabled by the constants alone.</summary>
    public void UpdateUltra(int delta, bool addEvent)
    {
    }

    public void UpdateStatsForKill(Entity target)
    {
        damage += target.maxHp;
        switch (target.type)
        {
            case Entity.Type.Infantry:
            case Entity.Type.Heavy:
                infantryKills++;
                break;
            case Entity.Type.Truck:
            case Entity.Type.Tank:
                mechKills++;
                break;
            case Entity.Type.Helicopter:
            case Entity.Type.Airplane:
                airKills++;
                break;
            case Entity.Type.World:
                worldKills++;
                break;
        }
    }
}
