using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent.
/// Conventions: +X right, +Y up, +Z forward; matrices follow System.Numerics (row vectors, v * M),
/// so a world matrix is local * parent.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> m_children = new();
    private Transform? m_parent;
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    private Quaternion m_worldRotation = Quaternion.Identity;
    private bool m_dirty = true;
    private static int s_hierarchyVersion;

    internal Transform()
    {
    }

    /// <summary>
    /// Changes whenever the world pose may have changed since it was last read, and on every write of this transform's
    /// own pose even while it is stale (systems skip unchanged transforms). A parent's move reaches it only while it is fresh.
    /// </summary>
    internal int Version { get; private set; }

    /// <summary>The UI rectangle on this object, told of moves and hierarchy changes so canvases lay out only what changed.</summary>
    internal RectTransform? LayoutRect { get; set; }

    /// <summary>Told each time the world pose goes stale (once until the pose is read again, or see <see cref="ObserveEveryWrite"/>).</summary>
    internal ITransformObserver? Observer { get; set; }

    /// <summary>The observer is also told of each write of this transform's own pose while it is stale.</summary>
    internal bool ObserveEveryWrite { get; set; }

    /// <summary>Changes on every re-parenting in any world.</summary>
    internal static int HierarchyVersion => Volatile.Read(ref s_hierarchyVersion);

    public Transform? Parent => m_parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_parent != null)
            {
                t = t.m_parent;
            }

            return t;
        }
    }

    public int ChildCount => m_children.Count;

    public IReadOnlyList<Transform> Children => m_children;

    public Transform GetChild(int index) => m_children[index];

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
            LayoutRect?.OnTransformMoved();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="MathX.Euler(Vector3)"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(m_localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return m_localToWorld.Translation;
        }
        set
        {
            if (m_parent == null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = m_parent.InverseTransformPoint(value);
            }
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return m_worldRotation;
        }
        set
        {
            if (m_parent == null)
            {
                LocalRotation = value;
            }
            else
            {
                LocalRotation = Quaternion.Inverse(m_parent.Rotation) * value;
            }
        }
    }

    /// <summary>World scale, approximated per axis as the product of the local scales.</summary>
    public Vector3 LossyScale => m_parent == null ? m_localScale : m_parent.LossyScale * m_localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathX.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Rotates a direction into world space (no scale).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Transforms a vector with rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false)
    {
        Position += worldSpace ? delta : TransformDirection(delta);
    }

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = MathX.Euler(eulerDegrees);
        Rotation = worldSpace ? q * Rotation : Rotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var direction = worldTarget - Position;
        if (direction.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = MathX.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == m_parent)
        {
            return;
        }

        for (var p = parent; p != null; p = p.m_parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"Cannot parent {Name} under its own descendant");
            }
        }

        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        m_parent?.LayoutRect?.MarkLayoutDirty();
        m_parent?.m_children.Remove(this);
        m_parent = parent;
        parent?.m_children.Add(this);

        if (worldPositionStays)
        {
            m_localPosition = parent == null ? position : parent.InverseTransformPoint(position);
            m_localRotation = parent == null ? rotation : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rotation);
            var parentScale = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(
                SafeDivide(scale.X, parentScale.X),
                SafeDivide(scale.Y, parentScale.Y),
                SafeDivide(scale.Z, parentScale.Z));
        }

        m_dirty = false;
        MarkDirty();
        Interlocked.Increment(ref s_hierarchyVersion);
        SceneObject.OnParentChanged();
        LayoutRect?.MarkLayoutDirty();
    }

    public int GetSiblingIndex() => m_parent == null ? SceneObject.RootIndex() : m_parent.m_children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (m_parent == null)
        {
            return;
        }

        var list = m_parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        LayoutRect?.MarkLayoutDirty();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by name or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.m_children)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.m_parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets the local pose without notifying; used by loaders and clones.</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        m_localPosition = position;
        m_localRotation = rotation;
        m_localScale = scale;
        MarkDirty();
        LayoutRect?.OnTransformMoved();
    }

    /// <summary>Sets a local rotation known to be unit length (posers writing baked rotations).</summary>
    internal void SetLocalRotationUnit(Quaternion rotation)
    {
        m_localRotation = rotation;
        MarkDirty();
    }

    internal void AttachChildRaw(Transform child)
    {
        child.m_parent = this;
        m_children.Add(child);
        child.m_dirty = false;
        child.MarkDirty();
        Interlocked.Increment(ref s_hierarchyVersion);
        LayoutRect?.MarkLayoutDirty();
    }

    internal void DetachFromParentRaw()
    {
        m_parent?.LayoutRect?.MarkLayoutDirty();
        m_parent?.m_children.Remove(this);
        m_parent = null;
        m_dirty = false;
        MarkDirty();
        Interlocked.Increment(ref s_hierarchyVersion);
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>This transform's own pose was written.</summary>
    private void MarkDirty()
    {
        // Every write counts in the version, so a version taken while stale still tells of the next one.
        Version++;
        if (!m_dirty)
        {
            MarkStale();
        }
        else if (ObserveEveryWrite)
        {
            Observer?.OnTransformDirty(this);
        }
    }

    private void MarkStale()
    {
        m_dirty = true;
        Observer?.OnTransformDirty(this);

        // A stale transform always has stale descendants (refreshing a child refreshes its parent first): the walk
        // stops at them. A descendant's version tells of a parent's move only while it is fresh.
        for (var i = 0; i < m_children.Count; i++)
        {
            var child = m_children[i];
            if (!child.m_dirty)
            {
                child.Version++;
                child.MarkStale();
            }
        }
    }

    private void Refresh()
    {
        if (!m_dirty)
        {
            return;
        }

        // Scale * rotation * translation, built in place (the same numbers as the three-matrix product).
        var local = MathX.TRS(m_localPosition, m_localRotation, m_localScale);
        if (m_parent == null)
        {
            m_localToWorld = local;
            m_worldRotation = m_localRotation;
        }
        else
        {
            m_localToWorld = local * m_parent.LocalToWorldMatrix;
            m_worldRotation = Quaternion.Normalize(m_parent.Rotation * m_localRotation);
        }

        m_dirty = false;
    }
}
