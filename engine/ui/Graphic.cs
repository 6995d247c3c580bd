using System.Numerics;

namespace Engine;

/// <summary>
/// Base of everything a canvas draws. A graphic builds its mesh in its rectangle's local space
/// (<see cref="OnPopulateMesh"/>) when marked dirty or when its rectangle changes size, then hands the mesh to
/// every <see cref="IMeshModifier"/> on its object. At draw time the colour is multiplied by the cross-fade tint
/// (selectable transitions), canvas groups and views. <see cref="RaycastTarget"/> makes it catch touches.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly List<IMeshModifier> s_modifiers = new();

    [Authored] private Color m_color = Color.White;
    [Authored] private bool m_raycastTarget = true;
    [Authored] private UiMaterial? m_material;

    private readonly VertexList m_mesh = new();
    private bool m_verticesDirty = true;
    private Rect m_builtRect;
    private RectTransform? m_rectTransform;
    private Color m_tint = Color.White;
    private Color m_fadeFrom = Color.White;
    private Color m_fadeTo = Color.White;
    private float m_fadeDuration;
    private float m_fadeElapsed;
    private bool m_fadeIgnoresTimeScale;
    private int m_meshVersion;
    private UiVertex[] m_drawn = Array.Empty<UiVertex>();
    private int m_drawnCount = -1;
    private int m_drawnMesh;
    private int m_drawnTransform;
    private Color m_drawnTint;
    private Vector2 m_drawnOffset;

    public Color Color
    {
        get => m_color;
        set
        {
            if (m_color == value)
            {
                return;
            }

            m_color = value;
            SetVerticesDirty();
        }
    }

    public bool RaycastTarget
    {
        get => m_raycastTarget;
        set => m_raycastTarget = value;
    }

    /// <summary>The material this graphic draws with (shared with every graphic that has the same one).</summary>
    public UiMaterial? Material
    {
        get => m_material;
        set
        {
            m_material = value;
            SetMaterialDirty();
        }
    }

    public RectTransform RectTransform
    {
        get
        {
            if (m_rectTransform == null || m_rectTransform.IsDestroyed)
            {
                m_rectTransform = GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();
            }

            return m_rectTransform;
        }
    }

    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>(includeInactive: true);

    /// <summary>The current cross-fade tint (white when no transition is in effect).</summary>
    public Color Tint => m_tint;

    /// <summary>The mesh as last built (local space); rebuilt first when dirty.</summary>
    public VertexList Mesh
    {
        get
        {
            EnsureMesh();
            return m_mesh;
        }
    }

    /// <summary>Forces a mesh rebuild before the next draw.</summary>
    public void SetVerticesDirty() => m_verticesDirty = true;

    /// <summary>Has the canvas lay this graphic's layout root out again (its sizes changed) and rebuilds the mesh.</summary>
    public void SetLayoutDirty()
    {
        m_verticesDirty = true;
        LayoutRebuilder.MarkFor(this);
    }

    public void SetMaterialDirty()
    {
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    /// <summary>Fades the tint to <paramref name="target"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha)
        {
            target.a = m_tint.a;
        }

        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Fades the tint's alpha to <paramref name="alpha"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = m_tint;
        target.a = alpha;
        StartFade(target, duration, ignoreTimeScale);
    }

    /// <summary>Whether a world point (screen pixels for overlay canvases) is on this graphic.</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Builds the mesh in the rectangle's local space.</summary>
    protected abstract void OnPopulateMesh(VertexList mesh);

    /// <summary>What the host samples for this graphic's vertices.</summary>
    internal virtual UiDrawKind DrawKind => UiDrawKind.Solid;

    internal virtual object? DrawTexture => null;

    /// <summary>True when the mesh depends on something outside the graphic that changed (fonts, sprites).</summary>
    internal virtual bool NeedsRebuild => false;

    protected override void OnCreated()
    {
        _ = RectTransform;
    }

    protected override void OnEnable()
    {
        SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        SetLayoutDirty();
    }

    /// <summary>The rectangle the mesh is built in.</summary>
    protected Rect GetPixelAdjustedRect() => RectTransform.Rect;

    internal void EnsureMesh()
    {
        var rect = RectTransform.Rect;
        if (!m_verticesDirty && rect == m_builtRect && !NeedsRebuild)
        {
            return;
        }

        m_builtRect = rect;
        m_verticesDirty = false;
        m_meshVersion++;
        m_mesh.Clear();
        OnPopulateMesh(m_mesh);
        SceneObject.GetComponents(s_modifiers);
        for (var i = 0; i < s_modifiers.Count; i++)
        {
            var modifier = s_modifiers[i];
            try
            {
                modifier.ModifyMesh(m_mesh);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{modifier.GetType().Name}.ModifyMesh on '{Name}'");
            }
        }

        s_modifiers.Clear();
    }

    /// <summary>
    /// The mesh as drawn: triangle vertices in screen pixels, moved by <paramref name="offset"/> and coloured by
    /// <paramref name="tint"/>; kept from the last frame while the mesh, the transform and both of those are unchanged.
    /// </summary>
    internal ReadOnlySpan<UiVertex> DrawnVertices(Vector2 offset, Color tint)
    {
        EnsureMesh();
        var transform = Transform;
        var version = transform.Version;
        if (m_drawnCount >= 0 && m_drawnMesh == m_meshVersion && m_drawnTransform == version && m_drawnTint == tint && m_drawnOffset == offset)
        {
            return m_drawn.AsSpan(0, m_drawnCount);
        }

        var mesh = m_mesh;
        if (m_drawn.Length < mesh.IndexCount)
        {
            m_drawn = new UiVertex[Math.Max(mesh.IndexCount, m_drawn.Length * 2)];
        }

        var matrix = transform.LocalToWorldMatrix;
        for (var k = 0; k < mesh.IndexCount; k++)
        {
            var vertex = mesh.GetVertex(mesh.GetIndex(k));
            var p = Vector3.Transform(vertex.Position, matrix);
            vertex.Position = new Vector3(p.X + offset.X, p.Y + offset.Y, p.Z);
            vertex.Color = Multiply(vertex.Color, tint);
            m_drawn[k] = vertex;
        }

        m_drawnCount = mesh.IndexCount;
        m_drawnMesh = m_meshVersion;
        m_drawnTransform = version;
        m_drawnTint = tint;
        m_drawnOffset = offset;
        return m_drawn.AsSpan(0, m_drawnCount);
    }

    /// <summary>Steps a running cross-fade; false once it has finished.</summary>
    internal bool AdvanceFade(float scaledDelta, float unscaledDelta)
    {
        if (m_fadeElapsed >= m_fadeDuration)
        {
            return false;
        }

        m_fadeElapsed += m_fadeIgnoresTimeScale ? unscaledDelta : scaledDelta;
        var t = m_fadeDuration <= 0f ? 1f : MathX.Clamp01(m_fadeElapsed / m_fadeDuration);
        m_tint = Color.Lerp(m_fadeFrom, m_fadeTo, t);
        return m_fadeElapsed < m_fadeDuration;
    }

    /// <summary>Adds a quad covering <paramref name="rect"/> with uv running over <paramref name="uv"/>.</summary>
    protected static void AddRectQuad(VertexList mesh, Rect rect, Rect uv, Color32 color)
    {
        mesh.AddQuad(
            new UiVertex(new Vector3(rect.XMin, rect.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin)),
            new UiVertex(new Vector3(rect.XMin, rect.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax)),
            new UiVertex(new Vector3(rect.XMax, rect.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax)),
            new UiVertex(new Vector3(rect.XMax, rect.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin)));
    }

    private static Color32 Multiply(Color32 c, Color tint)
    {
        return new Color32(
            (byte)MathF.Round(c.r * MathX.Clamp01(tint.r)),
            (byte)MathF.Round(c.g * MathX.Clamp01(tint.g)),
            (byte)MathF.Round(c.b * MathX.Clamp01(tint.b)),
            (byte)MathF.Round(c.a * MathX.Clamp01(tint.a)));
    }

    private void StartFade(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f)
        {
            m_tint = target;
            m_fadeFrom = target;
            m_fadeTo = target;
            m_fadeDuration = 0f;
            m_fadeElapsed = 0f;
            return;
        }

        m_fadeFrom = m_tint;
        m_fadeTo = target;
        m_fadeDuration = duration;
        m_fadeElapsed = 0f;
        m_fadeIgnoresTimeScale = ignoreTimeScale;
        (SceneObject.World ?? World.Current)?.GetSystem<CanvasSystem>().AddFading(this);
    }
}
