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
/// <para>Within each cell the triangles go by the way their faces point (<see cref="FaceClass"/>: +x, -x, +y, -y, +z,
/// -z, the rest), each class an index range with its box; a class of many is ordered along its axis and cut into
/// slices (<see cref="MaxSlices"/>), so that the walls of a street that turn their backs on a camera are the slices
/// at one end. The renderer leaves out the classes that show only back faces (the GPU would shade and set up their
/// triangles before culling them) and draws the rest of an object's cells in one call. Triangles keep their order
/// within a class where they lie at the same place along its axis, so faces drawn over each other in one plane
/// draw as before.</para>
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
    /// <summary>An axis face class of a cell is cut into slices of at least this many triangles, at most
    /// <see cref="MaxSlices"/>.</summary>
    public const int MinSliceTriangles = 8;
    public const int MaxSlices = 8;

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
        float[] _tiltOf = [];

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

        /// <summary>Writes the triangles cell by cell (the long ones last), within each cell face class by face class
        /// (see <see cref="FaceClass"/>), into <paramref name="into"/>, which starts at index <paramref name="at"/> of the
        /// buffer; returns the non-empty cells in that order.</summary>
        public MeshCell[] Write(int[] tris, Span<ushort> into, int at)
        {
            const int Classes = FaceClass.Other + 1;
            int n = tris.Length / 3;
            int slots = (_cells + 1) * Classes;
            if (_cellOf.Length < n) { _cellOf = new int[n]; _tiltOf = new float[n]; }
            if (_counts.Length < slots) _counts = new int[slots];
            Array.Clear(_counts);
            for (int t = 0; t < n; t++)
            {
                int i0 = tris[3 * t], i1 = tris[3 * t + 1], i2 = tris[3 * t + 2];
                float a = On(i0), b = On(i1), c = On(i2);
                float lo = MathF.Min(a, MathF.Min(b, c)), hi = MathF.Max(a, MathF.Max(b, c));
                int cell = hi - lo > _length ? _cells : Math.Clamp((int)(((a + b + c) / 3 - _origin) / _length), 0, _cells - 1);
                int face = FaceClass.Of(Vector3.Cross(_p[i1] - _p[i0], _p[i2] - _p[i0]), out _tiltOf[t]);
                int slot = cell * Classes + face;
                _cellOf[t] = slot;
                _counts[slot]++;
            }
            // a counting sort keeps the triangles' own order within each cell's class
            Span<int> start = stackalloc int[slots];   // at most (MaxCells + 1) x 7
            for (int c = 0, sum = 0; c < slots; c++) { start[c] = sum; sum += _counts[c]; }
            Span<int> next = stackalloc int[slots];
            start.CopyTo(next);
            Span<float> faceTilt = stackalloc float[slots];
            faceTilt.Clear();
            for (int t = 0; t < n; t++)
            {
                int slot = _cellOf[t];
                int o = next[slot]++ * 3;
                into[o] = (ushort)tris[3 * t];
                into[o + 1] = (ushort)tris[3 * t + 1];
                into[o + 2] = (ushort)tris[3 * t + 2];
                faceTilt[slot] = MathF.Max(faceTilt[slot], _tiltOf[t]);
            }
            var cells = new List<MeshCell>();
            var faces = new List<FaceClass>();
            for (int c = 0; c <= _cells; c++)
            {
                faces.Clear();
                var cellMin = new Vector3(float.MaxValue);
                var cellMax = new Vector3(float.MinValue);
                for (int f = 0; f < Classes; f++)
                {
                    int slot = c * Classes + f;
                    int count = _counts[slot];
                    if (count == 0) continue;
                    int first = start[slot];
                    // an axis class is ordered along its axis and cut in slices: the faces a camera sees from behind
                    // are then those of the slices at one end (the walls across the street from the ones it faces)
                    int slices = f == FaceClass.Other ? 1 : Math.Clamp(count / MinSliceTriangles, 1, MaxSlices);
                    if (slices > 1) SortAlong(into, first, count, f >> 1);
                    for (int sl = 0; sl < slices; sl++)
                    {
                        int from = first + count * sl / slices, to = first + count * (sl + 1) / slices;
                        var min = new Vector3(float.MaxValue);
                        var max = new Vector3(float.MinValue);
                        float tilt = 0;
                        for (int t = from; t < to; t++)
                        {
                            var p0 = _p[into[3 * t]];
                            var p1 = _p[into[3 * t + 1]];
                            var p2 = _p[into[3 * t + 2]];
                            min = Vector3.Min(min, Vector3.Min(p0, Vector3.Min(p1, p2)));
                            max = Vector3.Max(max, Vector3.Max(p0, Vector3.Max(p1, p2)));
                            if (slices > 1) { FaceClass.Of(Vector3.Cross(p1 - p0, p2 - p0), out float tt); tilt = MathF.Max(tilt, tt); }
                        }
                        if (slices == 1) tilt = faceTilt[slot];
                        faces.Add(new FaceClass { indexStart = at + from * 3, indexCount = (to - from) * 3, axis = f, min = min, max = max, tilt = tilt });
                        cellMin = Vector3.Min(cellMin, min);
                        cellMax = Vector3.Max(cellMax, max);
                    }
                }
                if (faces.Count == 0) continue;
                int cellStart = faces[0].indexStart, cellEnd = faces[^1].indexStart + faces[^1].indexCount;
                cells.Add(new MeshCell
                {
                    indexStart = cellStart,
                    indexCount = cellEnd - cellStart,
                    center = (cellMin + cellMax) * 0.5f,
                    extents = (cellMax - cellMin) * 0.5f,
                    faces = [.. faces],
                });
            }
            return [.. cells];
        }

        /// <summary>Orders triangles <paramref name="first"/> .. + <paramref name="count"/> of <paramref name="into"/> by their
        /// centre along an axis, those at the same place keeping their order (coplanar faces draw as before).</summary>
        void SortAlong(Span<ushort> into, int first, int count, int axis)
        {
            var keys = new (float at, int order)[count];
            var copy = into.Slice(first * 3, count * 3).ToArray();
            for (int t = 0; t < count; t++)
            {
                Vector3 sum = _p[copy[3 * t]] + _p[copy[3 * t + 1]] + _p[copy[3 * t + 2]];
                keys[t] = (axis == 0 ? sum.X : axis == 1 ? sum.Y : sum.Z, t);
            }
            Array.Sort(keys);
            for (int t = 0; t < count; t++)
            {
                int o = keys[t].order * 3, d = (first + t) * 3;
                into[d] = copy[o]; into[d + 1] = copy[o + 1]; into[d + 2] = copy[o + 2];
            }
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
