using System.Numerics;

namespace CityCat.Engine.Rendering.Backend;

/// <summary>
/// A back end that draws nothing and keeps no GPU copies: every <c>Begin</c> answers false and every call is dropped.
/// Benches and tests derive from it to take just the calls they look at.
/// </summary>
internal class SilentDrawBackend : IDrawBackend
{
    public virtual void BindTarget(RenderTexture? target) { }

    public virtual bool BeginScene(double uploadBudgetMs) => false;
    public virtual void EndScene(bool tidy, out int drawCalls, out long verticesDrawn) { drawCalls = 0; verticesDrawn = 0; }
    public virtual BackendMesh? Mesh(Mesh mesh) => null;
    public virtual bool QueueUpload(Mesh mesh) => false;
    public virtual void BeginCamera(in CameraPass camera) { }
    public virtual void DrawOpaque(List<MeshDraw> draws) { }
    public virtual void DrawBackdrop(Texture? texture, Color32 top, Color32 bottom) { }
    public virtual void DrawBlended(in MeshDraw draw) { }
    public virtual void DrawQuads(ReadOnlySpan<QuadDraw> quads, Texture? texture, bool additive) { }
    public virtual void EndCamera() { }

    public virtual bool Begin2D(int screenWidth, int screenHeight) => false;
    public virtual void End2D() { }
    public virtual void Quad(Vector2 tl, Vector2 tr, Vector2 br, Vector2 bl, Texture? texture, Rect uv, Color color) { }
    public virtual void Triangles(IReadOnlyList<(Vector2 pos, Vector2 uv)> verts, Texture? texture, Color color) { }
    public virtual void Glyphs(string text, Texture atlas, ReadOnlySpan<GlyphQuad> quads, Color color) { }
    public virtual void BeginClip(Rect clip) { }
    public virtual void EndClip() { }
    public virtual void DrawTexture(Texture texture, Rect dest, Color tint, Rect uv, float rotation, Vector2 origin) { }

    public virtual bool BeginLines(Matrix4x4 view, Matrix4x4 projection) => false;
    public virtual void Line(Vector3 from, Vector3 to, Color32 color) { }
    public virtual void EndLines() { }

    public virtual void OpenHostFont(int size) { }
    public virtual void DrawHostText(string text, Vector2 at, Color color) { }
}

/// <summary>
/// The back end of the headless host (and of any loop before a host installs another): draws nothing, keeps no
/// GPU copies, and answers false to every <c>Begin</c>, so the drawing passes are skipped while layout, hit tests
/// and text measurement still run.
/// </summary>
internal sealed class NullDrawBackend : SilentDrawBackend
{
    public static readonly NullDrawBackend Instance = new();

    NullDrawBackend() { }
}
