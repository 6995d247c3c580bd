using System.Globalization;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The win screen's swinging multiplier gauge: while it runs, its pointer sweeps between
/// <see cref="m_minAngle"/> and <see cref="m_maxAngle"/> and back (one sweep in 1 / <c>GaugeForVictoryRVSpeed</c>
/// seconds of game time) and the price label shows the level's coins times the multiplier of the slot under it.
/// It rests at the minimum while its canvas is disabled or its view hidden, and freezes while <see cref="Paused"/>
/// (from creation until its view first shows, and once a multiplier has been taken).
/// </summary>
public sealed class GaugeUI : Behaviour
{
    public const string COLORS_PROPERTY = "_Colors";
    public const int TEXTURE_WIDTH = 256;

    [Authored] private Canvas? m_owningCanvas = null;
    [Authored] private float m_minAngle = 80f;
    [Authored] private float m_maxAngle = -80f;
    [Authored] private Image? m_gaugeImage = null;
    [Authored] private RectTransform? m_pointer = null;
    [Authored] private GaugeSlot[] m_gaugeDefinition = Array.Empty<GaugeSlot>();
    [Authored] private Gradient m_gradient = new();
    [Authored] private Text? m_priceText = null;
    [Authored] private UiView? m_view = null;

    private float m_ratio;
    private Texture2D? m_currentTex;
    private Action<UiView>? m_onShowStart;

    /// <summary>While set the pointer stays where it is.</summary>
    public bool Paused { get; set; } = true;

    /// <summary>The pointer's position, 0 at the minimum angle and 1 at the maximum.</summary>
    public float PointerPosition => MathX.PingPong(m_ratio, 1f);

    public IReadOnlyList<GaugeSlot> Slots => m_gaugeDefinition;

    public string PriceText => m_priceText?.Value ?? string.Empty;

    /// <summary>The first slot holding the pointer, in authored order; the last slot when none does; none without slots.</summary>
    public GaugeSlot? GetCurrentSlot() => SlotAt(PointerPosition);

    /// <summary>The first slot holding <paramref name="position"/>; the last slot when none does.</summary>
    public GaugeSlot? SlotAt(float position)
    {
        var slots = m_gaugeDefinition;
        for (var i = 0; i < slots.Length; i++)
        {
            if (slots[i].Holds(position))
            {
                return slots[i];
            }
        }

        return slots.Length > 0 ? slots[^1] : null;
    }

    protected override void OnCreated()
    {
        if (m_currentTex != null)
        {
            Destroy(m_currentTex);
        }

        m_currentTex = ColorUtil.CreateTexture(m_gradient, TEXTURE_WIDTH);
        m_currentTex.Name = Name + " Colors";
        if (m_gaugeImage != null)
        {
            // The gauge's own copy, so the shared material keeps its texture.
            m_gaugeImage.Material = m_gaugeImage.Material != null ? new UiMaterial(m_gaugeImage.Material) : new UiMaterial();
            m_gaugeImage.Material.SetTexture(COLORS_PROPERTY, m_currentTex);
        }

        if (m_view != null)
        {
            m_onShowStart = OnViewShowStart;
            m_view.OnShowStart.AddListener(m_onShowStart);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShowStart != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShowStart);
        }

        if (m_currentTex != null)
        {
            Destroy(m_currentTex);
            m_currentTex = null;
        }
    }

    protected override void OnUpdate()
    {
        if (Paused)
        {
            return;
        }

        if (m_owningCanvas == null || !m_owningCanvas.Enabled || (m_view != null && m_view.IsHidden) || !Dosage.UseGaugeForVictoryRV.GetValue())
        {
            m_ratio = 0f;
            return;
        }

        var before = GetCurrentSlot();
        m_ratio += Time.DeltaTime * Dosage.GaugeForVictoryRVSpeed.GetValue();
        var position = PointerPosition;
        if (m_pointer != null)
        {
            m_pointer.Transform.LocalRotation = MathX.Euler(0f, 0f, MathX.Lerp(m_minAngle, m_maxAngle, position));
        }

        var now = SlotAt(position);
        if (now != before && now != null && m_priceText != null)
        {
            var money = SingletonHelper.Get<LevelManager>()?.GetZombieMoney() ?? 0f;
            m_priceText.Value = MathX.FloorToInt(now.Multiplier * money).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void OnViewShowStart(UiView view) => Paused = false;
}
