/*
 * Turns a root canvas's object tree into a flat vertex array, a list of batches and a draw order,
 * all stored on the canvas for its drawers to read. Rebuild empties those outputs, places the
 * root, then walks the tree depth first. Visit carries fade and clip downwards and hands visible
 * meshes to Append, which writes world-space vertices and passes their ranges to AddBatch.
 * OrderBatches runs last, because it compares the finished bounds of the batches. Scratch lists
 * are static and batch objects are pooled per canvas, so one rebuild must finish before another
 * starts.
 */
using System.Numerics;
using Vornel.Engine.Rendering;
using Vornel.Engine.Backends;
using Vornel.Engine.Objects;

namespace Vornel.Engine.UI;

/// <summary>
/// The frame's UI rebuild: every root canvas places itself on its camera, lays out (safe areas, layout groups),
/// rebuilds changed graphic meshes and turns its visible graphics into batches. The host runs it once per frame
/// after the late-frame step and the destruction of objects, before drawing.
/// </summary>
public static class CanvasRebuild
{
    private static readonly List<Canvas> _roots = new();
    /// <summary>
    /// Shared by every level of the recursion in Visit. That works because an object's loop over
    /// the list ends before its children are visited and refill it.
    /// </summary>
    private static readonly List<Graphic> _graphics = new();

    /// <summary>
    /// Roots are gathered before any is rebuilt, so that a canvas enabled or disabled during a
    /// rebuild does not change EnabledList while it is being enumerated. An exception is reported
    /// and costs only the canvas that threw; the remaining roots still rebuild.
    /// </summary>
    public static void RunAll()
    {
        _roots.Clear();
        foreach (var c in Canvas.EnabledList)
            if (c.IsRoot)
                _roots.Add(c);
        foreach (var c in _roots)
        {
            try { Rebuild(c); }
            catch (Exception e) { ObjectWorld.Report(e); }
        }
    }

    public static void Rebuild(Canvas canvas)
    {
        // Cleared before the checks below, so a canvas that returns early is left with no batches
        // instead of those of its last rebuild.
        canvas.vertexCount = 0;
        canvas.batches.Clear();
        canvas.raycastTargets.Clear();
        if (canvas.Rect is not { } rt || !canvas.IsActiveAndEnabled)
            return;
        PlaceRoot(canvas, rt);
        // Read after PlaceRoot, which moves and scales the root. A matrix without an inverse, such
        // as one with a zero scale, leaves the canvas empty.
        canvas.localToWorld = rt.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(canvas.localToWorld, out var worldToCanvas))
            return;
        var state = new VisitState(canvas, worldToCanvas);
        Visit(ref state, rt, 1f, false, default);
        OrderBatches(canvas);
    }

    /// <summary>Past this many batches a canvas draws them in hierarchy order as they are.</summary>
    internal const int MAX_REORDERED_BATCHES = 1024;

    // The order the batches are drawn in: hierarchy order, except that a batch moves up beside earlier batches of
    // its material over batches it does not overlap, so that the device draws each material's run in one go. A
    // batch's level is one above every overlapping earlier batch of another material (the same as an overlapping
    // one of its own); drawing by level, then material, then hierarchy keeps every overlapping pair in order.
    private static void OrderBatches(Canvas canvas)
    {
        var batches = canvas.batches;
        var n = batches.Count;
        if (canvas.drawOrder.Length < n)
        {
            // The three arrays keep one length. Old contents are dropped, since the first n
            // entries are written again below.
            canvas.drawOrder = new int[Math.Max(n, canvas.drawOrder.Length * 2)];
            canvas.orderKeys = new long[canvas.drawOrder.Length];
            canvas.levels = new int[canvas.drawOrder.Length];
        }
        var order = canvas.drawOrder;
        // The pass below compares every pair of batches, so its cost grows with the square of n;
        // above the limit the order is simply 0 to n - 1.
        if (n > MAX_REORDERED_BATCHES)
        {
            for (var i = 0; i < n; i++)
                order[i] = i;
            return;
        }
        var keys = canvas.orderKeys;
        var levels = canvas.levels;
        for (var i = 0; i < n; i++)
        {
            var b = batches[i];
            var level = 0;
            // The group is the index of the first batch of the same run, or the batch's own index
            // if there is none, so members of a run sort side by side within a level.
            var group = i;
            for (var j = 0; j < i; j++)
            {
                var e = batches[j];
                var same = SameRun(b, e);
                if (same && group == i)
                    group = j;
                // The cheap level test comes first: the overlap test is skipped when batch j could
                // not raise the level.
                if (levels[j] + 1 > level && Overlaps(b.Bounds, e.Bounds))
                    level = Math.Max(level, levels[j] + (same ? 0 : 1));
            }
            levels[i] = level;
            // Level, group and index are packed so that one sort of longs orders by all three; the
            // limit on n keeps group and index within 21 bits each. With materials A, B, A and no
            // overlaps, all levels are 0 and the groups are 0, 1, 0, giving the order 0, 2, 1. If
            // each overlaps the one before, the levels are 0, 1, 2 and the order stays 0, 1, 2.
            keys[i] = ((long)level << 42) | ((long)group << 21) | (long)i;
        }
        Array.Sort(keys, 0, n);
        for (var i = 0; i < n; i++)
            order[i] = (int)(keys[i] & ((1 << 21) - 1));
    }

    // Batches the device can draw as one run: one material, one clip.
    private static bool SameRun(UiBatch a, UiBatch b) =>
        ReferenceEquals(a.Material, b.Material) && a.Clipped == b.Clipped && (!a.Clipped || a.ClipRect == b.ClipRect);

    /// <summary>
    /// Strict comparisons: boxes that only touch, such as 0 to 10 and 10 to 20, do not overlap.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.XMax > b.XMin && a.XMin < b.XMax && a.YMax > b.YMin && a.YMin < b.YMax;

    /// <summary>
    /// A world-space canvas keeps its own transform. A camera-space one has its anchors, pivot,
    /// size, position, rotation and scale overwritten on each rebuild, so values set elsewhere do
    /// not last.
    /// </summary>
    private static void PlaceRoot(Canvas canvas, RectTransform rt)
    {
        if (canvas.Space == CanvasSpace.World)
        {
            canvas.ScaleFactor = 1f;
            return;
        }
        var cam = canvas.Camera;
        var pixels = cam?.PixelRect ?? new Rect(0, 0, Screen.Width, Screen.Height);
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>();
        var scale = scaler is { Enabled: true } ? scaler.ScaleFor(pixels.Width, pixels.Height) : 1f;
        // Written as a negated test so that NaN is caught along with zero and negative scales.
        if (!(scale > 0) || !float.IsFinite(scale))
            scale = 1f;
        canvas.ScaleFactor = scale;
        rt.AnchorMin = new Vector2(0.5f, 0.5f);
        rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // The size is in canvas units: 1920 by 1080 pixels at scale 2 gives 960 by 540.
        rt.SizeDelta = pixels.Size / scale;
        float worldPerPixel;
        if (cam is null)
        {
            rt.Position = new Vector3(pixels.Center, 0);
            rt.Rotation = Quaternion.Identity;
            worldPerPixel = 1f;
        }
        else
        {
            var d = canvas.PlaneDistance;
            rt.Position = cam.ViewportToWorldPoint(new Vector3(0.5f, 0.5f, d));
            rt.Rotation = cam.Transform.Rotation;
            // World height of the view at the plane distance, divided by its height in pixels.
            // Dividing the field of view by 360 instead of 180 gives half the angle in radians: 60
            // degrees at distance 100 sees about 115.5 units, or 0.107 per pixel at 1080 pixels.
            worldPerPixel = cam.PixelSpace ? 1f
                : cam.Orthographic ? 2 * cam.OrthographicSize / Math.Max(1, pixels.Height)
                : 2 * d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) / Math.Max(1, pixels.Height);
        }
        // The parent's scale is divided out so that the canvas ends up at scale s in the world.
        // Div leaves s undivided for a parent scale near zero, which avoids an infinite result.
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var s = worldPerPixel * scale;
        rt.LocalScale = new Vector3(Div(s, parentScale.X), Div(s, parentScale.Y), Div(s, parentScale.Z));
    }

    private static float Div(float a, float b) => MathF.Abs(b) > 1e-12f ? a / b : a;

    private struct VisitState(Canvas canvas, Matrix4x4 worldToCanvas)
    {
        public readonly Canvas Canvas = canvas;
        public readonly Matrix4x4 WorldToCanvas = worldToCanvas;
    }

    /// <summary>
    /// Alpha and clip are passed by value, so what an object changes reaches its own graphics and
    /// its descendants but not its siblings. An inactive object ends the walk for its whole branch.
    /// </summary>
    private static void Visit(ref VisitState s, Transform t, float alpha, bool clipped, Rect clip)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        var components = obj.Components;
        // Safe areas are applied in a pass of their own, because they change the rect that a clip
        // on the same object measures in the next loop.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { Enabled: true } g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case SafeAreaPanel { Enabled: true } p when t is RectTransform prt:
                    ApplySafeArea(p, prt);
                    break;
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectClip { Enabled: true } c when t is RectTransform crt:
                    var r = CanvasBounds(crt, s.WorldToCanvas);
                    clip = clipped ? Intersect(clip, r) : r;
                    clipped = true;
                    break;
                case LayoutGroup { Enabled: true } layout:
                    layout.Apply();
                    break;
            }
        }

        _graphics.Clear();
        obj.GetComponents(_graphics);
        foreach (var g in _graphics)
        {
            if (!g.IsActiveAndEnabled)
                continue;
            g.Rebuild();
            // Added before the drawing checks, so a graphic with an empty mesh or zero alpha is
            // still listed for ray casts.
            if (g.RaycastTarget)
                s.Canvas.raycastTargets.Add(g);
            if (g.DrawsNothing || g.Mesh.VertexCount == 0 || alpha <= 0f)
                continue;
            Append(ref s, g, alpha, clipped, clip);
        }

        for (var i = 0; i < t.ChildCount; i++)
            Visit(ref s, t.GetChild(i), alpha, clipped, clip);
    }

    private static void Append(ref VisitState s, Graphic g, float alpha, bool clipped, Rect clip)
    {
        var canvas = s.Canvas;
        var src = g.Mesh.Vertices;
        // Vertices are written beyond vertexCount and count only once it is raised further down. A
        // graphic rejected before that leaves nothing behind, as the next one overwrites its
        // space.
        var start = canvas.vertexCount;
        if (start + src.Length > canvas.vertices.Length)
            Array.Resize(ref canvas.vertices, Math.Max(canvas.vertices.Length * 2, start + src.Length));
        var m = g.Transform.LocalToWorldMatrix;
        var toCanvas = m * s.WorldToCanvas;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var dst = canvas.vertices.AsSpan(start, src.Length);
        var seen = false;
        for (var i = 0; i < src.Length; i++)
        {
            var v = src[i];
            var c = Vector3.Transform(v.Position, toCanvas);
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
            v.Position = Vector3.Transform(v.Position, m);
            // Fading rounds to a byte, and visibility is judged afterwards: alpha 3 at 0.1 becomes
            // 0 and counts as clear.
            if (alpha < 1f)
                v.Color = v.Color with { A = (byte)MathF.Round(v.Color.A * alpha) };
            seen |= v.Color.A != 0;
            dst[i] = v;
        }
        // Entirely outside its clip, or of no area (collapsed to a point or a line): neither drawn nor batched.
        if (clipped && !(max.X > clip.XMin && min.X < clip.XMax && max.Y > clip.YMin && min.Y < clip.YMax))
            return;
        if (!(max.X > min.X && max.Y > min.Y))
            return;
        // Clear all over (an input catcher): its pixels would cost the rasteriser and change nothing.
        if (!seen && FadesWithVertexAlpha(g))
            return;
        canvas.vertexCount = start + src.Length;
        var bounds = Rect.FromMinMax(min, max);

        var parts = g.MeshParts;
        if (parts.IsEmpty)
        {
            AddBatch(canvas, g.MainTexture, g.Material, clipped, clip, start, src.Length, bounds);
            return;
        }
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var first = Math.Min(p.Start, src.Length);
            // The last part runs to the end of the mesh whatever its count says: with 12 vertices
            // and parts of 6 and 3, it takes vertices 6 to 11. Starts and ends are clamped to the
            // mesh, and empty parts are skipped. Each part gets the whole graphic's bounds.
            var end = i == parts.Length - 1 ? src.Length : Math.Min(p.Start + p.Count, src.Length);
            if (end > first)
                AddBatch(canvas, p.Texture, p.Material, clipped, clip, start + first, end - first, bounds);
        }
    }

    // Drawn alone with a UI program that blends by its vertices' alpha: with none, nothing shows.
    private static bool FadesWithVertexAlpha(Graphic g)
    {
        if (!g.MeshParts.IsEmpty || g.Material.Blend != BlendMode.Alpha)
            return false;
        var name = g.Material.Shader.Name;
        return name == BuiltInShaders.UI_DEFAULT || name == BuiltInShaders.UI_GREY || name == BuiltInShaders.UI_TRANSPARENCY;
    }

    private static void AddBatch(Canvas canvas, Texture texture, Material material, bool clipped, Rect clip, int start, int count,
        Rect bounds)
    {
        var batches = canvas.batches;
        if (batches.Count > 0)
        {
            var last = batches[^1];
            // Merging also needs adjoining vertices, since a batch is a single range. Only the
            // last batch is tried, which keeps hierarchy order.
            if (ReferenceEquals(last.Texture, texture) && ReferenceEquals(last.Material, material) &&
                last.Clipped == clipped && (!clipped || last.ClipRect == clip) && last.Start + last.Count == start)
            {
                last.Count += count;
                last.Bounds = Rect.FromMinMax(Vector2.Min(last.Bounds.Min, bounds.Min), Vector2.Max(last.Bounds.Max, bounds.Max));
                return;
            }
        }
        UiBatch b;
        if (batches.Count < canvas.batchPool.Count)
        {
            // The pool entry at an index serves the batch at that index in every rebuild, so it
            // still holds old values and all its fields must be set below.
            b = canvas.batchPool[batches.Count];
        }
        else
        {
            b = new UiBatch();
            canvas.batchPool.Add(b);
        }
        b.Texture = texture;
        b.Material = material;
        b.Clipped = clipped;
        b.ClipRect = clipped ? clip : default;
        b.Start = start;
        b.Count = count;
        b.Bounds = bounds;
        batches.Add(b);
    }

    // The rect's bounding box in canvas space.
    private static Rect CanvasBounds(RectTransform rt, Matrix4x4 worldToCanvas)
    {
        var r = rt.Rect;
        var m = rt.LocalToWorldMatrix * worldToCanvas;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        // All four corners are needed because the rect may be rotated against the canvas; a 100 by
        // 100 rect turned by 45 degrees clips to a box about 141 wide.
        Span<Vector2> corners = [r.Min, new(r.XMin, r.YMax), r.Max, new(r.XMax, r.YMin)];
        foreach (var p in corners)
        {
            var c = Vector3.Transform(new Vector3(p, 0), m);
            min = Vector2.Min(min, new Vector2(c.X, c.Y));
            max = Vector2.Max(max, new Vector2(c.X, c.Y));
        }
        return Rect.FromMinMax(min, max);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // The maximum is held at or above the minimum, so disjoint rects give an empty one instead
        // of a negative size: 0 to 10 with 20 to 30 gives 20 to 20.
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.FromMinMax(min, max);
    }

    private static void ApplySafeArea(SafeAreaPanel p, RectTransform rt)
    {
        var safe = Screen.SafeArea;
        var screen = (Screen.Width, Screen.Height);
        // Anchors are rewritten only when the safe area or screen size changes. On a screen 1000
        // high, a safe area from 50 to 950 gives vertical anchors 0.05 and 0.95, and the zero size
        // delta makes the rect fit them exactly.
        if (p.applied == safe && p.appliedScreen == screen)
            return;
        p.applied = safe;
        p.appliedScreen = screen;
        rt.AnchorMin = new Vector2(safe.XMin / Screen.Width, safe.YMin / Screen.Height);
        rt.AnchorMax = new Vector2(safe.XMax / Screen.Width, safe.YMax / Screen.Height);
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }
}
