using System.Numerics;
using Vornel.Engine.Objects;

namespace Vornel.Client.Battlefield;

/// <summary>
/// The scene view of a battlefield entity: its simulation id, the debug root under which debug drawings hang, and the
/// names of the animation contract that the templates' controllers follow.
/// </summary>
public class GOBase : Component
{
    public int entityId;
    /// <summary>The world of the entity it shows; set with <see cref="entityId"/> by that entity.</summary>
    public WorldManager? world;
    public Transform? debugRoot;

    // Parameters of the templates' controllers.
    public const string MOVE = "move";
    public const string AIM = "aim";
    public const string FIRE = "fire";
    public const string ENGAGE = "engage";
    public const string RELOAD = "reload";
    public const string DEATH_ID_PARAM = "deathId";
    public const string DIE = "die";
    public const string DEPLOY = "deploy";
    public const string AIM2 = "aim2";
    public const string FIRE2 = "fire2";
    public const string RELOAD2 = "reload2";
    public const string IDLE = "idle";

    // State names.
    public const string EMPTY_MOVE_LAYER = "Empty Move Layer";
    public const string EMPTY_ATTACK_LAYER = "Empty Attack Layer";
    public const string EMPTY_DEATH_LAYER = "Empty Death Layer";
    public const string RUN_STATE = "Run";
    public const string IDLE_RUN_STATE = "Idle Run";
    public const string MOVE_STATE = "Move";
    public const string IDLE_STATE = "idle";
    public const string IDLE_STATE_VALUE = "idleState";
    public const string IDLE_TOP_LAYER = "Idle Top Layer";
    public const string MOVE_TOP_LAYER = "Move Top Layer";
    public const string AIM_STATE = "Aim";
    public const string FIRE_STATE = "Fire";
    public const string RELOAD_STATE = "Reload";
    public const string DEPLOY_STATE = "Deploy";
    public const string IDLE_AFTER_DEPLOY_STATE = "Idle After Deploy";
    public const string DEATH_STATE = "Death";
    public const string DEATH1_STATE = "Death1";
    public const string DEATH2_STATE = "Death2";
    public const string DEATH3_STATE = "Death3";
    public const string NONE_ATTACK_LAYER = "None Attack Layer";
    public const string AIM2_STATE = "Aim2";
    public const string FIRE2_STATE = "Fire2";
    public const string RELOAD2_STATE = "Reload2";
    public const string EMPTY_ATTACK1_LAYER = "Empty Attack1 Layer";
    public const string EMPTY_ATTACK2_LAYER = "Empty Attack2 Layer";

    // Layer names.
    public const string ATTACK_LAYER = "Attack Layer";
    public const string ATTACK2_LAYER = "Attack2 Layer";
    public const string MOVE_LAYER = "Move Layer";
    public const string DEATH_LAYER = "Death Layer";

    private SceneObject? _debug;

    public virtual void InitDebugRoot() => CreateDebugRoot();

    /// <summary>The object "DebugRoot" under the view, kept at its local values.</summary>
    protected void CreateDebugRoot()
    {
        _debug = new SceneObject("DebugRoot");
        _debug.Transform.SetParent(Transform, keepWorldPose: false);
        debugRoot = _debug.Transform;
    }

    /// <summary>Per axis 1 ÷ the scale (0 stays 0), so that a child of the scaled node draws unscaled.</summary>
    protected static Vector3 Inverse(Vector3 scale) =>
        new(scale.X == 0 ? 0 : 1 / scale.X, scale.Y == 0 ? 0 : 1 / scale.Y, scale.Z == 0 ? 0 : 1 / scale.Z);
}
