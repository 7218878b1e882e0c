using System.Numerics;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// How a mesh goes up to the GPU: its vertices once, in one vertex buffer, with the triangles of every submesh one
/// after the other in the buffer's index list, and each submesh drawn as an index range of it. The GPU indexes with
/// 16-bit numbers, so a mesh of more than <see cref="MaxVertices"/> vertices is split into several buffers: the
/// triangles are taken in submesh order and a buffer is closed when the next triangle would take it past the limit;
/// a vertex is copied again only into a later buffer that needs it too. A submesh without triangles is not drawn.
/// <para>A long mesh that fits one buffer (a street block, a static batch) is also cut into cells along its longest
/// axis, <see cref="CellLength"/> units each: within each submesh its triangles are ordered by the cell their
/// centre lies in, each cell an index range with its own bounds, and the triangles longer than a cell (a road that
/// runs the whole block) come last, as a cell of their own. The renderer then draws of a range only the run of
/// cells in view, so the part of a block behind the camera or past its far plane costs nothing, and a view along
/// the axis still needs one draw (two when the long triangles stand apart from the cells in view).</para>
/// Plain data (no GPU calls), so the layout can be checked anywhere.
/// </summary>
internal sealed class MeshLayout
{
    /// <summary>The most vertices one buffer takes (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    /// <summary>One vertex buffer and its index list.</summary>
    public sealed class Buffer
    {
        /// <summary>Buffer vertex -> mesh vertex; null when the buffer holds the mesh's vertices as they are.</summary>
        public int[]? map;
        public int vertexCount;
        public ushort[] indices = [];
    }

    /// <summary>One draw: a contiguous index range of a buffer, all of one submesh; <paramref name="cells"/> cut it
    /// into runs along the mesh's axis (null when it is drawn whole).</summary>
    public readonly record struct Range(int buffer, int submesh, int indexStart, int indexCount, int vertexCount, MeshCell[]? cells = null);

    /// <summary>Length of a cell along a long mesh's axis.</summary>
    public const float CellLength = 12f;
    /// <summary>A mesh is cut into cells when its longest side holds at least this many.</summary>
    public const int MinCells = 3;
    /// <summary>At most this many cells (a longer mesh gets longer cells).</summary>
    public const int MaxCells = 24;

    public readonly List<Buffer> buffers = [];
    public readonly List<Range> ranges = [];

    /// <summary>Vertices the layout sends to the GPU, all buffers together.</summary>
    public int uploadedVertices
    {
        get { int n = 0; foreach (var b in buffers) n += b.vertexCount; return n; }
    }

    /// <summary>The layout of a mesh's current data (empty for a mesh without vertices or triangles).</summary>
    public static MeshLayout Of(Mesh mesh) => Of(mesh.vertexCount, mesh.subMeshCount, mesh.SubmeshRaw, positions: mesh.VerticesRaw);

    /// <summary>The layout of <paramref name="vertexCount"/> vertices and the submeshes' triangle lists; with the
    /// vertices' <paramref name="positions"/> a long mesh is cut into cells.</summary>
    public static MeshLayout Of(int vertexCount, int subMeshCount, Func<int, int[]> submesh, int maxVertices = MaxVertices,
        Vector3[]? positions = null)
    {
        var layout = new MeshLayout();
        int total = 0;
        for (int s = 0; s < subMeshCount; s++) total += submesh(s).Length;
        if (vertexCount == 0 || total == 0) return layout;
        // which buffer last used a vertex, and where in it
        var seenIn = new int[vertexCount];
        if (vertexCount <= maxVertices) OneBuffer(layout, vertexCount, subMeshCount, submesh, total, seenIn, positions);
        else Split(layout, vertexCount, subMeshCount, submesh, maxVertices, seenIn, new int[vertexCount]);
        return layout;
    }

    static void OneBuffer(MeshLayout layout, int vertexCount, int subMeshCount, Func<int, int[]> submesh, int total, int[] seenIn,
        Vector3[]? positions)
    {
        var buffer = new Buffer { vertexCount = vertexCount, indices = new ushort[total] };
        layout.buffers.Add(buffer);
        var cutter = positions != null ? CellCutter.For(positions, vertexCount) : null;
        int at = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            var tris = submesh(s);
            if (tris.Length == 0) continue;
            int used = 0;
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                // stamp s + 1: a vertex counts once per submesh that uses it
                if (seenIn[v] != s + 1) { seenIn[v] = s + 1; used++; }
            }
            MeshCell[]? cells = null;
            if (cutter != null) cells = cutter.Write(tris, buffer.indices.AsSpan(at, tris.Length), at);
            else for (int i = 0; i < tris.Length; i++) buffer.indices[at + i] = (ushort)tris[i];
            layout.ranges.Add(new Range(0, s, at, tris.Length, used, cells));
            at += tris.Length;
        }
    }

    /// <summary>Orders a submesh's triangles by cell along a long mesh's axis and gives the cells' ranges and bounds.</summary>
    sealed class CellCutter
    {
        readonly Vector3[] _p;
        readonly int _axis, _cells;
        readonly float _origin, _length;
        int[] _cellOf = [];
        int[] _counts = [];

        CellCutter(Vector3[] p, int axis, float origin, float length, int cells)
        {
            _p = p; _axis = axis; _origin = origin; _length = length; _cells = cells;
        }

        /// <summary>A cutter for a mesh whose longest side holds at least <see cref="MinCells"/> cells; else null.</summary>
        public static CellCutter? For(Vector3[] p, int vertexCount)
        {
            if (p.Length != vertexCount || vertexCount == 0) return null;
            Vector3 min = p[0], max = p[0];
            foreach (var v in p) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            var size = max - min;
            int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
            float extent = axis == 0 ? size.X : axis == 1 ? size.Y : size.Z;
            int cells = (int)MathF.Floor(extent / CellLength);
            if (cells < MinCells) return null;
            cells = Math.Min(cells, MaxCells);
            float origin = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            return new CellCutter(p, axis, origin, extent / cells, cells);
        }

        float On(int v) => _axis == 0 ? _p[v].X : _axis == 1 ? _p[v].Y : _p[v].Z;

        /// <summary>Writes the triangles cell by cell (the long ones last) into <paramref name="into"/>, which starts at
        /// index <paramref name="at"/> of the buffer; returns the non-empty cells in that order.</summary>
        public MeshCell[] Write(int[] tris, Span<ushort> into, int at)
        {
            int n = tris.Length / 3;
            if (_cellOf.Length < n) _cellOf = new int[n];
            if (_counts.Length < _cells + 1) _counts = new int[_cells + 1];
            Array.Clear(_counts);
            for (int t = 0; t < n; t++)
            {
                float a = On(tris[3 * t]), b = On(tris[3 * t + 1]), c = On(tris[3 * t + 2]);
                float lo = MathF.Min(a, MathF.Min(b, c)), hi = MathF.Max(a, MathF.Max(b, c));
                int cell = hi - lo > _length ? _cells : Math.Clamp((int)(((a + b + c) / 3 - _origin) / _length), 0, _cells - 1);
                _cellOf[t] = cell;
                _counts[cell]++;
            }
            // a counting sort keeps the triangles' own order within each cell
            Span<int> start = stackalloc int[_cells + 1];
            for (int c = 0, sum = 0; c <= _cells; c++) { start[c] = sum; sum += _counts[c]; }
            var cells = new List<MeshCell>();
            for (int c = 0; c <= _cells; c++)
                if (_counts[c] > 0) cells.Add(new MeshCell { indexStart = at + start[c] * 3, indexCount = _counts[c] * 3 });
            Span<int> next = stackalloc int[_cells + 1];
            start.CopyTo(next);
            for (int t = 0; t < n; t++)
            {
                int o = next[_cellOf[t]]++ * 3;
                into[o] = (ushort)tris[3 * t];
                into[o + 1] = (ushort)tris[3 * t + 1];
                into[o + 2] = (ushort)tris[3 * t + 2];
            }
            foreach (var cell in cells)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (int i = cell.indexStart - at; i < cell.indexStart - at + cell.indexCount; i++)
                {
                    var v = _p[into[i]];
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                cell.center = (min + max) * 0.5f;
                cell.extents = (max - min) * 0.5f;
            }
            return [.. cells];
        }
    }

    static void Split(MeshLayout layout, int vertexCount, int subMeshCount, Func<int, int[]> submesh, int maxVertices, int[] seenIn, int[] local)
    {
        var map = new List<int>();
        var indices = new List<ushort>();
        int rangeStart = 0, rangeSub = -1, rangeVertices = 0;
        // stamps per (buffer, submesh) range: a vertex counts once per range that uses it
        int rangeStamp = 0;
        var rangeSeen = new int[vertexCount];
        int bufferStamp = 1;

        void CloseRange()
        {
            if (rangeSub >= 0 && indices.Count > rangeStart)
                layout.ranges.Add(new Range(layout.buffers.Count, rangeSub, rangeStart, indices.Count - rangeStart, rangeVertices));
            rangeStart = indices.Count;
            rangeVertices = 0;
            rangeStamp++;
        }

        void CloseBuffer()
        {
            CloseRange();
            if (indices.Count == 0) return;
            layout.buffers.Add(new Buffer { map = [.. map], vertexCount = map.Count, indices = [.. indices] });
            map.Clear();
            indices.Clear();
            rangeStart = 0;
            bufferStamp++;
        }

        for (int s = 0; s < subMeshCount; s++)
        {
            var tris = submesh(s);
            if (tris.Length == 0) continue;
            CloseRange();
            rangeSub = s;
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int fresh = 0;
                for (int k = 0; k < 3; k++) if (seenIn[tris[t + k]] != bufferStamp) fresh++;
                if (map.Count + fresh > maxVertices)
                {
                    CloseBuffer();
                    rangeSub = s;
                }
                for (int k = 0; k < 3; k++)
                {
                    int v = tris[t + k];
                    if (seenIn[v] != bufferStamp) { seenIn[v] = bufferStamp; local[v] = map.Count; map.Add(v); }
                    if (rangeSeen[v] != rangeStamp + 1) { rangeSeen[v] = rangeStamp + 1; rangeVertices++; }
                    indices.Add((ushort)local[v]);
                }
            }
        }
        CloseBuffer();
    }
}
