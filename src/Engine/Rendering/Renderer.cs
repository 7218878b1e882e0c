using System.Numerics;

namespace CityCat.Engine;

public enum ShadowCastingMode { Off, On, TwoSided, ShadowsOnly }

/// <summary>
/// Base of everything drawn in the 3D pass. <c>enabled</c> hides it at once without touching the
/// object. Materials: <c>sharedMaterial(s)</c> are the assets, shared with every renderer that
/// uses them; reading <c>material</c> (or <c>materials</c>) first replaces each shared slot by
/// this renderer's own copy (named "name (Instance)") and returns it, so changes stay on this
/// renderer. Assigning <c>materials</c> replaces the whole array (read, change a slot, assign
/// back). Submesh i is drawn with material slot i (the last slot repeats if there are fewer).
/// </summary>
public abstract class Renderer : Behaviour
{
    [SerializeField] Material?[] _materials = [];
    readonly HashSet<Material> _own = new(ReferenceEqualityComparer.Instance);

    public bool receiveShadows = true;
    public ShadowCastingMode shadowCastingMode = ShadowCastingMode.On;
    public int sortingOrder;
    public string sortingLayerName = "Default";

    /// <summary>True while the last frame drew it with some camera.</summary>
    public bool isVisible { get; internal set; }

    /// <summary>The first material slot (null when there is none).</summary>
    public Material sharedMaterial
    {
        get => _materials.Length > 0 && _materials[0] ? _materials[0]! : null!;
        set
        {
            if (_materials.Length == 0) _materials = [value];
            else _materials[0] = value;
            materialsVersion++;
        }
    }

    public Material[] sharedMaterials
    {
        get => (Material[])_materials.Clone();
        set { _materials = value == null ? [] : (Material?[])value.Clone(); materialsVersion++; }
    }

    /// <summary>How many material slots the renderer has (the length of <see cref="sharedMaterials"/>).</summary>
    public int sharedMaterialCount => _materials.Length;

    /// <summary>The shared material of one slot (null for an empty slot), read without copying the list as
    /// <see cref="sharedMaterials"/> does.</summary>
    public Material? GetSharedMaterial(int index)
    {
        if ((uint)index >= (uint)_materials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var m = _materials[index];
        return m ? m : null;
    }

    /// <summary>Puts a shared material into one slot, as reading <see cref="sharedMaterials"/>, changing that slot
    /// and assigning the list back would, without copying the list twice.</summary>
    public void SetSharedMaterial(int index, Material? value)
    {
        if ((uint)index >= (uint)_materials.Length) throw new ArgumentOutOfRangeException(nameof(index));
        _materials[index] = value;
        materialsVersion++;
    }

    /// <summary>This renderer's own copy of the first material (null when there is none).</summary>
    public Material material
    {
        get
        {
            if (_materials.Length == 0 || !_materials[0]) return null!;
            return Own(0);
        }
        set
        {
            sharedMaterial = value;
            if (value) _own.Add(value!);
        }
    }

    public Material[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++) if (_materials[i]) Own(i);
            return (Material[])_materials.Clone();
        }
        set
        {
            _materials = value == null ? [] : (Material?[])value.Clone();
            foreach (var m in _materials) if (m) _own.Add(m!);
            materialsVersion++;
        }
    }

    Material Own(int i)
    {
        var m = _materials[i]!;
        if (_own.Contains(m)) return m;
        var copy = new Material(m) { name = m.name + " (Instance)" };
        _materials[i] = copy;
        _own.Add(copy);
        materialsVersion++;
        return copy;
    }

    /// <summary>Bumped whenever a material slot is replaced (the renderer's own copy included).</summary>
    internal int materialsVersion;
    internal int MaterialCount => _materials.Length;
    internal Material? MaterialFor(int submesh) =>
        _materials.Length == 0 ? null : _materials[Math.Min(submesh, _materials.Length - 1)];

    /// <summary>World-space bounds of what it draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void OnEngineEnable() => RenderRegistry.Add(this);
    internal override void OnEngineDisable() => RenderRegistry.Remove(this);
    /// <summary>The render subsystem whose list holds this renderer (null while in none).</summary>
    internal RenderSubsystem? registeredIn;

    /// <summary>Copies share the materials of the original (its own copies included, as templates do).</summary>
    internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Renderer)source;
        _materials = (Material?[])s._materials.Clone();
        materialsVersion++;
        receiveShadows = s.receiveShadows; shadowCastingMode = s.shadowCastingMode;
        sortingOrder = s.sortingOrder; sortingLayerName = s.sortingLayerName;
        enabled = s.enabled;
    }
}

/// <summary>Holds the mesh that a MeshRenderer on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [SerializeField] Mesh? _mesh;
    bool _ownsMesh;

    public Mesh sharedMesh
    {
        get => _mesh ? _mesh! : null!;
        set { _mesh = value; _ownsMesh = false; }
    }

    /// <summary>This filter's own copy of the mesh, made on first access (edits stay here).</summary>
    public Mesh mesh
    {
        get
        {
            if (!_mesh) return null!;
            if (!_ownsMesh)
            {
                var copy = new Mesh { name = _mesh!.name + " Instance" };
                copy.SetRaw(_mesh.vertices, _mesh.normals, _mesh.uv, _mesh.colors,
                    Enumerable.Range(0, _mesh.subMeshCount).Select(_mesh.GetTriangles).ToList(), _mesh.tangents, _mesh.uv2);
                _mesh = copy;
                _ownsMesh = true;
            }
            return _mesh!;
        }
        set { _mesh = value; _ownsMesh = value; }
    }

    internal override void CopyFrom(Component source, CloneMap map) => _mesh = ((MeshFilter)source)._mesh;
}

/// <summary>Draws the mesh of the object's MeshFilter with its materials.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    // what the renderer worked out for the last pose and mesh (most objects never move)
    uint _poseVersion = uint.MaxValue;
    Mesh? _poseMesh;
    int _poseMeshVersion;
    internal Matrix4x4 drawWorld;
    /// <summary>The world matrix turns the mesh inside out (a negative scale on one or three axes).</summary>
    internal bool drawMirrored;
    internal Vector3 drawCenter;
    internal float drawRadius;
    internal object? gpuMesh;
    internal int gpuMeshVersion = -1;

    // what the static batcher saw of it (see StaticBatcher)
    internal StaticBatcher.Batch? batch;
    internal int stillFrames, settleFrames;
    internal uint batchPose = uint.MaxValue;
    internal Mesh? batchMesh;
    internal int batchMeshVersion = -1, batchMaterials = -1, batchLayer = -1;

    /// <summary>Refreshes the world matrix and bounding sphere when the pose or the mesh changed.</summary>
    internal void RefreshPose(Mesh mesh)
    {
        var t = transform;
        if (t.worldVersion == _poseVersion && ReferenceEquals(mesh, _poseMesh) && mesh.version == _poseMeshVersion) return;
        drawWorld = t.localToWorldMatrix;
        drawMirrored = drawWorld.GetDeterminant() < 0;
        var b = BoundsMath.Transform(mesh.bounds, drawWorld);
        drawCenter = b.center;
        drawRadius = b.extents.Length();
        _poseVersion = t.worldVersion;
        _poseMesh = mesh;
        _poseMeshVersion = mesh.version;
    }

    internal Mesh? DrawMesh
    {
        get
        {
            if (!_filter) _filter = GetComponent<MeshFilter>();
            return _filter ? _filter!.sharedMesh : null;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = DrawMesh;
            if (!m) return new Bounds(transform.position, Vector3.Zero);
            return BoundsMath.Transform(m!.bounds, transform.localToWorldMatrix);
        }
    }
}

/// <summary>
/// Draws a sprite as a flat quad in the world, facing -Z of its object (towards a camera that
/// looks along +Z), sized by the sprite's pixels per unit, tinted by <c>color</c>, blended.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite sprite = null!;
    public Color color = Color.white;
    public bool flipX;
    public bool flipY;

    internal override void CopyFrom(Component source, CloneMap map)
    {
        base.CopyFrom(source, map);
        var s = (SpriteRenderer)source;
        sprite = s.sprite; color = s.color; flipX = s.flipX; flipY = s.flipY;
    }

    public override Bounds bounds
    {
        get
        {
            if (!sprite) return new Bounds(transform.position, Vector3.Zero);
            return BoundsMath.Transform(sprite!.bounds, transform.localToWorldMatrix);
        }
    }
}

internal static class BoundsMath
{
    /// <summary>The axis-aligned box around a box moved by a matrix (row-vector form).</summary>
    public static Bounds Transform(Bounds b, Matrix4x4 m)
    {
        var c = Vector3.Transform(b.center, m);
        var e = b.extents;
        var ex = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c, ex * 2);
    }
}
