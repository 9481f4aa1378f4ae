/*
 * Tests what a clip does as time passes: the values its tracks write, when its events fire and who
 * hears them, and how clips are played by name or loaded by path. Most tests wrap a clip in a
 * one-state graph through PlayOnce, advance a TestHost by chosen time steps and compare the scene
 * or a Listener's record. The later tests use ClipPlayer, which needs no graph, and the asset
 * registry. Sampler stands for a game component whose fields become animatable by registration.
 */
using System.Numerics;
using Vornel.Engine.Animation;
using Vornel.Engine.Rendering;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;
using static Vornel.Engine.Tests.Animation.AnimKit;

namespace Vornel.Engine.Tests.Animation;

/// <summary>A game component with fields that clips animate once registered.</summary>
public sealed class Sampler : Component
{
    public float level;
    public Color tint = Color.Black;

    /// <summary>
    /// A static constructor runs before the first instance is created, so both property names are
    /// registered by the time an object carries a Sampler.
    /// </summary>
    static Sampler()
    {
        AnimatableProperties.Register<Sampler>("Sampler.level", static (s, v) => s.level = v, static s => s.level);
        AnimatableProperties.Register<Sampler>("Sampler.tint", static (s, c) => s.tint = c, static s => s.tint);
    }
}

public class ClipTests
{
    /// <summary>
    /// One eighth is exact in binary, so repeated steps add up without rounding and results can be
    /// compared for equality.
    /// </summary>
    private const double DT = 0.125;

    private static readonly Sprite SpriteA = new("a", new Texture2D(1, 1, "a"));
    private static readonly Sprite SpriteB = new("b", new Texture2D(1, 1, "b"));

    /// <summary>
    /// The animator sits on the root and the animated child is named "Part", the path the tracks
    /// use. The prepare action runs before the animator is added and given its graph, so the
    /// components it adds are already there for the tracks to find. No time passes here; the caller
    /// steps the host.
    /// </summary>
    private static StateAnimator PlayOnce(AnimationClip clip, Action<SceneObject>? prepare = null, string name = "animated")
    {
        var graph = new AnimationGraph(clip.Name, [Layer("Base", "S", new GraphState("S", clip))]);
        var root = new SceneObject(name);
        var part = new SceneObject("Part", root.Transform, rectTransform: true);
        prepare?.Invoke(part);
        var animator = root.AddComponent<StateAnimator>();
        animator.Graph = graph;
        return animator;
    }

    /// <summary>
    /// Colour and alpha have separate keys, so the alpha of both ends has to be passed on. Clear to
    /// blue gives (0, 0, 0.5, 0.5) halfway.
    /// </summary>
    private static ColorGradient Fade(Color a, Color b) => new([(0f, a), (1f, b)], [(0f, a.A), (1f, b.A)]);

    /// <summary>
    /// Each row holds a label, the track, the preparation of "Part", a reader and the value
    /// expected at 0.5 s. Values are compared as objects, so the type must match too: 90f, not 90.
    /// Null curves leave their axis as it was. Keyed tracks hold the last key reached: a sprite key
    /// at exactly 0.5 already shows "b", while one at 0.6 still leaves "a".
    /// </summary>
    public static TheoryData<string, ClipTrack, Action<SceneObject>, Func<SceneObject, object>, object> TrackKinds => new()
    {
        { "position", new VectorTrack("Part", VectorProperty.LocalPosition, Curve.Linear(0, 0, 1, 10), Curve.Linear(0, 0, 1, -10)),
            _ => { }, o => o.Transform.LocalPosition, new Vector3(5, -5, 0) },
        { "euler angles", new VectorTrack("Part", VectorProperty.LocalEulerAngles, null, Curve.Linear(0, 0, 1, 180)),
            _ => { }, o => MathF.Round(o.Transform.LocalEulerAngles.Y, 3), 90f },
        { "scale, one axis", new VectorTrack("Part", VectorProperty.LocalScale, null, null, Curve.Linear(0, 1, 1, 2)),
            _ => { }, o => o.Transform.LocalScale, new Vector3(1, 1, 1.5f) },
        { "anchored position", new VectorTrack("Part", VectorProperty.AnchoredPosition, Curve.Linear(0, 0, 1, 100), null),
            _ => { }, o => o.RectTransform!.AnchoredPosition, new Vector2(50, 0) },
        { "graphic colour", new ColorTrack("Part", "Graphic.color", Fade(Color.Black, Color.White)),
            o => o.AddComponent<Image>(), o => o.GetComponent<Image>()!.Color, new Color(0.5f, 0.5f, 0.5f) },
        { "graphic alpha", new FloatTrack("Part", "Graphic.alpha", Curve.Linear(0, 1, 1, 0)),
            o => o.AddComponent<Image>().Color = Color.Red, o => o.GetComponent<Image>()!.Color, new Color(1, 0, 0, 0.5f) },
        { "canvas group alpha", new FloatTrack("Part", "CanvasGroup.alpha", Curve.Linear(0, 0, 1, 1)),
            o => o.AddComponent<CanvasGroup>(), o => o.GetComponent<CanvasGroup>()!.Alpha, 0.5f },
        { "sprite renderer colour", new ColorTrack("Part", "SpriteRenderer.color", Fade(Color.Clear, Color.Blue)),
            o => o.AddComponent<SpriteRenderer>(), o => o.GetComponent<SpriteRenderer>()!.Color, new Color(0, 0, 0.5f, 0.5f) },
        { "registered float field", new FloatTrack("Part", "Sampler.level", Curve.Linear(0, 0, 1, 8)),
            o => o.AddComponent<Sampler>(), o => o.GetComponent<Sampler>()!.level, 4f },
        { "registered colour field", new ColorTrack("Part", "Sampler.tint", Fade(Color.Black, Color.Red)),
            o => o.AddComponent<Sampler>(), o => o.GetComponent<Sampler>()!.tint, new Color(0.5f, 0, 0) },
        { "activity", new ActiveTrack("Part", [(0f, false), (0.4f, true), (0.8f, false)]),
            o => o.SetActive(false), o => o.ActiveSelf, true },
        { "image sprite", new SpriteTrack("Part", [(0f, SpriteA), (0.5f, SpriteB)]),
            o => o.AddComponent<Image>(), o => o.GetComponent<Image>()!.Sprite!.Name, "b" },
        { "sprite renderer sprite", new SpriteTrack("Part", [(0f, SpriteA), (0.6f, SpriteB)]),
            o => o.AddComponent<SpriteRenderer>(), o => o.GetComponent<SpriteRenderer>()!.Sprite!.Name, "a" },
    };

    [Theory]
    [MemberData(nameof(TrackKinds))]
    public void Each_track_kind_writes_its_property_at_the_clip_time(string kind, ClipTrack track, Action<SceneObject> prepare,
        Func<SceneObject, object> read, object expected)
    {
        _ = kind;
        using var t = new TestHost();
        var animator = PlayOnce(new AnimationClip(kind, [track], length: 1f), prepare);
        // Four steps of 0.125 s reach 0.5 s, the middle of the clip, where a line from 0 to 10
        // gives 5.
        t.Step(4, DT);
        Assert.Equal(expected, read(animator.Transform.Find("Part")!.SceneObject));
    }

    [Fact]
    public void Tracks_whose_path_or_component_is_missing_are_left_out_and_the_rest_still_play()
    {
        using var t = new TestHost();
        // The marker is the clip's name. The single line expected at the end therefore also shows
        // that a missing path, a missing component and a non-rect target raise no warning naming
        // the clip.
        using var warnings = new WarningLog("partial clip");
        var clip = new AnimationClip("partial clip",
        [
            new VectorTrack("Missing/Arm", VectorProperty.LocalPosition, Curve.Constant(9), null),
            new FloatTrack("Part", "CanvasGroup.alpha", Curve.Constant(0)),   // no canvas group there
            new FloatTrack("Part", "Nobody.field", Curve.Constant(0)),
            new VectorTrack("", VectorProperty.AnchoredPosition, Curve.Constant(9), null),  // not a rect
            new VectorTrack("Part", VectorProperty.LocalPosition, Curve.Constant(3), null),
        ], length: 1f);
        var animator = PlayOnce(clip);
        t.Step(2, DT);
        Assert.Equal(3, animator.Transform.Find("Part")!.LocalPosition.X);
        Assert.Single(warnings.Lines);   // the unknown property name
    }

    // ---- events -------------------------------------------------------------------------------------------------

    [Fact]
    public void Events_skipped_over_in_one_step_fire_once_each_in_time_order()
    {
        using var t = new TestHost();
        // The events are declared as c, a, b so that firing in declaration order would fail the
        // test.
        var clip = Empty("skip", 1f, false,
            new ClipEvent(0.3f, "OnMarkNamed", "c"), new ClipEvent(0.1f, "OnMarkNamed", "a"), new ClipEvent(0.2f, "OnMarkNamed", "b"));
        var animator = PlayOnce(clip);
        var listener = animator.AddComponent<Listener>();
        // One step of half a second passes the events at 0.1, 0.2 and 0.3 together.
        t.Step(1, 0.5);
        Assert.Equal(["mark a", "mark b", "mark c"], listener.Heard);
        // Two more seconds run well past the end of this non-looping clip, and nothing may fire
        // again.
        t.Step(4, 0.5);
        Assert.Equal(3, listener.Heard.Count);
    }

    /// <summary>
    /// Both rows cover 2.5 s, which meets the event at 0.5, 1.5 and 2.5. The third hit falls
    /// exactly on the end of the last step, so a step includes its end time.
    /// </summary>
    [Theory]
    [InlineData(0.25, 10, 3)]    // loops wrap one step at a time
    [InlineData(2.5, 1, 3)]      // one step across three passes
    public void A_looping_clip_fires_its_event_once_per_pass(double dt, int steps, int expected)
    {
        using var t = new TestHost();
        var animator = PlayOnce(Empty("loop", 1f, true, new ClipEvent(0.5f, "OnMark")));
        var listener = animator.AddComponent<Listener>();
        t.Step(steps, dt);
        Assert.Equal(expected, listener.Heard.Count);
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_with_their_argument_and_one_at_zero_fires_on_entry()
    {
        using var t = new TestHost();
        // The integer 2 has to reach a float parameter, and the string "ignored" goes to a method
        // without parameters, which is still called. The three events at 0.1 keep their declared
        // order.
        var clip = Empty("args", 1f, false,
            new ClipEvent(0f, "OnMark"), new ClipEvent(0.1f, "OnCount", 3), new ClipEvent(0.1f, "OnScale", 2),
            new ClipEvent(0.1f, "OnMark", "ignored"));
        var animator = PlayOnce(clip);
        var first = animator.AddComponent<Listener>();
        var second = animator.AddComponent<Listener>();
        // This step stops short of 0.1 s, so only the event at zero can have fired.
        t.Step(1, 0.05);
        Assert.Equal(["mark"], first.Heard);
        t.Step(1, 0.1);
        Assert.Equal(["mark", "count 3", "scale 2", "mark"], first.Heard);
        Assert.Equal(first.Heard, second.Heard);
    }

    [Fact]
    public void An_event_nobody_receives_warns_once()
    {
        using var t = new TestHost();
        using var warnings = new WarningLog("Nowhere");
        // Eight steps make one second, or four passes of the 0.25 s clip, so the event goes
        // unheard four times but is reported once.
        var animator = PlayOnce(Empty("unheard", 0.25f, true, new ClipEvent(0.1f, "Nowhere")));
        t.Step(8, DT);
        Assert.Single(warnings.Lines);
        // Normalized time goes on counting passes of a looping clip instead of wrapping to 0.
        Assert.Equal(4f, animator.GetCurrentState(0).NormalizedTime);
    }

    private sealed class Thrower : Component
    {
        public int Calls;
        /// <summary>
        /// The count is raised before the throw, so the call is recorded even though it fails.
        /// </summary>
        public void Boom() { Calls++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_receiver_that_throws_is_reported_and_the_others_still_hear()
    {
        using var t = new TestHost();
        // A separate list is needed because the host's own Failures list is emptied below.
        var failures = new List<Exception>();
        var animator = PlayOnce(Empty("throws", 1f, false, new ClipEvent(0.1f, "Boom"), new ClipEvent(0.2f, "OnMark")));
        var thrower = animator.AddComponent<Thrower>();
        var listener = animator.AddComponent<Listener>();
        t.Host.CallbackFailed += failures.Add;
        // The step passes both events, so the one at 0.2 s comes after the throw at 0.1 s.
        t.Step(1, 0.5);
        // The exception is expected here; left in the list, it would make TestHost.Dispose throw.
        t.Failures.Clear();
        Assert.Equal(1, thrower.Calls);
        Assert.IsType<InvalidOperationException>(Assert.Single(failures));
        Assert.Equal(["mark"], listener.Heard);
    }

    // ---- clip player and asset paths ------------------------------------------------------------------------------

    [Fact]
    public void The_clip_player_plays_one_named_clip_stops_at_its_end_and_keeps_the_last_pose()
    {
        using var t = new TestHost();
        var obj = new SceneObject("pip");
        var player = obj.AddComponent<ClipPlayer>();
        // Switched off so that playing starts only at the explicit Play calls.
        player.PlayAutomatically = false;
        player.AddClip(MoveX("damage", 0.25f, 0, 10), "PlayHealthPointDamage");
        player.AddClip(MoveX("default", 1f, 100, 200, loop: true), "PlayHealthPointDefault");
        // The first clip added becomes the current one, and Play without a name uses it. An
        // unknown name returns false.
        Assert.Equal("PlayHealthPointDamage", player.CurrentClip);
        Assert.False(player.Play("Missing"));

        Assert.True(player.Play());
        t.Step(1, DT);
        // 0.125 s is half of the 0.25 s clip, hence 5.
        Assert.Equal(5, obj.Transform.LocalPosition.X);
        Assert.True(player.IsPlaying);
        // The total would be 0.375 s, past the end, so the player stops and the object stays at
        // the last value, 10.
        t.Step(2, DT);
        Assert.Equal(10, obj.Transform.LocalPosition.X);
        Assert.False(player.IsPlaying);

        Assert.True(player.Play("PlayHealthPointDefault"));
        t.Step(10, DT);   // loops on
        // Ten steps make 1.25 s, which wraps to 0.25 s in the second pass: 100 + 0.25 × 100 = 125.
        Assert.Equal(("PlayHealthPointDefault", 125f), (player.PlayingClip, obj.Transform.LocalPosition.X));
        player.Play("PlayHealthPointDamage");   // stops the other
        t.Step(1, DT);
        Assert.Equal(5, obj.Transform.LocalPosition.X);
        // Stop leaves the pose where it was; it neither rewinds nor jumps to the end.
        player.Stop();
        t.Step(1, DT);
        Assert.Equal(5, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_clip_player_that_plays_automatically_starts_its_current_clip_on_game_time()
    {
        using var t = new TestHost();
        var obj = new SceneObject("flash");
        // The object is inactive while the player is set up, so the clip is already there when
        // activation starts it.
        obj.SetActive(false);
        var player = obj.AddComponent<ClipPlayer>();
        player.AddClip(MoveX("flash", 1f, 0, 8), "onDamage");
        obj.SetActive(true);
        // Activation alone starts the clip, before any frame is stepped.
        Assert.Equal("onDamage", player.PlayingClip);
        EngineTime.TimeScale = 0.5f;
        // Two steps of 0.125 s at half speed give 0.125 s of game time, and 8 × 0.125 = 1.
        t.Step(2, DT);
        Assert.Equal(1, obj.Transform.LocalPosition.X);
    }

    [Fact]
    public void Clips_and_graphs_load_by_asset_path_once_made()
    {
        // Counts the factory's runs, to show that the second load reuses the first clip.
        var made = 0;
        AnimationAssets.RegisterClip("Anim/test_onHeal", () =>
        {
            made++;
            return Empty("onHeal", 0.2f);
        });
        // The clip is registered without an extension and loaded with one, the graph the other way
        // round, so both directions have to match.
        AnimationAssets.RegisterGraph("Anim/test_window.controller", () => new AnimationGraph("w", [Layer("B", "S", new GraphState("S"))]));
        var clip = Assets.Load<AnimationClip>("Anim/test_onHeal");
        Assert.Same(clip, Assets.Load<AnimationClip>("Anim/test_onHeal.anim"));
        Assert.Equal(1, made);
        Assert.Equal("w", Assets.Load<AnimationGraph>("Anim/test_window")!.Name);
        Assert.Null(Assets.Load<AnimationClip>("Anim/test_onDamage_bl"));
        // The path exists only as a clip, so asking for a graph there gives null, as an
        // unregistered path does.
        Assert.Null(Assets.Load<AnimationGraph>("Anim/test_onHeal"));
    }
}
