namespace Vornel;

/// <summary>Stub of the unit and base status bars, to their contract: pooled bars bound to a view entity.</summary>
public class PlayUnitStatusControl : ObjectControl
{
    public sealed record Data(EEntity entity, SelectableObjectControlGroup? group);

    private static readonly Stack<PlayUnitStatusControl> _bases = new();
    private static readonly Stack<PlayUnitStatusControl> _units = new();

    public bool isBase;

    public static int PooledBases => _bases.Count;
    public static int PooledUnits => _units.Count;

    /// <summary>A bar from its pool (made when the pool is empty); none without the battle HUD.</summary>
    public static PlayUnitStatusControl? Alloc(bool isBase)
    {
        if (PlayControl.Instance == null)
            return null;
        var pool = isBase ? _bases : _units;
        var bar = pool.Count > 0 ? pool.Pop() : new Engine.SceneObject(isBase ? "BaseStatus" : "UnitStatus").AddComponent<PlayUnitStatusControl>();
        bar.isBase = isBase;
        return bar;
    }

    public void OnStop()
    {
        data = null;
        (isBase ? _bases : _units).Push(this);
    }

    public static void ClearPool()
    {
        _bases.Clear();
        _units.Clear();
    }

    protected override void OnUpdateUI() { }
}
