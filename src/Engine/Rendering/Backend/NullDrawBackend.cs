using System.Numerics;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// The back end of the headless host (and of any loop before a host installs another): draws nothing, keeps no
/// GPU copies, and answers false to every <c>Begin</c>, so the drawing passes are skipped while layout, hit tests
/// and text measurement still run.
/// </summary>
internal sealed class NullDrawBackend : IDrawBackend
{
    public static readonly NullDrawBackend Instance = new();

    NullDrawBackend() { }

    public void BindTarget(RenderTexture? target) { }

    public bool BeginScene(double uploadBudgetMs) => false;
    public void EndScene(bool tidy, out int drawCalls, out long verticesDrawn) { drawCalls = 0; verticesDrawn = 0; }
    public BackendMesh? Mesh(Mesh mesh) => null;
    public bool QueueUpload(Mesh mesh) => false;
    public void BeginCamera(in CameraPass camera) { }
    public void DrawOpaque(List<MeshDraw> draws) { }
    public void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom) { }
    public void DrawBlended(in MeshDraw draw) { }
    public void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive) { }
    public void EndCamera() { }

    public bool Begin2D(int screenWidth, int screenHeight) => false;
    public void End2D() { }
    public void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? texture, Rect uv, Color color) { }
    public void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? texture, Color color) { }
    public void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) { }
    public void BeginClip(Rect clip) { }
    public void EndClip() { }
    public void DrawTexture(Texture texture, Rect dest, Color tint, Rect uv, float rotation, Vector2 origin) { }

    public bool BeginLines(Matrix4x4 view, Matrix4x4 projection) => false;
    public void Line(Vector3 from, Vector3 to, Color32 color) { }
    public void EndLines() { }

    public void OpenHostFont(int size) { }
    public void DrawHostText(string text, Vector2 at, Color color) { }
}
