namespace CityCat.Game.Content.Models;

/// <summary>The child objects models are built of: a mesh with its material, placed, scaled or turned in its parent.</summary>
public static class ModelParts
{
    /// <summary>A child <paramref name="name"/> showing <paramref name="mesh"/> at <paramref name="at"/>, scaled by <paramref name="scale"/>.</summary>
    public static Transform Scaled(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 scale)
    {
        var go = Placed(parent, name, mesh, material, at);
        go.transform.localScale = scale;
        return go.transform;
    }

    /// <summary>A child <paramref name="name"/> showing <paramref name="mesh"/> at <paramref name="at"/>, turned by <paramref name="rotation"/>.</summary>
    public static GameObject Placed(Transform parent, string name, Mesh mesh, Material material, Vector3 at, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = at;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
