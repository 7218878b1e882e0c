namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// How a mesh goes up to the GPU: its vertices once, in one vertex buffer, with the triangles of every submesh one
/// after the other in the buffer's index list, and each submesh drawn as an index range of it. The GPU indexes with
/// 16-bit numbers, so a mesh of more than <see cref="MaxVertices"/> vertices is split into several buffers: the
/// triangles are taken in submesh order and a buffer is closed when the next triangle would take it past the limit;
/// a vertex is copied again only into a later buffer that needs it too. A submesh without triangles is not drawn.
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

    /// <summary>One draw: a contiguous index range of a buffer, all of one submesh.</summary>
    public readonly record struct Range(int buffer, int submesh, int indexStart, int indexCount, int vertexCount);

    public readonly List<Buffer> buffers = [];
    public readonly List<Range> ranges = [];

    /// <summary>Vertices the layout sends to the GPU, all buffers together.</summary>
    public int uploadedVertices
    {
        get { int n = 0; foreach (var b in buffers) n += b.vertexCount; return n; }
    }

    /// <summary>The layout of a mesh's current data (empty for a mesh without vertices or triangles).</summary>
    public static MeshLayout Of(Mesh mesh) => Of(mesh.vertexCount, mesh.subMeshCount, mesh.SubmeshRaw);

    /// <summary>The layout of <paramref name="vertexCount"/> vertices and the submeshes' triangle lists.</summary>
    public static MeshLayout Of(int vertexCount, int subMeshCount, Func<int, int[]> submesh, int maxVertices = MaxVertices)
    {
        var layout = new MeshLayout();
        int total = 0;
        for (int s = 0; s < subMeshCount; s++) total += submesh(s).Length;
        if (vertexCount == 0 || total == 0) return layout;
        // which buffer last used a vertex, and where in it
        var seenIn = new int[vertexCount];
        var local = new int[vertexCount];
        if (vertexCount <= maxVertices) OneBuffer(layout, vertexCount, subMeshCount, submesh, total, seenIn);
        else Split(layout, vertexCount, subMeshCount, submesh, maxVertices, seenIn, local);
        return layout;
    }

    static void OneBuffer(MeshLayout layout, int vertexCount, int subMeshCount, Func<int, int[]> submesh, int total, int[] seenIn)
    {
        var buffer = new Buffer { vertexCount = vertexCount, indices = new ushort[total] };
        layout.buffers.Add(buffer);
        int at = 0;
        for (int s = 0; s < subMeshCount; s++)
        {
            var tris = submesh(s);
            if (tris.Length == 0) continue;
            int used = 0;
            for (int i = 0; i < tris.Length; i++)
            {
                int v = tris[i];
                buffer.indices[at + i] = (ushort)v;
                // stamp s + 1: a vertex counts once per submesh that uses it
                if (seenIn[v] != s + 1) { seenIn[v] = s + 1; used++; }
            }
            layout.ranges.Add(new Range(0, s, at, tris.Length, used));
            at += tris.Length;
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
