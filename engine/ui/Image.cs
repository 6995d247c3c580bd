/*
 * Builds the mesh of a UI image and reports its preferred size to layout. Setters pass through
 * Change, which marks either layout or vertices dirty; OnPopulateMesh then chooses a plain quad, a
 * nine-slice or a filled shape. Radial fills go from RadialSetup, which gives the pivot point,
 * start angle and full span, to AddWedge, which cuts the rectangle with help from Exit and
 * UvVertex. Each build records the sprite's version, and NeedsRebuild compares it later to notice
 * a sprite that changed in place.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// A UI image: a <see cref="Sprite"/> (or a flat colour without one) drawn simple, nine-sliced or filled.
/// Filled images show <see cref="FillAmount"/> (0 to 1) of the rectangle: horizontally, vertically, or radially
/// around a corner (90°), an edge's middle (180°) or the centre (360°), from <see cref="FillOrigin"/> and
/// clockwise by default.
/// </summary>
public class Image : Graphic, ILayoutElement
{
    [Authored] private Sprite? m_sprite;
    [Authored] private ImageType m_type = ImageType.Simple;
    [Authored] private bool m_preserveAspect;
    [Authored] private bool m_fillCenter = true;
    [Authored] private FillMethod m_fillMethod = FillMethod.Radial360;
    [Authored] private float m_fillAmount = 1f;
    [Authored] private bool m_fillClockwise = true;
    /// <summary>
    /// Read by fill method: for horizontal and vertical fills 1 means the right or top end and
    /// other values the left or bottom; radial fills wrap it into 0 to 3. Radial360 ignores nothing
    /// but the multiple of 4.
    /// </summary>
    [Authored] private int m_fillOrigin;
    [Authored] private float m_pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Sprite version the current mesh was built from, or 0 when there was no sprite.
    /// </summary>
    private int m_spriteVersion;

    public Sprite? Sprite
    {
        get => m_sprite;
        // The preferred sizes read the sprite and the type, so these two setters ask for layout;
        // the others only affect the mesh.
        set => Change(ref m_sprite, value, layout: true);
    }

    public ImageType Type
    {
        get => m_type;
        set => Change(ref m_type, value, layout: true);
    }

    public bool PreserveAspect
    {
        get => m_preserveAspect;
        set => Change(ref m_preserveAspect, value);
    }

    public bool FillCenter
    {
        get => m_fillCenter;
        set => Change(ref m_fillCenter, value);
    }

    public FillMethod FillMethod
    {
        get => m_fillMethod;
        set => Change(ref m_fillMethod, value);
    }

    /// <summary>Shown fraction of a filled image, kept within 0 to 1.</summary>
    public float FillAmount
    {
        get => m_fillAmount;
        // Clamping comes before the comparison in Change, so assigning 1.5 to a full image counts
        // as no change.
        set => Change(ref m_fillAmount, MathX.Clamp01(value));
    }

    public bool FillClockwise
    {
        get => m_fillClockwise;
        set => Change(ref m_fillClockwise, value);
    }

    public int FillOrigin
    {
        get => m_fillOrigin;
        set => Change(ref m_fillOrigin, value);
    }

    /// <summary>Scales a sliced sprite's border (2 makes the corners twice as large).</summary>
    public float PixelsPerUnitMultiplier
    {
        get => m_pixelsPerUnitMultiplier;
        // The lower limit keeps the border scale in AddSliced positive.
        set => Change(ref m_pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public float MinWidth => 0f;

    public float PreferredWidth
    {
        get
        {
            if (m_sprite == null)
            {
                return 0f;
            }

            // A sliced sprite only needs room for its left and right borders, as the middle
            // stretches: borders of 20 and 20 pixels at 2 pixels per unit ask for 20 units.
            return m_type == ImageType.Sliced ? (m_sprite.Border.X + m_sprite.Border.Z) / m_sprite.PixelsPerUnit : m_sprite.Size.X;
        }
    }

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    public float PreferredHeight
    {
        get
        {
            if (m_sprite == null)
            {
                return 0f;
            }

            return m_type == ImageType.Sliced ? (m_sprite.Border.Y + m_sprite.Border.W) / m_sprite.PixelsPerUnit : m_sprite.Size.Y;
        }
    }

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    internal override UiDrawKind DrawKind => m_sprite == null ? UiDrawKind.Solid : UiDrawKind.Sprite;

    internal override object? DrawTexture => m_sprite;

    /// <summary>
    /// Catches a change inside the sprite itself, which reaches no setter here.
    /// </summary>
    internal override bool NeedsRebuild => m_sprite != null && m_sprite.Version != m_spriteVersion;

    /// <summary>
    /// Nothing to prepare: the preferred sizes are computed from the sprite whenever they are read.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Sizes the rectangle to the sprite's size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (m_sprite == null)
        {
            return;
        }

        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, m_sprite.Size.X);
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, m_sprite.Size.Y);
    }

    protected override void OnPopulateMesh(VertexList mesh)
    {
        m_spriteVersion = m_sprite?.Version ?? 0;
        var rect = GetPixelAdjustedRect();
        var color = (Color32)Color;
        var uv = new Rect(0f, 0f, 1f, 1f);
        switch (m_type)
        {
            // Without a sprite or a border there is nothing to slice, so the image falls through
            // to the plain quad. Slicing uses the full rectangle and does not apply the aspect
            // setting.
            case ImageType.Sliced when m_sprite != null && m_sprite.HasBorder:
                AddSliced(mesh, rect, color);
                break;
            case ImageType.Filled:
                AddFilled(mesh, Aspect(rect), color);
                break;
            default:
                AddRectQuad(mesh, Aspect(rect), uv, color);
                break;
        }
    }

    private Rect Aspect(Rect rect)
    {
        // An empty rectangle has no usable aspect ratio, and returning early avoids dividing by
        // its zero height.
        if (!m_preserveAspect || m_sprite == null || rect.width <= 0f || rect.height <= 0f)
        {
            return rect;
        }

        var spriteAspect = m_sprite.PixelWidth / (float)m_sprite.PixelHeight;
        var rectAspect = rect.width / rect.height;
        if (spriteAspect > rectAspect)
        {
            // The sprite is relatively wider, so it keeps the full width and the spare height is
            // split by the pivot. A 200 by 100 sprite in a 100 by 100 rectangle becomes 50 high
            // and, with pivot 0.5, moves up by 25.
            var h = rect.width / spriteAspect;
            return new Rect(rect.x, rect.y + (rect.height - h) * RectTransform.Pivot.Y, rect.width, h);
        }

        var w = rect.height * spriteAspect;
        return new Rect(rect.x + (rect.width - w) * RectTransform.Pivot.X, rect.y, w, rect.height);
    }

    private void AddSliced(VertexList mesh, Rect rect, Color32 color)
    {
        var sprite = m_sprite!;
        var border = sprite.Border;
        // Converts border pixels to canvas units, including the multiplier. Texture coordinates
        // below use the unscaled border, so a corner keeps its part of the sprite at any drawn
        // size.
        var unit = m_pixelsPerUnitMultiplier / sprite.PixelsPerUnit;
        var left = border.X * unit;
        var bottom = border.Y * unit;
        var right = border.Z * unit;
        var top = border.W * unit;
        // Borders wider than the rectangle would cross, so both shrink by one factor: 30 and 10 in
        // a width of 20 become 15 and 5, leaving no middle column. The second test keeps the
        // divisor above zero.
        if (left + right > rect.width && left + right > 0f)
        {
            var s = rect.width / (left + right);
            left *= s;
            right *= s;
        }

        if (bottom + top > rect.height && bottom + top > 0f)
        {
            var s = rect.height / (bottom + top);
            bottom *= s;
            top *= s;
        }

        // Four cut positions per axis bound three columns and three rows; index i here matches
        // index i in the texture arrays. A 16 pixel border on a 64 pixel sprite cuts the texture
        // at 0.25 and 0.75.
        Span<float> xs = stackalloc float[] { rect.XMin, rect.XMin + left, rect.XMax - right, rect.XMax };
        Span<float> ys = stackalloc float[] { rect.YMin, rect.YMin + bottom, rect.YMax - top, rect.YMax };
        Span<float> us = stackalloc float[] { 0f, border.X / sprite.PixelWidth, 1f - border.Z / sprite.PixelWidth, 1f };
        Span<float> vs = stackalloc float[] { 0f, border.Y / sprite.PixelHeight, 1f - border.W / sprite.PixelHeight, 1f };
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (x == 1 && y == 1 && !m_fillCenter)
                {
                    continue;
                }

                // Drops cells with no area, such as the side of a missing border or a middle
                // squeezed out by the scaling above.
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f)
                {
                    continue;
                }

                AddRectQuad(
                    mesh,
                    Rect.MinMaxRect(xs[x], ys[y], xs[x + 1], ys[y + 1]),
                    Rect.MinMaxRect(us[x], vs[y], us[x + 1], vs[y + 1]),
                    color);
            }
        }
    }

    private void AddFilled(VertexList mesh, Rect rect, Color32 color)
    {
        var amount = m_fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        var uv = new Rect(0f, 0f, 1f, 1f);
        switch (m_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The quad and its texture range are cut by the same fraction, so the picture is
                // uncovered rather than squeezed. At 0.25 a width of 200 shows 50 units with u
                // from 0 to 0.25, or from 0.75 to 1 when filling from the right.
                var w = rect.width * amount;
                if (m_fillOrigin == 1)
                {
                    AddRectQuad(mesh, new Rect(rect.XMax - w, rect.y, w, rect.height), Rect.MinMaxRect(1f - amount, 0f, 1f, 1f), color);
                }
                else
                {
                    AddRectQuad(mesh, new Rect(rect.x, rect.y, w, rect.height), Rect.MinMaxRect(0f, 0f, amount, 1f), color);
                }

                return;
            }

            case FillMethod.Vertical:
            {
                var h = rect.height * amount;
                if (m_fillOrigin == 1)
                {
                    AddRectQuad(mesh, new Rect(rect.x, rect.YMax - h, rect.width, h), Rect.MinMaxRect(0f, 1f - amount, 1f, 1f), color);
                }
                else
                {
                    AddRectQuad(mesh, new Rect(rect.x, rect.y, rect.width, h), Rect.MinMaxRect(0f, 0f, 1f, amount), color);
                }

                return;
            }
        }

        // A complete radial fill is just the rectangle. Handling it here also spares AddWedge a
        // full turn, where the start and end rays coincide.
        if (amount >= 1f)
        {
            AddRectQuad(mesh, rect, uv, color);
            return;
        }

        RadialSetup(rect, out var center, out var start, out var span);
        // Angles grow counterclockwise, so a clockwise fill sweeps by a negative amount: a quarter
        // of Radial360 sweeps -90 degrees.
        AddWedge(mesh, rect, color, center, start, span * amount * (m_fillClockwise ? -1f : 1f));
    }

    private void RadialSetup(Rect rect, out Vector2 center, out float start, out float span)
    {
        // The C# remainder keeps the sign of its left operand, so a second step is needed for
        // negative origins: -1 becomes 3.
        var origin = ((m_fillOrigin % 4) + 4) % 4;
        var cw = m_fillClockwise;
        switch (m_fillMethod)
        {
            case FillMethod.Radial90:
                // Origins go clockwise around the corners from the lower left. The start angle
                // lies along one of the two edges meeting there: from the lower left, a clockwise
                // fill starts upward at 90 and ends along the bottom at 0, and the opposite
                // direction swaps them.
                span = 90f;
                (center, start) = origin switch
                {
                    0 => (new Vector2(rect.XMin, rect.YMin), cw ? 90f : 0f),
                    1 => (new Vector2(rect.XMin, rect.YMax), cw ? 0f : -90f),
                    2 => (new Vector2(rect.XMax, rect.YMax), cw ? -90f : 180f),
                    _ => (new Vector2(rect.XMax, rect.YMin), cw ? 180f : 90f),
                };
                return;
            case FillMethod.Radial180:
                // The pivot is the middle of the bottom, left, top or right edge, and the start
                // runs along that edge. From the bottom, clockwise begins at 180, passes over the
                // top and ends at 0.
                span = 180f;
                (center, start) = origin switch
                {
                    0 => (new Vector2(rect.Center.X, rect.YMin), cw ? 180f : 0f),
                    1 => (new Vector2(rect.XMin, rect.Center.Y), cw ? 90f : -90f),
                    2 => (new Vector2(rect.Center.X, rect.YMax), cw ? 0f : 180f),
                    _ => (new Vector2(rect.XMax, rect.Center.Y), cw ? 270f : 90f),
                };
                return;
            default:
                // Only the starting ray depends on the origin (bottom, right, top, left); the
                // direction comes solely from the sign of the sweep.
                span = 360f;
                center = rect.Center;
                start = origin switch
                {
                    0 => -90f,
                    1 => 0f,
                    2 => 90f,
                    _ => 180f,
                };
                return;
        }
    }

    /// <summary>Adds the part of <paramref name="rect"/> inside the wedge from <paramref name="startDegrees"/> sweeping <paramref name="sweep"/> degrees (negative: clockwise) around <paramref name="center"/>.</summary>
    private static void AddWedge(VertexList mesh, Rect rect, Color32 color, Vector2 center, float startDegrees, float sweep)
    {
        var magnitude = MathF.Abs(sweep);
        if (magnitude <= 0f)
        {
            return;
        }

        var sign = MathF.Sign(sweep);
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<float> keys = stackalloc float[4];
        var count = 0;
        Span<Vector2> all = stackalloc Vector2[]
        {
            new(rect.XMin, rect.YMin), new(rect.XMin, rect.YMax), new(rect.XMax, rect.YMax), new(rect.XMax, rect.YMin),
        };
        foreach (var corner in all)
        {
            var d = corner - center;
            // For a 90 degree fill the pivot is itself a corner. It has no angle and is already
            // the fan's first vertex.
            if (d.LengthSquared() < 1e-8f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Degrees travelled from the start ray in the sweep direction, wrapped into one turn.
            // Clockwise from 90, a corner at 45 gives 45 and one at -135 gives 225.
            var rel = MathX.Repeat(sign * (angle - startDegrees), 360f);
            // Corners on the start or end ray are left out, because Exit supplies those points and
            // a duplicate would add an empty triangle.
            if (rel > 1e-3f && rel < magnitude - 1e-3f)
            {
                var at = count++;
                corners[at] = corner;
                keys[at] = rel;
                // Insertion sort by travelled angle. The fan joins neighbouring vertices, so
                // corners out of order would make triangles overlap.
                while (at > 0 && keys[at - 1] > keys[at])
                {
                    (keys[at - 1], keys[at]) = (keys[at], keys[at - 1]);
                    (corners[at - 1], corners[at]) = (corners[at], corners[at - 1]);
                    at--;
                }
            }
        }

        // The mesh may already hold vertices, so fan indices are counted from here: pivot, start
        // point, sorted corners, end point.
        var first = mesh.Count;
        mesh.AddVert(UvVertex(rect, center, color));
        mesh.AddVert(UvVertex(rect, Exit(rect, center, startDegrees), color));
        for (var i = 0; i < count; i++)
        {
            mesh.AddVert(UvVertex(rect, corners[i], color));
        }

        mesh.AddVert(UvVertex(rect, Exit(rect, center, startDegrees + sweep), color));
        var last = mesh.Count - 1;
        // With k corners inside the wedge this adds k + 1 triangles. Their winding follows the
        // sweep direction.
        for (var i = first + 1; i < last; i++)
        {
            mesh.AddTriangle(first, i, i + 1);
        }
    }

    private static Vector2 Exit(Rect rect, Vector2 center, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        var dx = MathF.Cos(radians);
        var dy = MathF.Sin(radians);
        // Finds the nearest side ahead along the ray. From the centre of a 200 by 100 rectangle at
        // 45 degrees, the right side is about 141 away and the top about 71, so the ray leaves at
        // the top.
        var t = float.MaxValue;
        // A near-zero component counts as parallel. The cosine of 90 degrees comes out slightly
        // off zero in floats, and for a pivot on the left edge that would give distance 0 and
        // collapse the ray onto the pivot.
        if (dx > 1e-6f)
        {
            t = MathF.Min(t, (rect.XMax - center.X) / dx);
        }
        else if (dx < -1e-6f)
        {
            t = MathF.Min(t, (rect.XMin - center.X) / dx);
        }

        if (dy > 1e-6f)
        {
            t = MathF.Min(t, (rect.YMax - center.Y) / dy);
        }
        else if (dy < -1e-6f)
        {
            t = MathF.Min(t, (rect.YMin - center.Y) / dy);
        }

        if (t == float.MaxValue)
        {
            t = 0f;
        }

        return new Vector2(center.X + dx * t, center.Y + dy * t);
    }

    private static UiVertex UvVertex(Rect rect, Vector2 p, Color32 color)
    {
        // Takes the texture position from the point's place in the whole rectangle, so a wedge
        // shows its part undistorted. A side of zero length maps to 0 instead of dividing by zero.
        var uv = new Vector2(
            rect.width > 0f ? (p.X - rect.x) / rect.width : 0f,
            rect.height > 0f ? (p.Y - rect.y) / rect.height : 0f);
        return new UiVertex(new Vector3(p, 0f), color, uv);
    }

    /// <summary>Sets a field; <paramref name="layout"/> when the preferred sizes read it.</summary>
    private void Change<T>(ref T field, T value, bool layout = false)
    {
        // Assigning an equal value marks nothing dirty, so repeated identical assignments cause no
        // rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (layout)
        {
            SetLayoutDirty();
        }
        else
        {
            SetVerticesDirty();
        }
    }
}
