using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Tests.MatchRuntime;

namespace Vornel.Tests.BattleHud;

using Vornel.Client.App;
using Vornel.Client.Data;
using Vornel.Client.Match;
using Vornel.Client.Ui.Framework;
using Vornel.Client.Ui.Hud;

/// <summary>
/// An offline training battle on the real root object, run to the start of play: the HUD, the hand, the manpower
/// bar and the map as the player has them.
/// </summary>
internal sealed class HudBattle : System.IDisposable
{
    public static readonly (string uid, int level)[] Owned =
    {
        ("bl_base", 2), ("bl_rifle", 2), ("bl_tank", 2), ("bl_hmg", 2), ("bl_mortar", 2), ("bl_heli", 2),
        ("rd_base01", 1), ("rd_rifle", 1), ("rd_tank", 1), ("rd_artillery", 1), ("rd_mgtruck", 1),
    };

    public static readonly string[] Deck = { "bl_base", "bl_rifle", "bl_tank", "bl_hmg", "bl_mortar", "bl_heli" };

    public readonly PlayWorld World;
    public readonly LocalPlayState State;

    public HudBattle(bool toPlay = true, RaylibBackend? window = null, string[]? deck = null, Sim.Simulation.Mode mode = Sim.Simulation.Mode.M1v1,
        bool? debugBuild = null)
    {
        World = new PlayWorld(window, debugBuild);
        Profiles.Fill(World.User, Owned.Concat(new[] { ("bl_missiledef", 1) }).ToArray(), deck ?? Deck);
        State = new LocalPlayState(mode, null, MissionData.Difficulty.Easy, "bl", false, -1);
        World.Enter(State);
        if (toPlay)
            World.StepUntil(() => World.Segment == "play", "play");
    }

    public PlayControl Hud => State.Sequence!.playControl!;
    public PlayCardsGroupControl Hand => PlayCardsGroupControl.Of(ScreenContext.Root)!;
    public PlayCardControl Slot(int i) => Hand.playCardsList[i];
    public SimulationManager Runner => World.Runner;
    public HeadlessBackend Backend => World.Game.Backend;

    public void Step(int frames = 1) => World.Step(frames, 1.0 / 60);

    /// <summary>The sound labels played since the last call.</summary>
    public List<string> Played()
    {
        var audio = World.Game.Audio;
        var played = audio.Records.Where(r => r.Action == Vornel.Engine.Audio.RecordingAudioDevice.PLAY)
            .Select(r => Path.GetFileNameWithoutExtension(r.Clip)).ToList();
        audio.Clear();
        return played;
    }

    /// <summary>The centre of a slot on the screen.</summary>
    public Vector2 SlotAt(int i)
    {
        var p = Slot(i).Transform.Position;
        var cam = Game.UI!.windows!.baseHud!.canvas!.Camera!;
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>A click on a slot: pressed in one frame, released in the next.</summary>
    public void Tap(int i)
    {
        Backend.SetMouse(SlotAt(i));
        Backend.SetMouseButton(0, true);
        Step();
        Backend.SetMouseButton(0, false);
        Step();
    }

    public void Dispose() => World.Dispose();
}

internal static class HudBattleInput
{
    /// <summary>The screen point where a map-local ground point is seen by the battle camera.</summary>
    public static Vector2 ScreenOf(this HudBattle b, Vector3 mapLocal)
    {
        var world = Game.World!;
        var point = world.GetWorldMap()!.Transform.TransformPoint(mapLocal);
        var s = world.camera!.WorldToScreenPoint(point);
        return new Vector2(s.X, s.Y);
    }

    public static void Key(this HudBattle b, Key key)
    {
        b.Backend.SetKey(key, true);
        b.Step();
        b.Backend.SetKey(key, false);
    }

    public static void MouseTo(this HudBattle b, Vector2 at, bool held = false, int frames = 1)
    {
        b.Backend.SetMouse(at);
        b.Backend.SetMouseButton(0, held);
        b.Step(frames);
    }
}
