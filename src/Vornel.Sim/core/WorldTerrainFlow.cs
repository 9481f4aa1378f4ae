using System.Collections.Generic;

namespace Vornel.Sim;

// Terrain flow cells: per team, square cells of the battlefield with a preferred direction of travel
// that steer ground units around the map's obstacles.
public partial class World
{
    public struct TerrainFlowCoords
    {
        public int x;
        public int z;
        public Team.TeamId team;

        public TerrainFlowCoords(int x, int z, Team.TeamId team)
        {
            this.x = x;
            this.z = z;
            this.team = team;
        }

        public override readonly bool Equals(object? obj)
        {
            return obj is TerrainFlowCoords o && o.x == x && o.z == z && o.team == team;
        }

        public override readonly int GetHashCode() => Hash(this);

        internal static int Hash(TerrainFlowCoords c)
        {
            return unchecked((int)c.team * 2097152 + c.x * 2048 + c.z - 1072652);
        }
    }

    /// <summary>Keys of the flow table; teams are told apart by their hash codes.</summary>
    public sealed class TerrainFlowCoordsComparer : IEqualityComparer<TerrainFlowCoords>
    {
        public bool Equals(TerrainFlowCoords a, TerrainFlowCoords b) => a.x == b.x && a.z == b.z;

        public int GetHashCode(TerrainFlowCoords c) => TerrainFlowCoords.Hash(c);
    }

    public struct TerrainFlowData
    {
        /// <summary>Scale of the direction components in the map data.</summary>
        public static readonly Fixed DATA_MULT = 10000;

        public FixedV3 direction;
        public bool isAttached;
        public EntityReference entity;
        public string? deferredEditorName;
        public bool infantryIgnore;
        public bool truckIgnore;
        public bool tankIgnore;
    }

    /// <summary>Adds the flow cells of one team ("flowA" or "flowB") from the map record.</summary>
    public void ParseTerrainFlowItem(Team.TeamId team, Dictionary<string, object?> mapData)
    {
        string key = team == Team.TeamId.TeamA ? "flowA" : "flowB";
        if (!mapData.TryGetValue(key, out object? value))
        {
            return;
        }
        List<object> items = RequireList(value, key);
        for (int i = 0; i < items.Count; i++)
        {
            Dictionary<string, object?> item = RequireRecord(items[i], key);
            int x = Utils.RequireInt(item, "x", MAPS, map);
            int z = Utils.RequireInt(item, "z", MAPS, map);
            Entity? found = null;
            string? id = null;
            if (item.TryGetValue("id", out object? idValue))
            {
                id = idValue as string;
                found = FindEntityByEditorName(id);
            }
            bool ignoreInf = item.TryGetValue("ignoreInf", out object? a) && Utils.ToBool(a);
            bool ignoreTruck = item.TryGetValue("ignoreTruck", out object? b) && Utils.ToBool(b);
            bool ignoreTank = item.TryGetValue("ignoreTank", out object? c) && Utils.ToBool(c);
            Fixed vx = Utils.RequireInt(item, "vX", MAPS, map);
            Fixed vz = Utils.RequireInt(item, "vZ", MAPS, map);
            TerrainFlowData cell = new TerrainFlowData
            {
                direction = FixedV3.Create(vx / TerrainFlowData.DATA_MULT, Fixed.ZERO, vz / TerrainFlowData.DATA_MULT),
                isAttached = found != null,
                entity = new EntityReference(found),
                deferredEditorName = found == null && !string.IsNullOrEmpty(id) ? id : null,
                infantryIgnore = ignoreInf,
                truckIgnore = ignoreTruck,
                tankIgnore = ignoreTank,
            };
            terrainFlow.Add(new TerrainFlowCoords(x, z, team), cell);
        }
    }

    /// <summary>
    /// The lower corner of the cell holding h. Negative exact multiples fall one cell lower than a
    /// floor would put them (−20 reads the cell at −40): peers address cells this way.
    /// </summary>
    public static int FlowCellCoordinate(int h, int cellSize)
    {
        int q = h / cellSize;
        return h >= 0 ? q * cellSize : (q - 1) * cellSize;
    }

    /// <summary>The flow direction under a ground unit's feet, or zero where the map has no opinion.</summary>
    public FixedV3 GetFlowDirection(Entity e)
    {
        if (!Entity.IsGroundType(e.type) || flowCellSize == 0)
        {
            return FixedV3.ZERO;
        }
        FixedV3 root = e.body.RootPosition;
        TerrainFlowCoords key = new TerrainFlowCoords(FlowCellCoordinate(root.x.ToInt(), flowCellSize),
            FlowCellCoordinate(root.z.ToInt(), flowCellSize), e.team.id);
        if (!terrainFlow.TryGetValue(key, out TerrainFlowData cell))
        {
            return FixedV3.ZERO;
        }
        if (!string.IsNullOrEmpty(cell.deferredEditorName))
        {
            // Resolved once, at the first lookup; the replacement drops the ignore flags.
            Entity? found = FindEntityByEditorName(cell.deferredEditorName);
            cell = new TerrainFlowData
            {
                direction = cell.direction,
                isAttached = true,
                entity = new EntityReference(found),
                deferredEditorName = null,
            };
            terrainFlow.Remove(key);
            terrainFlow.Add(key, cell);
        }
        Entity.Type t = e.type;
        if (cell.infantryIgnore && (t == Entity.Type.Infantry || t == Entity.Type.Heavy))
        {
            return FixedV3.ZERO;
        }
        if (cell.truckIgnore && t == Entity.Type.Truck)
        {
            return FixedV3.ZERO;
        }
        if (cell.tankIgnore && t == Entity.Type.Tank)
        {
            return FixedV3.ZERO;
        }
        if (!cell.isAttached)
        {
            return cell.direction;
        }
        return cell.entity.RefIfNotDead != null ? cell.direction : FixedV3.ZERO;
    }
}
