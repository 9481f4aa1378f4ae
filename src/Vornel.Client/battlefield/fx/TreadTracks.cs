using System.Collections;
using System.Numerics;
using Vornel.Engine;
using Vornel.Engine.Rendering;
using Vornel.Engine.Objects;
using Vornel.Engine.Time;

namespace Vornel.Client.Battlefield;


/// <summary>
/// A tread-mark emitter on the followed point of a vehicle: its ribbon of equal quads is laid down as the point
/// travels, the oldest end thinning out as new quads are added.
/// </summary>
public class FXTracks : Component
{
    public const string TRACKS_ROOT = "tracksRoot";
    public const string TRACK = "Track";

    public float maxLength = 10f;
    public float width = 5f;
    public int numQuads = 10;
    public float startFadeOutTime = -1f;
    public float fadeOutSpped = 3f;
    public Material? trackMaterial;

    private static SceneObject? _tracksRoots;
    protected FxTrackUpdater? _trackUpdater;
    protected SceneObject? _trackGo;

    public FxTrackUpdater? trackUpdater => _trackUpdater;

    /// <summary>Creates this emitter's ribbon, once (none at the lowest quality); a prepared one starts now.</summary>
    public void StartTrack(Transform unit)
    {
        if (Quality.IsLow)
            return;
        if (_trackGo is { IsDestroyed: false } prepared)
        {
            if (!prepared.ActiveSelf && _trackUpdater != null)
            {
                _trackUpdater.trackParent = unit;
                prepared.SetActive(true);
            }
            return;
        }
        MakeTrack(unit);
    }

    /// <summary>
    /// Makes the ribbon and its buffers ahead of its first start, inactive, so that a pooled vehicle's first move
    /// allocates nothing; nothing at the lowest quality or when it exists.
    /// </summary>
    public void Prepare()
    {
        if (Quality.IsLow || _trackGo is { IsDestroyed: false })
            return;
        MakeTrack(null);
        _trackGo!.SetActive(false);
        _trackUpdater!.Prepare();
        // Woken once now: a component's first waking (its registrations) allocates, and the first move would pay it.
        _trackGo.SetActive(true);
        _trackGo.SetActive(false);
    }

    private void MakeTrack(Transform? unit)
    {
        if (_tracksRoots == null || _tracksRoots.IsDestroyed)
            _tracksRoots = new SceneObject(TRACKS_ROOT);
        _trackGo = new SceneObject(TRACK);
        if (unit == null)
            _trackGo.SetActive(false);
        _trackUpdater = _trackGo.AddComponent<FxTrackUpdater>();
        _trackUpdater.trackData = this;
        _trackUpdater.trackRoot = Transform;
        _trackUpdater.trackParent = unit;
        _trackGo.Transform.SetParent(_tracksRoots.Transform, keepWorldPose: false);
    }

    public void Reset()
    {
        if (_trackUpdater != null && !_trackUpdater.IsDestroyed)
            _trackUpdater.Reset();
    }
}

/// <summary>A variant that lays tracks from the moment its object exists.</summary>
public class FXTracksTrailer : FXTracks
{
    protected override void Start() => StartRoutine(StartTrail());

    private IEnumerator StartTrail()
    {
        _trackGo = new SceneObject(TRACK);
        _trackUpdater = _trackGo.AddComponent<FxTrackUpdater>();
        _trackUpdater.trackData = this;
        _trackUpdater.trackRoot = Transform;
        if (GetComponentInParent<GOBase>()?.world?.GetWorldContentObject() is { } content)
            _trackGo.Transform.SetParent(content.Transform, keepWorldPose: true);
        yield return new WaitSeconds(0.5f);
        _trackUpdater.Reset();
    }
}

/// <summary>One cross-section of a ribbon; only the tail's alphas change.</summary>
public struct TrackLineSegment
{
    public Vector3 p0;
    public Vector3 p1;
    public float timeAlpha;
    public float distanceAlpha;
    public float alpha;

    public TrackLineSegment(Vector3 p0, Vector3 p1)
    {
        this.p0 = p0;
        this.p1 = p1;
        timeAlpha = distanceAlpha = alpha = 1f;
    }
}

/// <summary>The ribbon of one emitter: samples the followed point once a frame and rebuilds the mesh in place.</summary>
public class FxTrackUpdater : Component
{
    public const int ALLOC_SIZE = 50;

    public FXTracks? trackData;
    public Transform? trackRoot;
    public Transform? trackParent;
    private readonly List<TrackLineSegment> _segments = new();
    private float _quadsLengthSquared;
    private float _quadsLength;
    private Vector3 _startPos;
    private MeshHolder? _mf;
    private MeshRenderer? _mr;
    private float _startTime;
    private Vector3[]? _vertices;
    private Vector2[]? _uvs;
    private Color[]? _colors;
    private int[]? _triangles;

    public IReadOnlyList<TrackLineSegment> segments => _segments;
    public Mesh? mesh => _mf?.SharedMesh;

    protected override void Start()
    {
        Prepare();
        var data = trackData;
        _quadsLength = data != null && data.numQuads > 0 ? data.maxLength / data.numQuads : 1f;
        _quadsLengthSquared = _quadsLength * _quadsLength;
        _startPos = GetWorldPosition();
        _segments.Clear();
    }

    /// <summary>The mesh, its renderer and buffers for a full ribbon, once.</summary>
    public void Prepare()
    {
        if (_mf != null)
            return;
        _mf = AddComponent<MeshHolder>();
        _mr = AddComponent<MeshRenderer>();
        if (trackData?.trackMaterial != null)
            _mr.SharedMaterial = trackData.trackMaterial;
        var quads = trackData?.numQuads ?? 10;
        Grow(quads);
        _segments.Capacity = Math.Max(_segments.Capacity, quads + 1);
        // Filled once at full size and emptied: the mesh keeps its storage for every later rebuild.
        var mesh = new Mesh("Track");
        mesh.SetVertices(_vertices);
        mesh.SetUvs(_uvs);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_triangles);
        _mf.SharedMesh = mesh;
        // Prepared at full size, before it is emptied (an empty mesh is not prepared): the ribbon hangs under its own
        // root, which the loading's preparation of a view never walks.
        EffectPreparation.Prepare(SceneObject);
        mesh.Clear();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_vertices), nameof(_uvs), nameof(_colors), nameof(_triangles))]
    private void Grow(int segments)
    {
        if (_vertices != null && _uvs != null && _colors != null && _triangles != null && _vertices.Length >= 2 * segments)
            return;
        var size = 2 * segments + ALLOC_SIZE;
        _vertices = new Vector3[size];
        _uvs = new Vector2[size];
        _colors = new Color[size];
        _triangles = new int[6 * size];
    }

    public Vector3 GetWorldPosition() => trackRoot != null && !trackRoot.IsDestroyed ? trackRoot.Position : _startPos;

    /// <summary>Starts the ribbon again at the followed point (a reused or teleported vehicle).</summary>
    public void Reset()
    {
        _startPos = GetWorldPosition();
        _segments.Clear();
        InsertSegment();
        // The mesh and its buffers are kept and refilled: reuse from the pool allocates nothing.
        _mf?.SharedMesh?.Clear();
    }

    public void InsertSegment()
    {
        var numQuads = trackData?.numQuads ?? 10;
        var width = trackData?.width ?? 5f;
        _segments.Add(default);
        if (_segments.Count > numQuads)
            _segments.RemoveAt(0);
        // The ribbon advances by exactly one quad along the travel, whatever the distance travelled.
        var center = GetWorldPosition();
        var travel = center - _startPos;
        if (_segments.Count > 1 && travel.LengthSquared() > 0f)
            center = _startPos + Vector3.Normalize(travel) * _quadsLength;
        _startPos = center;
        var right = trackRoot != null && !trackRoot.IsDestroyed ? trackRoot.Right : Vector3.UnitX;
        _segments[^1] = new TrackLineSegment(center + right * width, center - right * width);
        if (_segments.Count == 1)
            _startTime = EngineTime.Time;
    }

    protected override void Update()
    {
        if (trackRoot == null || trackRoot.IsDestroyed || !trackRoot.SceneObject.ActiveInHierarchy)
            return;
        var d2 = (GetWorldPosition() - _startPos).LengthSquared();
        if (d2 > _quadsLengthSquared)
        {
            // A jump of more than about seven quads is a teleport or a reused view: start again.
            if (d2 > 50f * _quadsLengthSquared)
            {
                Reset();
                return;
            }
            InsertSegment();
            UpdateMesh();
            return;
        }
        if (_segments.Count < 2)
            return;
        var tail = _segments[0];
        if (trackData is { startFadeOutTime: not -1f } data && EngineTime.Time - _startTime > data.startFadeOutTime)
            tail.timeAlpha -= EngineTime.DeltaTime * data.fadeOutSpped;
        tail.distanceAlpha = _segments.Count == (trackData?.numQuads ?? 10) ? 1f - d2 / _quadsLengthSquared : 1f;
        tail.alpha = tail.distanceAlpha * tail.timeAlpha;
        _segments[0] = tail;
        if (tail.alpha <= 0f)
            _segments.RemoveAt(0);
        if (_segments.Count == 1)
        {
            _segments.Clear();
            return;
        }
        UpdateMesh();
    }

    public void UpdateMesh()
    {
        var n = _segments.Count;
        Grow(n);
        for (var i = 0; i < n; i++)
        {
            var s = _segments[i];
            _vertices![2 * i] = s.p0;
            _vertices[2 * i + 1] = s.p1;
            _uvs![2 * i] = new Vector2(i, 0);
            _uvs[2 * i + 1] = new Vector2(i, 1);
            _colors![2 * i] = Color.White;
            _colors[2 * i + 1] = Color.White;
            if (i >= 1)
            {
                var t = 6 * i;
                _triangles![t] = 2 * i - 2;
                _triangles[t + 1] = 2 * i - 1;
                _triangles[t + 2] = 2 * i;
                _triangles[t + 3] = 2 * i + 1;
                _triangles[t + 4] = 2 * i;
                _triangles[t + 5] = 2 * i - 1;
            }
        }
        _colors![0] = Color.White.WithAlpha(0f);
        _colors[1] = Color.White.WithAlpha(0f);
        if (n > 1 && _segments[0].alpha < 1f)
        {
            var a = _segments[0].alpha;
            _vertices[0] = Vector3.Lerp(_vertices[2], _vertices[0], a);
            _vertices[1] = Vector3.Lerp(_vertices[3], _vertices[1], a);
            _uvs![0] = Vector2.Lerp(_uvs[2], _uvs[0], a);
            _uvs[1] = Vector2.Lerp(_uvs[3], _uvs[1], a);
            _colors[2] = Color.White.WithAlpha(a);
            _colors[3] = Color.White.WithAlpha(a);
        }
        if (_mf == null)
            return;
        var mesh = _mf.SharedMesh;
        if (mesh == null)
            _mf.SharedMesh = mesh = new Mesh("Track");
        else
            mesh.Clear();
        mesh.SetVertices(_vertices);
        mesh.SetUvs(_uvs);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_triangles);
        mesh.RecalculateBounds();
    }
}
