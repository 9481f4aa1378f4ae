/*
 * Keeps a small set of named shader values in a flat array, one entry per name, found by a linear,
 * case-sensitive scan. The typed setters all go through Set, which overwrites the entry of that
 * name or appends one, and the getters fall back to zero or null when the name is absent. Changes
 * raise Version, which lets ValueHash reuse its cached result until the contents change. ValueHash
 * and SameValues compare blocks by content, whatever order the names were set in.
 */
using System.Numerics;

namespace Vornel.Engine.Rendering;

/// <summary>
/// Property values for one renderer that override its materials' values when it draws, without touching the
/// materials (which other renderers share). A renderer keeps a copy of the block it is given.
/// </summary>
public sealed class PropertyBlock
{
    internal struct Entry
    {
        public string Name;
        public ShaderPropertyKind Kind;
        public Vector4 Value;
        public Texture? Texture;
    }

    /// <summary>
    /// Only the first _count slots are live, and their names are unique because Set looks a name up
    /// before appending.
    /// </summary>
    private Entry[] _entries = new Entry[4];
    private int _count;

    public bool IsEmpty => _count == 0;

    /// <summary>Bumped on every change.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A view of the live array, not a copy: a Set that grows the array leaves an earlier span on
    /// the old one.
    /// </summary>
    internal ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, _count);

    public void SetColor(string name, Color value) => Set(name, ShaderPropertyKind.Vector, new Vector4(value.R, value.G, value.B, value.A), null);
    public void SetVector(string name, Vector4 value) => Set(name, ShaderPropertyKind.Vector, value, null);
    public void SetFloat(string name, float value) => Set(name, ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0), null);
    /// <summary>
    /// Stored as a float, so integers beyond 16,777,216 in magnitude may lose precision; GetInt
    /// rounds the value back.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    public void SetTexture(string name, Texture texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        Set(name, ShaderPropertyKind.Texture, default, texture);
    }

    /// <summary>The value set, else transparent black.</summary>
    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Vector4 GetVector(string name) => Find(name) is var i and >= 0 ? _entries[i].Value : Vector4.Zero;
    public float GetFloat(string name) => GetVector(name).X;
    public int GetInt(string name) => (int)MathF.Round(GetFloat(name));
    public Texture? GetTexture(string name) => Find(name) is var i and >= 0 ? _entries[i].Texture : null;

    public bool Has(string name) => Find(name) >= 0;

    public void Clear()
    {
        // Clearing an empty block leaves Version alone, so a cached hash stays valid.
        if (_count == 0)
            return;
        Array.Clear(_entries, 0, _count);
        _count = 0;
        Version++;
    }

    /// <summary>Makes this block hold exactly what <paramref name="source"/> holds (null: nothing).</summary>
    public void CopyFrom(PropertyBlock? source)
    {
        if (ReferenceEquals(source, this))
            return;
        // Wiping the old entries first drops their texture references, which would otherwise
        // linger past a shorter new count.
        Array.Clear(_entries, 0, _count);
        _count = 0;
        if (source is not null)
        {
            if (_entries.Length < source._count)
                _entries = new Entry[source._entries.Length];
            Array.Copy(source._entries, _entries, source._count);
            _count = source._count;
        }
        Version++;
    }

    private void Set(string name, ShaderPropertyKind kind, Vector4 value, Texture? texture)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = Find(name);
        if (i < 0)
        {
            // Doubles when full: the fifth distinct name takes the array from 4 slots to 8.
            if (_count == _entries.Length)
                Array.Resize(ref _entries, _count * 2);
            i = _count++;
            _entries[i].Name = name;
        }
        // Taken after any resize, since a reference into the old array would miss the new one.
        // Kind, value and texture are all replaced, so setting a texture over a float leaves
        // GetFloat returning 0.
        ref var e = ref _entries[i];
        e.Kind = kind;
        e.Value = value;
        e.Texture = texture;
        Version++;
    }

    /// <summary>
    /// Version starts at 0, so -1 forces the first hash to be computed.
    /// </summary>
    private int _hash, _hashVersion = -1;

    /// <summary>A hash of the values, equal for blocks of equal values in any order (null and empty blocks give 0).</summary>
    internal static int ValueHash(PropertyBlock? block)
    {
        if (block is null || block._count == 0)
            return 0;
        if (block._hashVersion != block.Version)
        {
            var h = 0;
            // Adding the entry hashes makes their order irrelevant; textures count by identity,
            // not by content.
            foreach (ref readonly var e in block.Entries)
                h += HashCode.Combine(string.GetHashCode(e.Name, StringComparison.Ordinal), e.Kind, e.Value,
                    e.Texture is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(e.Texture));
            block._hash = h;
            block._hashVersion = block.Version;
        }
        return block._hash;
    }

    /// <summary>Whether two blocks override the same properties with the same values (null is an empty block).</summary>
    internal static bool SameValues(PropertyBlock? a, PropertyBlock? b)
    {
        if (ReferenceEquals(a, b))
            return true;
        var na = a?._count ?? 0;
        if (na != (b?._count ?? 0))
            return false;
        if (na == 0)
            return true;
        // With equal counts and unique names, finding each of a's entries in b is enough; b cannot
        // hold an extra one.
        foreach (ref readonly var e in a!.Entries)
        {
            var i = b!.Find(e.Name);
            if (i < 0)
                return false;
            ref readonly var o = ref b._entries[i];
            if (o.Kind != e.Kind || o.Value != e.Value || !ReferenceEquals(o.Texture, e.Texture))
                return false;
        }
        return true;
    }

    private int Find(string name)
    {
        for (var i = 0; i < _count; i++)
            if (string.Equals(_entries[i].Name, name, StringComparison.Ordinal))
                return i;
        return -1;
    }
}
