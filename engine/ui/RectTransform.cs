using System.Numerics;

namespace Engine;

/// <summary>
/// The rectangle of a UI element, added beside the object's <see cref="Transform"/>.
/// Anchors (fractions of the parent rectangle), a pivot (fraction of its own rectangle), an anchored position
/// (pivot offset from the anchor reference point) and a size delta (size beyond the anchors' span) give the
/// rectangle in the parent's local space. The rectangle drives the transform's local x and y; when other code
/// moves the transform (a tween, an aim marker following a finger), the anchored position follows it.
/// In an overlay canvas, world space is screen pixels with the origin at the bottom left.
/// </summary>
public sealed class RectTransform : Behaviour
{
    [Authored] private Vector2 m_anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 m_anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 m_pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 m_anchoredPosition;
    [Authored] private Vector2 m_sizeDelta = new(100f, 100f);

    private Vector2 m_lastApplied;
    private bool m_applied;

    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public enum Edge
    {
        Left = 0,
        Right = 1,
        Top = 2,
        Bottom = 3,
    }

    public Vector2 AnchorMin
    {
        get => m_anchorMin;
        set
        {
            SyncFromTransform();
            m_anchorMin = value;
            Changed();
        }
    }

    public Vector2 AnchorMax
    {
        get => m_anchorMax;
        set
        {
            SyncFromTransform();
            m_anchorMax = value;
            Changed();
        }
    }

    public Vector2 Pivot
    {
        get => m_pivot;
        set
        {
            SyncFromTransform();
            m_pivot = value;
            Changed();
        }
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            SyncFromTransform();
            return m_anchoredPosition;
        }
        set
        {
            // A move: the transform reports it when it changes (see OnTransformMoved).
            m_anchoredPosition = value;
            Apply();
        }
    }

    public Vector2 SizeDelta
    {
        get => m_sizeDelta;
        set
        {
            SyncFromTransform();
            m_sizeDelta = value;
            Changed();
        }
    }

    /// <summary>Lower left corner relative to the lower left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var offset = value - (AnchoredPosition - m_sizeDelta * m_pivot);
            m_sizeDelta -= offset;
            m_anchoredPosition += offset * (Vector2.One - m_pivot);
            Changed();
        }
    }

    /// <summary>Upper right corner relative to the upper right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var offset = value - (AnchoredPosition + m_sizeDelta * (Vector2.One - m_pivot));
            m_sizeDelta += offset;
            m_anchoredPosition += offset * m_pivot;
            Changed();
        }
    }

    /// <summary>The rectangle in this object's local space (its origin is the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-m_pivot.X * size.X, -m_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in local units.</summary>
    public Vector2 Size
    {
        get
        {
            var root = RootCanvasHere();
            if (root != null)
            {
                return root.Size;
            }

            return ParentSize() * (m_anchorMax - m_anchorMin) + m_sizeDelta;
        }
    }

    /// <summary>The rectangle transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>The nearest canvas on this object or above it.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        SyncFromTransform();
        var parent = ParentSize();
        var i = (int)axis;
        var delta = m_sizeDelta;
        if (i == 0)
        {
            delta.X = size - parent.X * (m_anchorMax.X - m_anchorMin.X);
        }
        else
        {
            delta.Y = size - parent.Y * (m_anchorMax.Y - m_anchorMin.Y);
        }

        if (delta != m_sizeDelta)
        {
            LayoutRebuilder.NoteChange();
        }

        m_sizeDelta = delta;
        Changed();
    }

    /// <summary>Anchors to one parent edge and places the rectangle <paramref name="inset"/> units from it.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        SyncFromTransform();
        var axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        var end = edge is Edge.Top or Edge.Right;
        var anchor = end ? 1f : 0f;
        if (axis == 0)
        {
            m_anchorMin.X = anchor;
            m_anchorMax.X = anchor;
            m_sizeDelta.X = size;
            m_anchoredPosition.X = end ? -inset - size * (1f - m_pivot.X) : inset + size * m_pivot.X;
        }
        else
        {
            m_anchorMin.Y = anchor;
            m_anchorMax.Y = anchor;
            m_sizeDelta.Y = size;
            m_anchoredPosition.Y = end ? -inset - size * (1f - m_pivot.Y) : inset + size * m_pivot.Y;
        }

        Changed();
    }

    /// <summary>Fills <paramref name="corners"/> (4 or more) with the world corners: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        if (corners.Length < 4)
        {
            throw new ArgumentException("Needs room for 4 corners", nameof(corners));
        }

        GetWorldCorners(out corners[0], out corners[1], out corners[2], out corners[3]);
    }

    public void GetWorldCorners(out Vector3 bottomLeft, out Vector3 topLeft, out Vector3 topRight, out Vector3 bottomRight)
    {
        ApplyChain();
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        bottomLeft = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        topLeft = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        topRight = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        bottomRight = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>Axis-aligned bounds of the world corners; for overlay canvases these are screen pixels (origin bottom left).</summary>
    public Rect GetWorldRect()
    {
        GetWorldCorners(out var a, out var b, out var c, out var d);
        var minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    /// <summary>Whether a world point (screen pixels for overlay canvases) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        ApplyChain();
        var local = Transform.InverseTransformPoint(new Vector3(point, Transform.Position.Z));
        var r = Rect;
        return r.width > 0f && r.height > 0f && local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    protected override void OnCreated()
    {
        Changed();
    }

    // Switched on or off with its object (or destroyed): the group it is in makes or gives back room.
    protected override void OnEnable() => MarkLayoutDirty();

    protected override void OnDisable() => MarkLayoutDirty();

    /// <summary>Whether a canvas is to lay this rectangle's layout root out again.</summary>
    internal bool LayoutDirty { get; set; }

    /// <summary>Asks the canvases to lay out again what this rectangle's change can reach (outside a layout pass).</summary>
    internal void MarkLayoutDirty()
    {
        if (LayoutDirty || LayoutRebuilder.IsBuilding || !IsAttached)
        {
            return;
        }

        var system = SceneObject.World?.FindSystem<CanvasSystem>();
        if (system == null)
        {
            return;
        }

        LayoutDirty = true;
        system.MarkLayoutDirty(this);
    }

    /// <summary>
    /// The transform was moved directly (a tween, a drag). Only a layout that places this rectangle (its parent's
    /// group, or a controller of its own) puts it back; any other move is taken over when next read.
    /// </summary>
    internal void OnTransformMoved()
    {
        if (LayoutDirty || LayoutRebuilder.IsBuilding || !IsAttached)
        {
            return;
        }

        if (LayoutRebuilder.HasSelfController(SceneObject) || (Transform.Parent != null && LayoutRebuilder.HasGroup(Transform.Parent.SceneObject)))
        {
            MarkLayoutDirty();
        }
    }

    /// <summary>Writes the anchored position into the transform's local x and y.</summary>
    internal void Apply()
    {
        if (!IsAttached || RootCanvasHere() != null)
        {
            return;
        }

        var local = AnchorReference() + m_anchoredPosition;
        var transform = Transform;
        var position = transform.LocalPosition;
        if (position.X != local.X || position.Y != local.Y)
        {
            transform.LocalPosition = new Vector3(local, position.Z);
        }

        m_lastApplied = local;
        m_applied = true;
    }

    /// <summary>Takes over a move made directly on the transform since the last apply.</summary>
    internal void SyncFromTransform()
    {
        if (!m_applied || !IsAttached)
        {
            return;
        }

        var position = Transform.LocalPosition;
        if (position.X == m_lastApplied.X && position.Y == m_lastApplied.Y)
        {
            return;
        }

        m_anchoredPosition = new Vector2(position.X, position.Y) - AnchorReference();
        m_lastApplied = new Vector2(position.X, position.Y);
    }

    /// <summary>Applies this rectangle and its ancestors', root first, so world queries see the current layout.</summary>
    internal void ApplyChain()
    {
        var root = RootCanvasHere();
        if (root != null)
        {
            root.PlaceOnScreen();
            return;
        }

        var parent = ParentRect;
        parent?.ApplyChain();
        SyncFromTransform();
        Apply();
    }

    /// <summary>Sets the driven values of a layout or canvas without re-syncing from the transform.</summary>
    internal void SetDriven(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        if (anchorMin != m_anchorMin || anchorMax != m_anchorMax || anchoredPosition != m_anchoredPosition || sizeDelta != m_sizeDelta)
        {
            LayoutRebuilder.NoteChange();
        }

        m_anchorMin = anchorMin;
        m_anchorMax = anchorMax;
        m_anchoredPosition = anchoredPosition;
        m_sizeDelta = sizeDelta;
        Apply();
    }

    private void Changed()
    {
        Apply();
        MarkLayoutDirty();
    }

    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            return Vector2.Zero;
        }

        var pr = parent.Rect;
        var reference = new Vector2(
            MathX.Lerp(m_anchorMin.X, m_anchorMax.X, m_pivot.X),
            MathX.Lerp(m_anchorMin.Y, m_anchorMax.Y, m_pivot.Y));
        return new Vector2(pr.x + pr.width * reference.X, pr.y + pr.height * reference.Y);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent == null ? Vector2.Zero : parent.Size;
    }

    private Canvas? RootCanvasHere()
    {
        var canvas = SceneObject.GetComponent<Canvas>();
        return canvas != null && canvas.IsRootCanvas ? canvas : null;
    }
}
