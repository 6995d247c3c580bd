using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A mini-boss's pooled health bar. Late every frame its object floats 2 units above the owner's head and the
/// bar, a screen-space image, is put where the main camera sees that point; the bar's UI material shows the
/// owner's share of life through "_Percent", and every later loss of life flashes the owner white through
/// "_HitTime" for 0.2 s. The aura plays at the owner's feet from the first frame. The bar goes back to the
/// pawn effects' pool when the owner dies, is gone or switched off, or when the end camera is on.
/// </summary>
[ExecuteAfter(typeof(CameraController))]
public sealed class HealthBarUI : Behaviour
{
    /// <summary>World units between the owner's head and the bar.</summary>
    public const float HEIGHT_ABOVE_HEAD = 2f;

    /// <summary>The hit flash falls by this much per second (1 to 0 in 0.2 s).</summary>
    public const float HIT_DECAY_PER_SECOND = 5f;

    public static readonly int Percent = ShaderProperties.Percent;
    public static readonly int HitTime = ShaderProperties.HitTime;

    /// <summary>The bar's fill, whose UI material carries "_Percent".</summary>
    [Authored] private Image? m_meshRenderer = null;

    /// <summary>The bar's frame, moved to the screen point (the fill moves with it).</summary>
    [Authored] private RectTransform? m_frame = null;

    /// <summary>The canvas that holds the bar; switched off while the point is behind the camera.</summary>
    [Authored] private Canvas? m_canvas = null;

    [Authored] private ParticleSystem? m_bossFX = null;

    private float m_lastLife = -1f;
    private Vector3 m_originalScale = Vector3.One;
    private float m_hitTime;
    private UiMaterial? m_material;

    public Pawn? OwnerPawn { get; set; }

    /// <summary>The owner's life share the bar last showed (1 full).</summary>
    public float ShownPercent { get; private set; } = 1f;

    /// <summary>The hit flash now (1 just hit, 0 none).</summary>
    public float HitFlash => m_hitTime;

    /// <summary>Screen pixels (origin bottom left) where the bar was put last.</summary>
    public Vector2 ScreenPosition { get; private set; }

    public Image? Bar => m_meshRenderer;

    public void Unspawn()
    {
        var owner = OwnerPawn;
        OwnerPawn = null;
        if (owner != null && !owner.IsDestroyed)
        {
            owner.SetHitTime(0f);
        }

        var template = PawnFXManager.Instance?.HealthBarUI;
        if (template != null)
        {
            MasterPool.ReturnObject(template, SceneObject, disableObject: true);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        m_originalScale = Transform.LocalScale;
        if (m_meshRenderer != null)
        {
            // Each bar fills on its own copy of the shared material.
            m_material = m_meshRenderer.Material != null ? new UiMaterial(m_meshRenderer.Material) : new UiMaterial { Name = "HealthBar" };
            m_material.SetFloat(ShaderProperties.PercentName, 1f);
            m_meshRenderer.Material = m_material;
        }
    }

    protected override void OnEnable()
    {
        m_lastLife = -1f;
        m_hitTime = 0f;
        ShownPercent = 1f;
        // Never negated on mirrored levels: the bar is drawn in screen space, after the mirrored projection,
        // and a negative scale here would mirror it.
        Transform.LocalScale = m_originalScale;
    }

    protected override void OnLateUpdate()
    {
        var owner = OwnerPawn;
        var camera = SingletonHelper.Get<CameraController>();
        if (owner == null || owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy || (camera != null && camera.IsEndGameCameraActive))
        {
            Unspawn();
            return;
        }

        var head = owner.HeadCollider != null ? owner.HeadCollider.Transform.Position : owner.Transform.Position;
        Transform.Position = head + new Vector3(0f, HEIGHT_ABOVE_HEAD, 0f);
        if (m_bossFX != null)
        {
            m_bossFX.Transform.Position = owner.Transform.Position;
        }

        PlaceOnScreen(camera?.Camera ?? Camera.Main);
        if (owner.Life != m_lastLife)
        {
            if (m_lastLife == -1f)
            {
                m_bossFX?.Play();
            }
            else
            {
                m_hitTime = 1f;
            }

            m_lastLife = owner.Life;
            ShownPercent = owner.MaxLife > 0f ? Math.Clamp(owner.Life / owner.MaxLife, 0f, 1f) : 0f;
            if (m_material != null && m_meshRenderer != null)
            {
                m_material.SetFloat(ShaderProperties.PercentName, ShownPercent);
                m_meshRenderer.SetMaterialDirty();
            }
        }

        if (owner.Life <= 0f)
        {
            Unspawn();
            return;
        }

        if (m_hitTime > 0f)
        {
            m_hitTime = MathF.Max(m_hitTime - (HIT_DECAY_PER_SECOND * Time.DeltaTime), 0f);
            owner.SetHitTime(m_hitTime);
        }
    }

    private void PlaceOnScreen(Camera? camera)
    {
        if (camera == null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(Transform.Position);
        var inFront = screen.Z > 0f;
        if (m_canvas != null && m_canvas.Enabled != inFront)
        {
            m_canvas.Enabled = inFront;
        }

        ScreenPosition = new Vector2(screen.X, screen.Y);
        var moved = m_frame != null ? m_frame.Transform : m_meshRenderer?.Transform;
        if (moved != null)
        {
            moved.Position = new Vector3(ScreenPosition, 0f);
        }
    }
}
