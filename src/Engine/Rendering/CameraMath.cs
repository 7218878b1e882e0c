using System.Numerics;

namespace CityCat.Engine;

/// <summary>
/// The camera's projection, shared by the renderer and by the point conversions that game
/// code uses. A camera looks along its +Z with +Y up and +X to the right of the picture.
/// Screen points are in pixels of the game screen (or of the target texture) with the origin at
/// the bottom left, and z is the distance in front of the camera along its view direction.
/// </summary>
internal static class CameraMath
{
    /// <summary>World to camera-local (x right, y up, z forward), ignoring the camera's scale.</summary>
    public static Matrix4x4 WorldToLocal(Vector3 position, Quaternion rotation)
    {
        var w = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(w, out var inv);
        return inv;
    }

    /// <summary>
    /// The view matrix in the layout the GL renderer expects (column-vector form): camera-local with z
    /// negated, the right-handed eye space of GL, looking down -Z. This mirror is why front faces
    /// wind clockwise on screen and the renderer culls the GL front side.
    /// </summary>
    public static Matrix4x4 ViewForGl(Vector3 position, Quaternion rotation)
    {
        var v = WorldToLocal(position, rotation) * Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(v);
    }

    /// <summary>GL perspective projection (column-vector form, depth -1..1).</summary>
    public static Matrix4x4 PerspectiveGl(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        var p = new Matrix4x4();
        p.M11 = f / aspect;
        p.M22 = f;
        p.M33 = (far + near) / (near - far);
        p.M34 = 2 * far * near / (near - far);
        p.M43 = -1;
        return p;
    }

    /// <summary>GL orthographic projection (column-vector form) of half height <paramref name="size"/>.</summary>
    public static Matrix4x4 OrthoGl(float size, float aspect, float near, float far)
    {
        var p = Matrix4x4.Identity;
        p.M11 = 1f / (size * aspect);
        p.M22 = 1f / size;
        p.M33 = -2f / (far - near);
        p.M34 = -(far + near) / (far - near);
        return p;
    }

    /// <summary>World point to screen pixels (origin bottom left) and distance in front.</summary>
    public static Vector3 WorldToScreen(Vector3 world, Vector3 camPos, Quaternion camRot, float fovY, bool ortho,
        float orthoSize, float pixelX, float pixelY, float pixelW, float pixelH)
    {
        var local = Vector3.Transform(world, WorldToLocal(camPos, camRot));
        float aspect = pixelW / pixelH;
        float nx, ny;
        if (ortho)
        {
            nx = local.X / (orthoSize * aspect);
            ny = local.Y / orthoSize;
        }
        else
        {
            float t = MathF.Tan(fovY * MathF.PI / 360f);
            float z = MathF.Abs(local.Z) < 1e-6f ? 1e-6f : local.Z;
            nx = local.X / (z * t * aspect);
            ny = local.Y / (z * t);
        }
        return new Vector3(pixelX + (nx + 1) * 0.5f * pixelW, pixelY + (ny + 1) * 0.5f * pixelH, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel, starting on the near plane.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenToRay(Vector2 screen, Vector3 camPos, Quaternion camRot,
        float fovY, bool ortho, float orthoSize, float near, float pixelX, float pixelY, float pixelW, float pixelH)
    {
        float aspect = pixelW / pixelH;
        float nx = (screen.X - pixelX) / pixelW * 2 - 1;
        float ny = (screen.Y - pixelY) / pixelH * 2 - 1;
        Vector3 localOrigin, localDir;
        if (ortho)
        {
            localOrigin = new Vector3(nx * orthoSize * aspect, ny * orthoSize, near);
            localDir = Vector3.UnitZ;
        }
        else
        {
            float t = MathF.Tan(fovY * MathF.PI / 360f);
            localDir = Vector3.Normalize(new Vector3(nx * t * aspect, ny * t, 1));
            localOrigin = localDir * (near / localDir.Z);
        }
        var origin = camPos + Vector3.Transform(localOrigin, camRot);
        var dir = Vector3.Normalize(Vector3.Transform(localDir, camRot));
        return (origin, dir);
    }
}
