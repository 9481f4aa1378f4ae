/*
 * Draws two panels, a sliding square, an optional tile, a line of text and a pointer marker. The
 * component registers itself as a draw pass while enabled, so the host calls Draw, while Update
 * only watches for the back key.
 */
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Backends;
using Vornel.Engine.Core;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Desktop.Tests;

/// <summary>The engine's demo scene, kept as a test of the window: a few shapes and the pointer; quits on Escape.</summary>
public sealed class DemoRoot : Component, IDrawPass
{
    private static readonly Color _panel = new(0.16f, 0.2f, 0.28f);
    private static readonly Color _accent = new(0.95f, 0.65f, 0.2f);

    private Texture2D? _tile;

    public int Order => 0;

    protected override void Awake() => _tile = Assets.Load<Texture2D>("UI/Images/demo/tile.png");

    protected override void OnEnable() => EngineHost.Current?.AddDrawPass(this);

    protected override void OnDisable() => EngineHost.Current?.RemoveDrawPass(this);

    protected override void Update()
    {
        if (Input.BackKeyDown)
            EngineHost.Current?.Quit();
    }

    public void Draw(IDrawContext context)
    {
        int w = context.Width, h = context.Height;
        context.FillRect(new Rect(0, 0, w, 60), _panel);
        context.FillRect(new Rect(0, h - 60, w, 60), _panel);
        // The sine moves the factor between 0.1 and 0.9, so the square stays inside the window: at
        // width 320 its left edge runs from 24 to 216.
        var x = (float)((Math.Sin(EngineTime.TimeAsDouble) * 0.4 + 0.5) * (w - 80));
        context.FillRect(new Rect(x, h * 0.5f - 40, 80, 80), _accent);
        // Without the tile image the rest of the scene is still drawn.
        if (_tile is not null)
            context.DrawTexture(_tile, new Rect(0, 0, _tile.Width, _tile.Height), new Rect(20, 80, 128, 128), Color.White);
        context.DrawText("Vornel - press Escape to quit", new Vector2(20, h - 18), 24, Color.White);
        var m = Input.MousePosition;
        context.FillRect(new Rect(m.X - 4, m.Y - 4, 8, 8), Input.GetMouseButton(0) ? Color.Red : Color.White);
    }
}
