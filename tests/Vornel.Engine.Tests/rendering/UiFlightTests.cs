using System.Numerics;
using Vornel.Engine.Effects;
using Vornel.Engine.Rendering;
using Vornel.Engine.Tests.UI;
using Vornel.Engine.UI;
using Vornel.Engine.Objects;

namespace Vornel.Engine.Tests.Rendering;

/// <summary>
/// Client code on top of a flight's live particles, as the reward flights do: <see cref="Count"/> particles
/// spread along the way from the effect's object to <see cref="Target"/>, each lagging behind the one before it,
/// all at the target when <see cref="Progress"/> reaches 1.
/// </summary>
public sealed class FlightDriver : Component
{
    public const float SIZE = 6f;
    public static readonly Texture2D Dot = UiKit.Solid(1, 1, new Color32(255, 220, 0), "flight");

    public Transform? Target;
    public int Count = 5;
    public float Progress;
    private readonly Particle[] _buffer = new Particle[16];

    /// <summary>A flight in UI space: an effect that emits nothing by itself, its particles drawn as dots in pixels.</summary>
    public static FlightDriver Create(string name)
    {
        var effect = Effects.QuietEffect.Create(name, setUp: obj =>
        {
            var renderer = obj.AddComponent<ParticleRenderer>();
            renderer.Texture = Dot;
            // Coins are pictures: blended, not added to what lies below.
            renderer.SharedMaterial = ParticleRenderer.BlendedMaterial;
            obj.AddComponent<FlightDriver>();
        });
        effect.StartSize = SIZE;
        return effect.GetComponent<FlightDriver>()!;
    }

    public ParticleRenderer Renderer => GetComponent<ParticleRenderer>()!;

    public void Play()
    {
        var effect = GetComponent<ParticleEffect>()!;
        effect.Play();
        effect.Emit(Count);
        Place();
    }

    protected override void Update() => Place();

    private void Place()
    {
        if (Target is null)
            return;
        var effect = GetComponent<ParticleEffect>()!;
        var n = effect.ReadLiveParticles(_buffer);
        Vector3 from = Transform.Position, to = Target.Position;
        for (var i = 0; i < n; i++)
            _buffer[i].Position = Vector3.Lerp(from, to, Math.Clamp(Progress * (1f + i * 0.2f), 0f, 1f));
        effect.WriteLiveParticles(_buffer.AsSpan(0, n));
    }
}

public class UiFlightTests
{
    private const int OVERLAY = 9;

    [Fact]
    public void A_flight_from_one_widget_to_another_draws_between_two_canvases_of_the_overlay_camera_by_sorting_order()
    {
        using var t = new TestHost();
        var battle = new SceneObject("battle camera").AddComponent<Camera>();
        battle.CullingMask = LayerMask.Of(Layers.DEFAULT);
        var overlay = UiKit.PixelCamera("overlay camera");
        overlay.CullingMask = LayerMask.Of(OVERLAY);
        overlay.Depth = 5;
        overlay.Clear = CameraClear.DepthOnly;

        var rewards = UiKit.CameraCanvas(overlay, "rewards");
        rewards.SortingOrder = 0;
        var chest = UiKit.Image(rewards.Transform, "chest", 600, 300, 80, 80, sprite: new Sprite("chest", UiKit.Solid(1, 1, new Color32(90, 60, 30), "chest")));
        var hud = UiKit.CameraCanvas(overlay, "hud");
        hud.SortingOrder = 10;
        var coins = UiKit.Image(hud.Transform, "Coins", 1100, 650, 60, 40, sprite: new Sprite("coins", UiKit.Solid(1, 1, new Color32(250, 200, 40), "coins")));

        // A counter's pivot is its middle: the point flights aim at.
        coins.RectTransform!.Pivot = new Vector2(0.5f);
        coins.RectTransform.AnchoredPosition += new Vector2(30, 20);

        var glow = new SceneObject("glow").AddComponent<SpriteRenderer>();
        glow.Sprite = new Sprite("glow", UiKit.Solid(8, 8, new Color32(255, 255, 200), "glow"), new Rect(0, 0, 8, 8), Vector4.Zero, new Vector2(0.5f), 0.1f);
        glow.SortingOrder = 3;
        glow.SceneObject.Layer = OVERLAY;
        var flight = FlightDriver.Create("CoinToHudFx");
        flight.Renderer.SortingOrder = 4;
        flight.SceneObject.Layer = OVERLAY;
        t.Step();   // lay the widgets out

        // Placed at the chest's centre, a UI world point, aimed at the counter.
        Span<Vector3> corners = stackalloc Vector3[4];
        chest.RectTransform!.GetWorldCorners(corners);
        flight.Transform.Position = (corners[0] + corners[2]) / 2;
        glow.Transform.Position = flight.Transform.Position;
        flight.Target = coins.Transform;
        flight.Play();
        t.Step();

        var cameras = t.Backend.LastFrameCameras;
        Assert.Equal(["battle camera", "overlay camera"], cameras.Select(c => c.Pass.Camera!.Name));
        Assert.Empty(cameras[0].Draws);
        Assert.Equal(["chest", "glow", "flight", "coins"], cameras[1].Draws.Select(d => d.Texture.Name));

        var device = new CapturingDevice();
        new CameraRenderer().Render(device);
        var start = CapturingDevice.Bounds(device.Draws.Single(d => d.Texture == FlightDriver.Dot).Vertices);
        Assert.Equal(new Rect(637, 337, 6, 6), start);
        Assert.Equal(new Rect(600, 300, 80, 80), chest.RectTransform.ScreenRect(overlay));

        flight.Progress = 1f;
        t.Step();
        device.Draws.Clear();
        new CameraRenderer().Render(device);
        var end = CapturingDevice.Bounds(device.Draws.Single(d => d.Texture == FlightDriver.Dot).Vertices);
        var counter = coins.RectTransform.ScreenRect(overlay);
        Assert.True(counter.Contains(end.Min) && counter.Contains(end.Max - Vector2.One), $"{end} is not on the counter {counter}");
    }
}
