using System.Collections;

namespace CityCat.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and the parent/child tree.
/// <para>World pose: localToWorld = Scale(localScale) · Rotate(localRotation) · Translate(localPosition) · parent's
/// localToWorld (row-vector matrices, as System.Numerics uses). So TransformPoint includes the parent's scale:
/// a child at local (0, 1, -2) under a parent scaled ×2 sits at (0, 2, -4) from it. <c>rotation</c> is the parent's
/// rotation times the local one; <c>lossyScale</c> multiplies the scales up the chain (skew is ignored).</para>
/// <para>Euler angles are degrees applied Z, X, then Y and read back in 0..360. forward is +Z, right +X, up +Y of
/// the rotated frame; setting one turns the object (forward keeps world up as its up).</para>
/// <para>Children are kept in index order; <see cref="Find"/> takes a name or a path "A/B/C" and also finds inactive
/// children. SetParent keeps the world pose by default (worldPositionStays) and refuses cycles.</para>
/// <para>Every change that moves the world pose of this transform or a descendant raises their
/// <see cref="worldVersion"/> and sets <see cref="hasChanged"/>, so physics and rendering can tell a pose moved.</para>
/// </summary>
public class Transform : Component, IEnumerable
{
    internal Transform? m_Parent;
    internal readonly List<Transform> m_Children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    bool _dirty = true;
    bool _inverseDirty = true;
    Matrix4x4 _localToWorld = Matrix4x4.Identity;
    Matrix4x4 _worldToLocal = Matrix4x4.Identity;
    Quaternion _worldRotation = Quaternion.Identity;
    Vector3 _lossyScale = Vector3.One;

    /// <summary>Raised (for this transform) whenever its world pose may have changed since it was last read.</summary>
    internal event Action<Transform>? WorldPoseChanged;

    /// <summary>Goes up by one each time the world pose of this transform is invalidated.</summary>
    internal uint worldVersion { get; private set; }

    /// <summary>Set whenever the pose changes; game code may clear it.</summary>
    public bool hasChanged { get; set; } = true;

    internal void TakeOver(Transform old)
    {
        m_Parent = old.m_Parent;
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        m_Children.AddRange(old.m_Children);
        foreach (var c in m_Children) c.m_Parent = this;
        old.m_Children.Clear();
        if (m_Parent is not null)
        {
            int i = m_Parent.m_Children.IndexOf(old);
            if (i >= 0) m_Parent.m_Children[i] = this;
        }
        MarkDirty();
    }

    // ---- local ------------------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => localRotation = Quat.Euler(value);
    }

    // ---- world ------------------------------------------------------------------------------------

    public Vector3 position
    {
        get { Refresh(); return _localToWorld.Translation; }
        set
        {
            _localPosition = m_Parent is null ? value : m_Parent.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set
        {
            _localRotation = m_Parent is null ? Normalize(value) : Normalize(Quaternion.Inverse(m_Parent.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Refresh();
            if (_inverseDirty)
            {
                if (!Matrix4x4.Invert(_localToWorld, out _worldToLocal)) _worldToLocal = Matrix4x4.Identity;
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        _localRotation = Normalize(localRotation);
        MarkDirty();
    }

    public void GetPositionAndRotation(out Vector3 position, out Quaternion rotation)
    {
        Refresh();
        position = _localToWorld.Translation;
        rotation = _worldRotation;
    }

    // ---- conversions ------------------------------------------------------------------------------

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));
    /// <summary>Rotates a direction from local to world space (scale is not applied).</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(rotation));
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    /// <summary>Transforms a vector from local to world space with rotation and scale (no translation).</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    // ---- movement ---------------------------------------------------------------------------------

    /// <summary>Moves by v along the object's own axes (Space.Self, the default) or the world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Moves by translation expressed in the axes of relativeTo (world axes when null).</summary>
    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        if (relativeTo is null) position += translation;
        else position += relativeTo.TransformDirection(translation);
    }

    /// <summary>Turns by Euler degrees around the object's own axes (Space.Self) or the world axes.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quat.AngleAxis(angle, axis);
        else rotation = Quat.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Turns around a world axis through a world point by angle degrees (moves and turns).</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns so forward points at the world position; nothing happens when already there.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(dir, worldUp);
    }

    // ---- hierarchy --------------------------------------------------------------------------------

    public Transform? parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_Parent is not null) t = t.m_Parent;
            return t;
        }
    }

    public int childCount => m_Children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)m_Children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Transform child out of bounds");
        return m_Children[index];
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves under a new parent (null: to the root of the object's scene), keeping the world pose when asked.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, m_Parent)) return;
        if (m_Destroyed) return;
        if (newParent is not null && (newParent.m_Destroyed || newParent.IsChildOf(this)))
        {
            Debug.LogError("Cannot parent " + name + " under " + newParent.name + ": it would make a cycle");
            return;
        }
        Vector3 wp = default, ws = default; Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        var go = gameObject;
        var oldRootScene = go.SceneData;
        var world = go.Loop.World;
        if (m_Parent is null) world.Scenes.RemoveRoot(go);
        else m_Parent.m_Children.Remove(this);

        m_Parent = newParent;
        if (newParent is null)
        {
            go.m_Scene = oldRootScene;
            world.Scenes.AddRoot(go, oldRootScene);
        }
        else
        {
            newParent.m_Children.Add(this);
            go.m_Scene = null;
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = wp; _localRotation = wr; _localScale = ws;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(wp);
                _localRotation = Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        go.UpdateActiveInHierarchy();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        for (int i = m_Children.Count - 1; i >= 0; i--) m_Children[i].SetParent(null, true);
    }

    public bool IsChildOf(Transform parent)
    {
        for (var t = this; t is not null; t = t.m_Parent)
            if (ReferenceEquals(t, parent)) return true;
        return false;
    }

    /// <summary>The child at the path "A/B/C" (names of children, inactive ones included), or null.</summary>
    public Transform Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null!;
        Transform? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var segment = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            if (segment.Length == 0) next = current;
            else
            {
                foreach (var c in current.m_Children)
                    if (!c.m_Destroyed && segment.SequenceEqual(c.gameObject.name)) { next = c; break; }
            }
            current = next;
            if (slash < 0) break;
            start = slash + 1;
        }
        return current!;
    }

    public Transform FindChild(string path) => Find(path);

    public int GetSiblingIndex()
    {
        if (m_Parent is not null) return m_Parent.m_Children.IndexOf(this);
        var scene = gameObject.m_Scene;
        return scene is null ? 0 : scene.roots.IndexOf(gameObject);
    }

    public void SetSiblingIndex(int index)
    {
        List<Transform>? siblings = m_Parent?.m_Children;
        if (siblings is not null)
        {
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        }
        else
        {
            var roots = gameObject.m_Scene?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
        }
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>foreach over the direct children in index order (no allocation).</summary>
    public ChildEnumerator GetEnumerator() => new(this);
    IEnumerator IEnumerable.GetEnumerator() => m_Children.ToArray().GetEnumerator();

    public struct ChildEnumerator
    {
        readonly Transform _owner;
        int _index;
        public ChildEnumerator(Transform owner) { _owner = owner; _index = -1; }
        public readonly Transform Current => _owner.m_Children[_index];
        public bool MoveNext() => ++_index < _owner.m_Children.Count;
    }

    // ---- caching ----------------------------------------------------------------------------------

    internal void MarkDirty()
    {
        hasChanged = true;
        if (_dirty)
        {
            // descendants are dirty already (a child is clean only after its parent was refreshed)
            return;
        }
        _dirty = true;
        _inverseDirty = true;
        worldVersion++;
        WorldPoseChanged?.Invoke(this);
        for (int i = 0; i < m_Children.Count; i++) m_Children[i].MarkDirty();
    }

    void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (m_Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            m_Parent.Refresh();
            _localToWorld = local * m_Parent._localToWorld;
            _worldRotation = Normalize(m_Parent._worldRotation * _localRotation);
            _lossyScale = m_Parent._lossyScale * _localScale;
        }
        _dirty = false;
        _inverseDirty = true;
    }

    static Quaternion Normalize(Quaternion q)
    {
        float l = q.LengthSquared();
        if (l < 1e-12f || float.IsNaN(l)) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    internal override void CopyFrom(Component source, CloneMap map)
    {
        var s = (Transform)source;
        _localPosition = s._localPosition;
        _localRotation = s._localRotation;
        _localScale = s._localScale;
        MarkDirty();
    }
}
