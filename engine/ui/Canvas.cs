using System.Numerics;

namespace Engine;

/// <summary>
/// Root of a UI tree drawn in screen space. A root canvas (no enabled canvas above it) covers the screen:
/// its rectangle is the screen divided by <see cref="ScaleFactor"/> and its world space is screen pixels
/// (origin bottom left). With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the factor follows the screen
/// against <see cref="ReferenceResolution"/>, matching width (0), height (1) or a blend (logarithmic).
/// Root canvases draw by ascending <see cref="SortingOrder"/>; a nested canvas draws with its root unless it
/// overrides sorting, and disabling a nested canvas hides its subtree.
/// </summary>
public sealed class Canvas : Behaviour
{
    [Authored] private CanvasRenderMode m_renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    [Authored] private int m_sortingOrder;
    [Authored] private bool m_overrideSorting;
    [Authored] private CanvasScaleMode m_scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    [Authored] private Vector2 m_referenceResolution = new(540f, 960f);
    [Authored] private float m_matchWidthOrHeight = 0.5f;
    [Authored] private float m_scaleFactor = 1f;
    [Authored] private float m_planeDistance = 100f;
    [Authored] private EngineObject? m_worldCamera;

    public CanvasRenderMode RenderMode
    {
        get => m_renderMode;
        set => m_renderMode = value;
    }

    public int SortingOrder
    {
        get => m_sortingOrder;
        set => m_sortingOrder = value;
    }

    /// <summary>A nested canvas with its own sorting order.</summary>
    public bool OverrideSorting
    {
        get => m_overrideSorting;
        set => m_overrideSorting = value;
    }

    public CanvasScaleMode ScaleMode
    {
        get => m_scaleMode;
        set => m_scaleMode = value;
    }

    public Vector2 ReferenceResolution
    {
        get => m_referenceResolution;
        set => m_referenceResolution = value;
    }

    /// <summary>0 scales with the screen width, 1 with its height.</summary>
    public float MatchWidthOrHeight
    {
        get => m_matchWidthOrHeight;
        set => m_matchWidthOrHeight = MathX.Clamp01(value);
    }

    /// <summary>Camera of <see cref="CanvasRenderMode.ScreenSpaceCamera"/> (kept for the host).</summary>
    public EngineObject? WorldCamera
    {
        get => m_worldCamera;
        set => m_worldCamera = value;
    }

    public float PlaneDistance
    {
        get => m_planeDistance;
        set => m_planeDistance = value;
    }

    /// <summary>Screen pixels per canvas unit (the root canvas's factor for nested canvases).</summary>
    public float ScaleFactor
    {
        get
        {
            if (!IsRootCanvas)
            {
                return RootCanvas.ScaleFactor;
            }

            return ComputeScale(ScreenSize());
        }
        set => m_scaleFactor = MathF.Max(0.0001f, value);
    }

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var above = t.SceneObject.GetComponent<Canvas>();
                if (above != null && above.Enabled)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var above = t.SceneObject.GetComponent<Canvas>();
                if (above != null && above.Enabled)
                {
                    root = above;
                }
            }

            return root;
        }
    }

    /// <summary>Size of a root canvas's rectangle in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var screen = ScreenSize();
            return screen / ComputeScale(screen);
        }
    }

    /// <summary>The screen area the canvas covers, in pixels (origin bottom left).</summary>
    public Rect PixelRect
    {
        get
        {
            var screen = ScreenSize();
            return new Rect(0f, 0f, screen.X, screen.Y);
        }
    }

    public RectTransform RectTransform => GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Runs layout on every canvas of the current world now (sizes and positions become current).</summary>
    public static void ForceUpdateCanvases() => World.Current?.FindSystem<CanvasSystem>()?.UpdateLayout();

    protected override void OnCreated()
    {
        if (GetComponent<RectTransform>() == null)
        {
            SceneObject.AddComponent<RectTransform>();
        }
    }

    protected override void OnEnable()
    {
        SceneObject.World?.GetSystem<CanvasSystem>().Register(this);
        LayoutRebuilder.MarkFor(this);
    }

    protected override void OnDisable()
    {
        SceneObject.World?.FindSystem<CanvasSystem>()?.Unregister(this);
        LayoutRebuilder.MarkFor(this);
    }

    /// <summary>Places a root canvas over the screen: centred, unrotated, scaled to screen pixels.</summary>
    internal void PlaceOnScreen()
    {
        var screen = ScreenSize();
        var scale = ComputeScale(screen);
        var transform = Transform;
        var position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
        if (transform.Position != position)
        {
            transform.Position = position;
        }

        if (transform.Rotation != Quaternion.Identity)
        {
            transform.Rotation = Quaternion.Identity;
        }

        var parentScale = transform.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(scale / NonZero(parentScale.X), scale / NonZero(parentScale.Y), 1f);
        if (transform.LocalScale != local)
        {
            transform.LocalScale = local;
        }

        var rect = GetComponent<RectTransform>();
        if (rect != null && (rect.Pivot != new Vector2(0.5f, 0.5f)))
        {
            rect.Pivot = new Vector2(0.5f, 0.5f);
        }
    }

    private static float NonZero(float v) => MathF.Abs(v) < 1e-6f ? 1f : v;

    private Vector2 ScreenSize()
    {
        var world = SceneObject.World ?? World.Current;
        if (world == null)
        {
            return m_referenceResolution;
        }

        return new Vector2(MathF.Max(1, world.Screen.Width), MathF.Max(1, world.Screen.Height));
    }

    private float ComputeScale(Vector2 screen)
    {
        if (m_scaleMode == CanvasScaleMode.ConstantPixelSize)
        {
            return m_scaleFactor;
        }

        var reference = new Vector2(MathF.Max(1f, m_referenceResolution.X), MathF.Max(1f, m_referenceResolution.Y));
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, MathX.Lerp(logWidth, logHeight, m_matchWidthOrHeight));
    }
}
