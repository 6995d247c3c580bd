using System.Numerics;

namespace Engine;

/// <summary>
/// A collision shape on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object
/// or above it (several colliders under one body form a compound body); without one it is static.
/// Its layer is its object's <see cref="SceneObject.Layer"/>. It joins the physics world when enabled and
/// leaves it when disabled or destroyed (the other side then gets its exit events at the next step).
/// Sizes follow the transform's lossy scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [Authored]
    private bool m_isTrigger;

    [Authored]
    private float m_friction = 0.6f;

    [Authored]
    private float m_bounciness;

    private ShapeData m_shape;
    private int m_shapeVersion;
    private bool m_shapeDirty = true;

    /// <summary>
    /// The root body this collider moves with rigidly (see <see cref="Track"/>): its shape is the one computed last,
    /// shifted by how far the root's position moved since.
    /// </summary>
    private Rigidbody? m_tracker;
    private Vector3 m_anchor;
    private Vector3 m_trackedAt;
    private Vector3 m_baseCenter;
    private Vector3 m_baseP0;
    private Vector3 m_baseP1;
    private Vector3 m_baseMin;
    private Vector3 m_baseMax;

    private protected Collider()
    {
    }

    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => m_isTrigger;
        set
        {
            if (m_isTrigger != value)
            {
                m_isTrigger = value;
                OnShapeChanged();
                PhysicsWorld?.MarkBodyListsDirty();
            }
        }
    }

    /// <summary>Friction coefficient; a pair uses the average of its two colliders.</summary>
    public float Friction
    {
        get => m_friction;
        set => m_friction = MathF.Max(0f, value);
    }

    /// <summary>Restitution from 0 (no bounce) to 1; a pair uses the average of its two colliders.</summary>
    public float Bounciness
    {
        get => m_bounciness;
        set => m_bounciness = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (PhysicsWorld != null && Index >= 0 && !PhysicsWorld.AttachmentsStale)
            {
                return Body;
            }

            return FindBody();
        }
    }

    public int Layer => SceneObject.Layer;

    /// <summary>World axis-aligned bounds.</summary>
    public Bounds Bounds
    {
        get
        {
            RefreshShape();
            return Bounds.FromMinMax(m_shape.Min, m_shape.Max);
        }
    }

    /// <summary>The point on or in the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return ShapeGeometry.ClosestPoint(m_shape, position);
    }

    /// <summary>Casts a ray against this collider alone (a ray starting inside does not hit it).</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        RefreshShape();
        if (ray.Direction == Vector3.Zero || !ShapeGeometry.Cast(m_shape, ray.Origin, ray.Direction, 0f, maxDistance, out var distance, out var normal))
        {
            return false;
        }

        hit.Point = ray.Origin + ray.Direction * distance;
        hit.Normal = normal;
        hit.Distance = distance;
        hit.Collider = this;
        return true;
    }

    internal PhysicsWorld? PhysicsWorld { get; private set; }

    /// <summary>Slot in the physics world's collider list, -1 when not registered.</summary>
    internal int Index { get; set; } = -1;

    /// <summary>Changes on every registration, so pairs made before a disable are recognised as gone.</summary>
    internal int Generation { get; set; }

    internal Rigidbody? Body { get; set; }

    internal sealed override Collider? AsCollider => this;

    /// <summary>Step whose swept bounds <see cref="SweptMin"/> and <see cref="SweptMax"/> hold.</summary>
    internal int SweptStep = -1;

    /// <summary>Step in which <see cref="HandlerMask"/> was computed.</summary>
    internal int HandlerStep { get; set; } = -1;

    internal HandlerKinds HandlerMask { get; set; }

    /// <summary>Bounds grown by the body's motion this step (broad phase).</summary>
    internal Vector3 SweptMin;

    internal Vector3 SweptMax;

    internal float MotionMargin;

    /// <summary>Pair slots in which this collider is the first (lower instance id) of the two.</summary>
    internal int[] PairSlots = Array.Empty<int>();

    /// <summary>The other collider of each of <see cref="PairSlots"/>, side by side, so finding a pair reads one small array.</summary>
    internal Collider[] PairOthers = Array.Empty<Collider>();

    internal int PairCount;

    /// <summary>Query grid: the last query that tested this collider.</summary>
    internal int QueryStamp;

    /// <summary>Moved since the query grid last looked at it.</summary>
    internal bool QueryPending;

    /// <summary>Filed in the query grid's columns (<see cref="QueryLevel"/>, the column range and <see cref="QueryMin"/>..<see cref="QueryMax"/> hold).</summary>
    internal bool QueryFiled;

    /// <summary>Too large for the grid's columns: tested by every query.</summary>
    internal bool QueryLarge;

    internal int QueryLevel;
    internal int QueryX0;
    internal int QueryZ0;
    internal int QueryX1;
    internal int QueryZ1;

    /// <summary>The fattened bounds the collider was filed with; it is re-filed once its bounds leave them.</summary>
    internal Vector3 QueryMin;
    internal Vector3 QueryMax;

    /// <summary>Middle of the bounds when they were last filed.</summary>
    internal Vector3 QueryCenter;

    internal ref ShapeData Shape => ref m_shape;

    /// <summary>Recomputes the world shape when the transform or a size changed.</summary>
    internal void RefreshShape()
    {
        var transform = Transform;
        var tracker = m_tracker;
        if (tracker != null)
        {
            if (!m_shapeDirty)
            {
                // Every other write of the poses it hangs on marks it dirty: only the root's position can have moved.
                var at = tracker.Transform.LocalPosition;
                if (at != m_trackedAt)
                {
                    var shift = at - m_anchor;
                    m_shape.Center = m_baseCenter + shift;
                    m_shape.P0 = m_baseP0 + shift;
                    m_shape.P1 = m_baseP1 + shift;
                    m_shape.Min = m_baseMin + shift;
                    m_shape.Max = m_baseMax + shift;
                    m_trackedAt = at;
                }

                return;
            }
        }
        else if (!m_shapeDirty && transform.Version == m_shapeVersion)
        {
            return;
        }

        var matrix = transform.LocalToWorldMatrix;
        var scale = Vector3.Abs(transform.LossyScale);
        ComputeShape(matrix, transform.Rotation, scale, ref m_shape);
        m_shapeVersion = transform.Version;
        m_shapeDirty = false;
        if (tracker != null)
        {
            // Shifts start from this shape, so rounding does not build up over a walk.
            m_anchor = tracker.Transform.LocalPosition;
            m_trackedAt = m_anchor;
            m_baseCenter = m_shape.Center;
            m_baseP0 = m_shape.P0;
            m_baseP1 = m_shape.P1;
            m_baseMin = m_shape.Min;
            m_baseMax = m_shape.Max;
        }
    }

    /// <summary>
    /// Follows a root body's position without watching transform versions (null: back to versions). The world
    /// marks the shape dirty on every write of the root's or this collider's own transform other than the body's
    /// own moves, so the caller must see that those transforms tell it of every write.
    /// </summary>
    internal void Track(Rigidbody? body)
    {
        if (m_tracker != body)
        {
            m_tracker = body;
            m_shapeDirty = true;
        }
    }

    internal Rigidbody? Tracker => m_tracker;

    /// <summary>The world shape computed from the transform as it stands, leaving the kept one alone (tests).</summary>
    internal ShapeData ComputeShapeNow()
    {
        var transform = Transform;
        var shape = default(ShapeData);
        ComputeShape(transform.LocalToWorldMatrix, transform.Rotation, Vector3.Abs(transform.LossyScale), ref shape);
        return shape;
    }

    /// <summary>The shape must be computed again (a pose it hangs on changed without a version telling).</summary>
    internal void MarkShapeStale() => m_shapeDirty = true;

    private protected abstract void ComputeShape(in Matrix4x4 localToWorld, Quaternion rotation, Vector3 scale, ref ShapeData shape);

    /// <summary>A size changed: refresh the shape and the body's mass properties.</summary>
    private protected void OnShapeChanged()
    {
        m_shapeDirty = true;
        PhysicsWorld?.MarkQueryDirty(this);
        if (Body != null)
        {
            Body.MassDirty = true;
            Body.WakeUp();
        }
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody body && body.IsActiveAndEnabled)
                {
                    return body;
                }
            }
        }

        return null;
    }

    internal Rigidbody? ResolveBody() => FindBody();

    protected override void OnEnable()
    {
        var world = SceneObject.World;
        if (world == null)
        {
            return;
        }

        PhysicsWorld = world.GetSystem<PhysicsWorld>();
        m_shapeDirty = true;
        PhysicsWorld.Register(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld?.Unregister(this);
    }
}
