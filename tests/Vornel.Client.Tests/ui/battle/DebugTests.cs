using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests.BattleHud;

[Collection(GlobalState.Name)]
public class DebugTests
{
    [Fact]
    public void Dbg()
    {
        using var b = new HudBattle();
        b.Key(Key.Alpha1);
        b.Step(2);
        b.MouseTo(b.ScreenOf(new Vector3(150, 0, 20)), frames: 20);
        var q = Game.World!.unitPreviews.quadPreviews.Single();
        Console.WriteLine($"quad {q.Name} active {q.SceneObject.ActiveInHierarchy} pos {q.Transform.Position} local {q.Transform.LocalPosition} tex {q.quadMesh?.Material?.MainTexture?.Name} scale {q.Transform.LossyScale} rot {q.Transform.EulerAngles} layer {q.SceneObject.Layer}");
        Console.WriteLine($"render finished {Game.World.renderFinished}");
        var r = Game.OffscreenRenderers!;
        foreach (var rf in r.References) Console.WriteLine($"ref {rf.currentUnit} count {rf.RefCount} cam {rf.renderer.offscreenCam?.Enabled} current {rf.renderer.CurrentObject?.Name} renders {rf.renderer.RendersStarted}");
        foreach (var bar in b.Hud.battlefield!.basesContent!.SceneObject.GetComponentsInChildren<PlayBaseStatusControl>(true)) Console.WriteLine($"base {bar.entity?.uid} pos {bar.Transform.Position} ent {bar.entity?.WorldPosition} active {bar.SceneObject.ActiveInHierarchy}");
        foreach (var e in Game.World.entities.Values) if (e.Data?.type == Sim.Entity.Type.Building) Console.WriteLine($"bld {e.uid} {e.WorldPosition}");
    }
}
