using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The triangles of one cell of a cut mesh (see <see cref="MeshCell"/>) whose faces point the same way along an axis
/// (+x, -x, +y, -y, +z, -z), or the rest of the cell's triangles (<see cref="Other"/>): an index range with the box
/// around its triangles. A triangle's face points where the cross product of its edges (second minus first vertex,
/// third minus first) points: the side it is seen from. A face class is sent to the GPU only when some of its faces
/// may face the camera: when the eye lies behind the plane of every one of them, by more than
/// <see cref="BackMargin"/> of its distance (so a face seen almost edge-on, which the GPU's rounding might still
/// show, is always drawn), the GPU would cull them all and the renderer skips the class.
/// </summary>
internal struct FaceClass
{
    /// <summary>The class of the triangles that point along no axis (or have no area).</summary>
    public const int Other = 6;
    /// <summary>A face belongs to an axis when the cosine between its normal and the axis is at least this.</summary>
    public const float MinCosine = 0.999f;
    /// <summary>How far behind every face the eye must lie, as a share of its distance to them (about half a degree).</summary>
    public const float BackMargin = 0.01f;

    public int indexStart, indexCount;
    /// <summary>0 +x, 1 -x, 2 +y, 3 -y, 4 +z, 5 -z, or <see cref="Other"/>.</summary>
    public int axis;
    /// <summary>The box around the class's triangles.</summary>
    public Vector3 min, max;
    /// <summary>The largest sine between a face's normal and the axis (0 when every face lies square to it).</summary>
    public float tilt;

    /// <summary>The class of a triangle's face normal (not normalised), and the sine of its tilt from that axis.</summary>
    public static int Of(Vector3 normal, out float tilt)
    {
        tilt = 0;
        float len = normal.Length();
        if (!(len > 0) || !float.IsFinite(len)) return Other;
        var a = Vector3.Abs(normal);
        int k = a.X >= a.Y && a.X >= a.Z ? 0 : a.Y >= a.Z ? 1 : 2;
        float along = k == 0 ? normal.X : k == 1 ? normal.Y : normal.Z;
        float cos = MathF.Abs(along) / len;
        if (cos < MinCosine) return Other;
        tilt = MathF.Sqrt(MathF.Max(0, 1 - cos * cos));
        return 2 * k + (along < 0 ? 1 : 0);
    }

    /// <summary>
    /// True when every face of the class is a back face for an eye at <paramref name="eye"/> (the mesh's own space),
    /// with room to spare: the eye lies behind each face's plane by at least <paramref name="margin"/> times its
    /// distance to the face. <paramref name="margin"/> is <see cref="BackMargin"/>, more when the mesh is drawn
    /// stretched (its angles change).
    /// </summary>
    public readonly bool AllBackFacing(Vector3 eye, float margin)
    {
        if (axis >= Other) return false;
        int k = axis >> 1;
        float e = k == 0 ? eye.X : k == 1 ? eye.Y : eye.Z;
        // how far the eye lies behind the nearest of the planes
        float behind = (axis & 1) == 0 ? (k == 0 ? min.X : k == 1 ? min.Y : min.Z) - e : e - (k == 0 ? max.X : k == 1 ? max.Y : max.Z);
        if (!(behind > 0)) return false;
        // the farthest a point of the class can be from the eye
        var far = Vector3.Max(Vector3.Abs(eye - min), Vector3.Abs(eye - max));
        float farthest = far.Length();
        // a tilted face turns towards the eye by at most tilt x distance
        return behind * MathF.Sqrt(MathF.Max(0, 1 - tilt * tilt)) >= (tilt + margin) * farthest;
    }
}
