using Vornel.Engine;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// What a map object blocks, recorded while the map is authored. A battle reads only the radius and the two
/// entities: the debug view draws them, and a map-placed world object mirrors through its parent's record.
/// </summary>
public class WorldCollision : Component
{
    public enum eCollisionShape
    {
        Sphere = 0,
        Capsule = 1,
        Box = 2,
    }

    public enum eBlockType
    {
        None = 0,
        Movement = 1,
        LineOfSight = 2,
        All = 3,
    }

    public eCollisionShape collisionType;
    public int radius;
    public int height;
    public int depth;
    public eBlockType infantryCollInfo;
    public eBlockType truckCollInfo;
    public eBlockType tankCollInfo;
    public eBlockType airplaneCollInfo;
    public eBlockType buildingCollInfo;
    public eBlockType projectileCollInfo;
    public eBlockType worldCollInfo;
    /// <summary>The object's own node.</summary>
    public Transform? mainEntity;
    /// <summary>Its twin on the mirrored half of the map, when it has one.</summary>
    public Transform? mirrorEntity;
}

/// <summary>Marks a capture point's collision shape among the map's collision markers.</summary>
public class Flag : WorldCollision
{
}

/// <summary>A map object placed while authoring that stands for a simulation entity.</summary>
public class DynamicObject : WorldCollision
{
    public string entityName = "tree";
}

/// <summary>An authoring arrow of a team's flow field; nothing reads it in a battle.</summary>
public class VectorField : Component
{
    public Transform? mirror;
    public Color arrowColor = Color.White;
    public Component? linkedObject;
    public string? linkedDynamicEntity;
    public bool infantryIgnore;
    public bool truckIgnore;
    public bool tankIgnore;
    public bool forceExport;
}

/// <summary>The surface of a map object: the effect played where a shot hits it. The one on "World" is the default.</summary>
public class GroundInfo : Component
{
    public string hitFx = "";
}
