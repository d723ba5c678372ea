using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MotoPursuit.Platform;

/// <summary>
/// Triangle geometry on the CPU: positions, optional normals, vertex colours and uvs, and one index list per
/// sub-mesh. The renderer uploads it and re-uploads whenever <see cref="version"/> changed.
/// </summary>
/// <remarks>
/// Indices are 32-bit and a mesh may hold any number of vertices; a renderer whose GPU path takes 16-bit
/// indices splits larger meshes itself.
/// The array getters return the mesh's own storage (no copy) so the renderer can upload it directly: treat
/// them as read-only, or call <see cref="MarkModified"/> after writing into them.
/// Setting an attribute with the same length as before copies into the existing array, so a mesh rebuilt
/// every frame (skid marks) allocates nothing once its size is stable; <see cref="Clear"/> keeps the arrays
/// for the next rebuild.
/// Front faces follow the cross-product rule: triangle (a, b, c) faces along (b − a) × (c − a).
/// </remarks>
public sealed class Mesh
{
    private Attribute<Vector3> _vertices, _normals;
    private Attribute<Color32> _colors;
    private Attribute<Vector2> _uv;
    private readonly List<Attribute<int>> _subMeshes = [default];
    private readonly List<int> _maxIndex = [-1];
    private Bounds _bounds;

    public string name = "";

    public Mesh() { }
    public Mesh(string name) { this.name = name; }

    /// <summary>Incremented on every change of geometry.</summary>
    public int version { get; private set; }

    /// <summary>The mesh is rewritten often; the renderer keeps it in a dynamic buffer.</summary>
    public bool isDynamic { get; private set; }

    public int vertexCount => _vertices.Length;

    public Bounds bounds
    {
        get => _bounds;
        set { _bounds = value; version++; }
    }

    public Vector3[] vertices { get => _vertices.Array; set => SetVertices(value); }
    /// <summary>Per-vertex unit normals; empty when the mesh has none.</summary>
    public Vector3[] normals { get => _normals.Array; set => SetNormals(value); }
    /// <summary>Per-vertex colours; empty when the mesh has none (the renderer then uses white).</summary>
    public Color32[] colors { get => _colors.Array; set => SetColors(value); }
    /// <summary>Texture coordinates; (0, 0) samples the top-left texel of a texture.</summary>
    public Vector2[] uv { get => _uv.Array; set => SetUVs(value); }

    /// <summary>
    /// All triangles. With one sub-mesh this is that sub-mesh's own array; with several it is a new array
    /// of them all in order. Setting it makes the mesh a single sub-mesh.
    /// </summary>
    public int[] triangles
    {
        get
        {
            if (_subMeshes.Count == 1) return _subMeshes[0].Array;
            var all = new int[_subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (var s in _subMeshes) { s.Array.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set { subMeshCount = 1; SetTriangles(value, 0); }
    }

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            while (_subMeshes.Count > value) { _subMeshes.RemoveAt(_subMeshes.Count - 1); _maxIndex.RemoveAt(_maxIndex.Count - 1); }
            while (_subMeshes.Count < value) { _subMeshes.Add(default); _maxIndex.Add(-1); }
            version++;
        }
    }

    public void MarkDynamic() => isDynamic = true;

    /// <summary>Call after writing into the arrays returned by the getters.</summary>
    public void MarkModified() => version++;

    /// <summary>
    /// Sets the positions and recomputes the bounds. A different count drops normals, colours and uvs that no longer match; it throws
    /// when existing triangles would point past the new end (clear or replace them first).
    /// </summary>
    [OverloadResolutionPriority(1)]
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != _vertices.Length)
        {
            int maxIndex = _maxIndex.Max();
            if (maxIndex >= values.Length)
                throw new InvalidOperationException($"Mesh '{name}': triangles index vertex {maxIndex}, new vertex count is {values.Length}.");
            if (_normals.Length != values.Length) _normals.Clear();
            if (_colors.Length != values.Length) _colors.Clear();
            if (_uv.Length != values.Length) _uv.Clear();
        }
        _vertices.Set(values);
        RecalculateBounds();
    }

    [OverloadResolutionPriority(1)]
    public void SetNormals(ReadOnlySpan<Vector3> values) { CheckAttributeLength(values.Length, "normals"); _normals.Set(values); version++; }
    [OverloadResolutionPriority(1)]
    public void SetColors(ReadOnlySpan<Color32> values) { CheckAttributeLength(values.Length, "colors"); _colors.Set(values); version++; }
    [OverloadResolutionPriority(1)]
    public void SetUVs(ReadOnlySpan<Vector2> values) { CheckAttributeLength(values.Length, "uv"); _uv.Set(values); version++; }

    // Lists (as builders collect them) without a copy; arrays and collection expressions take the span overloads.
    public void SetVertices(List<Vector3> values) => SetVertices(CollectionsMarshal.AsSpan(values));
    public void SetNormals(List<Vector3> values) => SetNormals(CollectionsMarshal.AsSpan(values));
    public void SetColors(List<Color32> values) => SetColors(CollectionsMarshal.AsSpan(values));
    public void SetUVs(List<Vector2> values) => SetUVs(CollectionsMarshal.AsSpan(values));
    public void SetTriangles(List<int> indices, int subMesh) => SetTriangles(CollectionsMarshal.AsSpan(indices), subMesh);

    /// <summary>Sets the index list of one sub-mesh (three indices per triangle), growing the sub-mesh count if needed.</summary>
    [OverloadResolutionPriority(1)]
    public void SetTriangles(ReadOnlySpan<int> indices, int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        if (indices.Length % 3 != 0) throw new ArgumentException("Index count must be a multiple of 3.", nameof(indices));
        int max = -1;
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)_vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"Mesh '{name}': index {i} outside 0 … {_vertices.Length - 1}.");
            if (i > max) max = i;
        }
        if (subMesh >= _subMeshes.Count) subMeshCount = subMesh + 1;
        var a = _subMeshes[subMesh];
        a.Set(indices);
        _subMeshes[subMesh] = a;
        _maxIndex[subMesh] = max;
        version++;
    }

    /// <summary>The index list of one sub-mesh (the mesh's own array).</summary>
    public int[] GetTriangles(int subMesh)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(subMesh);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(subMesh, _subMeshes.Count);
        return _subMeshes[subMesh].Array;
    }

    /// <summary>Empties the mesh (one empty sub-mesh), keeping its arrays for a rebuild of the same size.</summary>
    public void Clear()
    {
        _vertices.Clear(); _normals.Clear(); _colors.Clear(); _uv.Clear();
        subMeshCount = 1;
        var s = _subMeshes[0]; s.Clear(); _subMeshes[0] = s;
        _maxIndex[0] = -1;
        _bounds = default;
        version++;
    }

    /// <summary>Axis-aligned box of all vertices (done by <see cref="SetVertices"/>; call it after writing into <see cref="vertices"/>).</summary>
    public void RecalculateBounds()
    {
        var v = _vertices.Array;
        if (v.Length == 0) { bounds = default; return; }
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++) { min = Vector3.Min(min, v[i]); max = Vector3.Max(max, v[i]); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }

    /// <summary>
    /// Normals from the triangles: a vertex used by one triangle gets that face's normal (flat shading when
    /// vertices are not shared); a shared vertex gets the area-weighted average of its faces.
    /// </summary>
    public void RecalculateNormals()
    {
        var v = _vertices.Array;
        var n = new Vector3[v.Length];
        foreach (var sub in _subMeshes)
        {
            var t = sub.Array;
            for (int i = 0; i < t.Length; i += 3)
            {
                Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
                n[t[i]] += face; n[t[i + 1]] += face; n[t[i + 2]] += face;
            }
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        SetNormals(n);
    }

    private void CheckAttributeLength(int length, string what)
    {
        if (length != 0 && length != _vertices.Length)
            throw new ArgumentException($"Mesh '{name}': {length} {what} for {_vertices.Length} vertices.");
    }

    /// <summary>An attribute array that is reused while its length stays the same.</summary>
    private struct Attribute<T>
    {
        private T[]? _store;
        private bool _present;

        public readonly T[] Array => _present ? _store! : [];
        public readonly int Length => _present ? _store!.Length : 0;

        public void Set(ReadOnlySpan<T> values)
        {
            if (_store is null || _store.Length != values.Length) _store = new T[values.Length];
            values.CopyTo(_store);
            _present = true;
        }

        public void Clear() => _present = false;
    }
}
