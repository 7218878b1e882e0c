namespace CityCat.Game;

/// <summary>
/// The skinned parts of a cat model: the body and eye renderers that a skin record dresses, and the other body
/// parts (legs, tail, ears) that wear the body's material too. The parts follow the body whenever its material
/// changes.
/// </summary>
public class CatSkin : Behaviour
{
    public Renderer Body = null!;
    public Renderer EyeL = null!;
    public Renderer EyeR = null!;
    public List<Renderer> BodyParts = new();

    Material? _applied;

    void LateUpdate()
    {
        if (!Body) return;
        var m = Body.sharedMaterial;
        if (ReferenceEquals(m, _applied)) return;
        _applied = m;
        foreach (var r in BodyParts) if (r) r.sharedMaterial = m;
    }
}
