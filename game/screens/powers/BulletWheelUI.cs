using System.Numerics;
using Engine;
using Engine.Device;
using Korvalet;
using QuenLib;

/// <summary>
/// The power wheel: a lobby screen whose wheel of sectors, each holding a power, grants the power of the sector it
/// stops on for the next level. A player's first spin can be free, a daily free spin comes at the tuned time of
/// day, otherwise a spin costs a rewarded video; after a spin a rewarded respin is offered, and the tuning can keep
/// the wheel from landing twice in a row on one sector.
/// <para>Sector i covers the wheel's z angles [i, i + 1) × 360.1 / n degrees (n sectors); the wheel turns forward
/// (z growing) at <see cref="WheelSpeed"/>, which the wheel's authored animation drives: "Launch" brings it up,
/// "Stop" brings it to rest <see cref="ANGLE_TO_STOP"/> degrees later and then calls <see cref="OnStopped"/>.</para>
/// <para>Created it registers as the single instance and listens to its view's show start (the view is on this
/// object or a parent, and this object is the wheel group, which scales away for the end panel); it turns the
/// wheel every frame in the late pass, after the animator has set the speed.</para>
/// </summary>
public sealed class BulletWheelUI : Behaviour
{
    /// <summary>Degrees the wheel still turns between the stop trigger and rest (the authored stop animation's).</summary>
    public const float ANGLE_TO_STOP = 45.58344f;

    public const string HIDE_EVENT = "HideLotteryPanel";

    /// <summary>The stop is predicted this many degrees either side of the rest angle.</summary>
    public const float PROBE_DEGREES = 5f;

    /// <summary>Scaled seconds between two stop attempts while the predicted sector is the last one.</summary>
    public const float STOP_RETRY_SECONDS = 0.1f;

    private const string LAUNCH_PARAMETER = "Launch";
    private const string STOP_PARAMETER = "Stop";

    // Gradient colours of a background material that sets none.
    private static readonly Color s_fallbackTopColor = new(0.32f, 0.45f, 0.95f);
    private static readonly Color s_fallbackBottomColor = new(0.1f, 0.12f, 0.3f);

    [Authored] private Transform? m_wheelTransform = null;
    [Authored] private SceneObject? m_buttonPanel = null;
    [Authored] private SceneObject? m_buttonFree = null;
    [Authored] private SceneObject? m_buttonPlay = null;
    [Authored] private Selectable[] m_buttonsToDisable = Array.Empty<Selectable>();
    [Authored] private float m_minWheelTime = 3f;
    [Authored] private float m_maxWheelTime = 4f;
    [Authored] private Image[] m_icons = Array.Empty<Image>();
    [Authored] private BulletType[] m_bulletType = Array.Empty<BulletType>();
    [Authored] private SceneObject[] m_typePanels = Array.Empty<SceneObject>();
    [Authored] private float m_timeBeforeEndPanel = 1f;
    [Authored] private float m_tickDegreeInterval = 20f;
    [Authored] private ParticleSystem? m_unlockFX = null;
    [Authored] private ParticleSystem? m_endPanelFX = null;
    [Authored] private Image? m_backgroundGradient = null;
    [Authored] private Color[] m_topColors = Array.Empty<Color>();
    [Authored] private Color[] m_bottomColors = Array.Empty<Color>();
    [Authored] private string m_wheelStopSound = string.Empty;
    [Authored] private string m_powerUpShowSound = string.Empty;
    [Authored] private string m_wheelTickSound = string.Empty;
    [Authored] private string m_wheelStartSound = string.Empty;

    /// <summary>Degrees per second the wheel turns; the wheel's animation drives it, the screen never writes it.</summary>
    public float WheelSpeed;

    private Animator? m_animator;
    private UiView? m_view;
    private Action<UiView>? m_onShow;
    private UiMaterial? m_backgroundMaterial;
    private Color m_defaultTopColor = Color.White;
    private Color m_defaultBottomColor = Color.White;
    private int m_lastSector = -1;
    private bool m_isRespin;
    private float m_lastZAngle;
    private bool m_reportedNoSectors;

    /// <summary>Sectors of the wheel.</summary>
    public int SectorCount => m_bulletType.Length;

    /// <summary>The sector the last spin of this run stopped on; -1 before any (or forgotten at each showing unless duplicates are prevented).</summary>
    public int LastSector => m_lastSector;

    public bool IsRespin => m_isRespin;

    public Transform? WheelTransform => m_wheelTransform;

    public IReadOnlyList<BulletType> BulletTypes => m_bulletType;

    /// <summary>The sector of a z angle in [0, 360); 360.1 rather than 360 keeps 360 itself in the last sector.</summary>
    public static int GetSector(float zAngle, int sectorCount) => MathX.FloorToInt(zAngle / 360.1f * sectorCount);

    /// <summary>The next daily free spin: the tuned time of day on the last spin's day, or the day after when the last spin was at or after it.</summary>
    public static DateTime GetNextFreeSpinDate() =>
        GetNextFreeSpinDate(
            SingletonHelper.Get<SaveManager>()?.MainData.LastSpinDate ?? DateTime.MinValue,
            Dosage.DailyWheelSpinHour.GetValue(),
            Dosage.DailyWheelSpinMinute.GetValue());

    internal static DateTime GetNextFreeSpinDate(DateTime last, int hour, int minute)
    {
        var afterTime = last.Hour > hour || (last.Hour == hour && last.Minute >= minute);
        var day = last.Date;
        if (afterTime)
        {
            // A corrupt last date on the final day would overflow; no free spin is ever due then.
            if (day >= DateTime.MaxValue.Date)
            {
                return DateTime.MaxValue;
            }

            day = day.AddDays(1);
        }

        return day.AddHours(hour).AddMinutes(minute);
    }

    /// <summary>The next free spin's date minus <paramref name="date"/>; negative when a free spin is due.</summary>
    public static TimeSpan GetTimeUntilNextFreeSpin(DateTime date) => GetNextFreeSpinDate() - date;

    public static bool HasFreeSpin(DateTime date) => GetTimeUntilNextFreeSpin(date) < TimeSpan.Zero;

    /// <summary>A free spin is offered: the first spin when it is free, or a due daily spin.</summary>
    public static bool IsFreeSpinOffered()
    {
        var spins = SingletonHelper.Get<SaveManager>()?.MainData.WheelSpinAmount ?? 0;
        return (spins == 0 && Dosage.FirstSpinFree.GetValue())
            || (Dosage.DailyWheelSpin.GetValue() && HasFreeSpin(Clock.Now));
    }

    /// <summary>Starts a spin: bound to the free button and to the paid spin's reward.</summary>
    public void LaunchWheel()
    {
        PlaySound(m_wheelStartSound);
        m_lastZAngle = 0f;
        if (SingletonHelper.Get<SaveManager>() is { } save)
        {
            save.MainData.LastSpinDate = Clock.Now;
        }

        SetButtonsInteractable(false);
        ShrinkAndDeactivate(m_buttonPanel, 0.4f);
        ShrinkAndDeactivate(m_buttonFree, 0.4f);
        this.InvokeNextFrame(StartTurning);
        this.InvokeAfter(Rand.Range(m_minWheelTime, m_maxWheelTime), StopWheel);
    }

    /// <summary>The respin's reward: back to the wheel and a new spin half a second later; its result replaces the first.</summary>
    public void RespinWheel()
    {
        m_isRespin = true;
        SetTypePanelsActive(false);
        TweenBackground(m_defaultTopColor, m_defaultBottomColor, 0.6f);
        ShrinkAndDeactivate(m_buttonPlay, 0.4f);
        Transform.DoKill();
        Transform.DoScale(1f, 0.5f).SetLink(SceneObject);
        this.InvokeAfter(0.5f, LaunchWheel);
    }

    /// <summary>Called by the wheel's stop animation when the wheel comes to rest: grants the power of the sector it rests on.</summary>
    public void OnStopped()
    {
        PlaySound(m_wheelStopSound);
        var count = m_bulletType.Length;
        if (count == 0)
        {
            if (!m_reportedNoSectors)
            {
                m_reportedNoSectors = true;
                Log.Error($"BulletWheelUI on '{SceneObject.Name}' has no sectors; the spin grants no power");
            }

            CountSpin();
            this.InvokeAfter(m_timeBeforeEndPanel, () => ShowEndPanel(-1));
            return;
        }

        var chosen = Math.Clamp(GetSector(WheelAngle(), count), 0, count - 1);
        if (chosen < m_icons.Length && m_icons[chosen] is { } icon)
        {
            icon.Transform.DoKill(complete: true);
            icon.Transform.DoPunchScale(new Vector3(0.2f), 0.4f, 1, 1f).SetLink(icon.SceneObject);
            if (m_unlockFX != null)
            {
                m_unlockFX.Transform.Position = icon.Transform.Position;
                m_unlockFX.Play();
            }
        }

        this.InvokeAfter(m_timeBeforeEndPanel, () => ShowEndPanel(chosen));

        if (SingletonHelper.Get<InputController>() is { } input)
        {
            input.BulletType = m_bulletType[chosen];
            input.RemainingLevelForBulletType = 1;
        }

        m_lastSector = chosen;
        if (SingletonHelper.Get<SaveManager>() is { } save)
        {
            save.MainData.PermanentBulletType = 0;
        }

        CountSpin();
    }

    /// <summary>The play button: closes the wheel and launches the level through the title screen's pre-start chain.</summary>
    public void CloseUI()
    {
        UiEvents.Send(HIDE_EVENT);
        SetTypePanelsActive(false);
        SingletonHelper.Get<TitleScreen>()?.OnInput(true);
    }

    public void PlayHaptic() => Haptics.Play(HapticKind.Selection);

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_view = GetComponentInParent<UiView>(includeInactive: true);
        if (m_view != null)
        {
            m_onShow = OnShow;
            m_view.OnShowStart.AddListener(m_onShow);
        }

        m_animator = GetComponent<Animator>();
        if (m_animator == null)
        {
            Log.Error($"BulletWheelUI on '{SceneObject.Name}' has no Animator; the wheel never turns");
        }

        if (m_backgroundGradient != null)
        {
            var source = m_backgroundGradient.Material;
            m_backgroundMaterial = source != null ? new UiMaterial(source) : new UiMaterial { Name = "Wheel Background" };
            m_backgroundGradient.Material = m_backgroundMaterial;
            m_defaultTopColor = m_backgroundMaterial.HasProperty(ShaderProperties.TopColorName)
                ? m_backgroundMaterial.GetColor(ShaderProperties.TopColorName)
                : s_fallbackTopColor;
            m_defaultBottomColor = m_backgroundMaterial.HasProperty(ShaderProperties.BottomColorName)
                ? m_backgroundMaterial.GetColor(ShaderProperties.BottomColorName)
                : s_fallbackBottomColor;
        }
    }

    protected override void OnDestroyed()
    {
        if (m_view != null && m_onShow != null)
        {
            m_view.OnShowStart.RemoveListener(m_onShow);
        }
    }

    protected override void OnLateUpdate()
    {
        if (m_wheelTransform == null)
        {
            return;
        }

        if (WheelSpeed != 0f)
        {
            m_wheelTransform.Rotate(new Vector3(0f, 0f, WheelSpeed * Time.DeltaTime));
        }

        var z = m_wheelTransform.EulerAngles.Z;

        // Counted either way round: the wheel turns forward, which a one-sided test would never count.
        var turned = MathF.Abs(MathX.DeltaAngle(z, m_lastZAngle));
        if (turned > m_tickDegreeInterval)
        {
            PlaySound(m_wheelTickSound);
            Haptics.Play(HapticKind.Selection);
            m_lastZAngle = z;
        }
    }

    private void OnShow(UiView view)
    {
        if (!Dosage.PreventWheelSpinDuplicate.GetValue())
        {
            m_lastSector = -1;
        }

        m_isRespin = false;
        if (m_buttonPanel != null)
        {
            m_buttonPanel.Transform.LocalScale = Vector3.One;
        }

        if (m_buttonPlay != null)
        {
            m_buttonPlay.Transform.LocalScale = Vector3.Zero;
            m_buttonPlay.SetActive(false);
        }

        var free = IsFreeSpinOffered();
        m_buttonFree?.SetActive(free);
        m_buttonPanel?.SetActive(!free);
        if (free && m_buttonFree != null)
        {
            // An earlier launch shrank it to nothing.
            m_buttonFree.Transform.LocalScale = Vector3.One;
        }

        Transform.LocalScale = Vector3.One;
        SetBackground(m_defaultTopColor, m_defaultBottomColor);
        SetButtonsInteractable(true);
    }

    private void StartTurning() => m_animator?.SetBool(LAUNCH_PARAMETER, true);

    /// <summary>Stops the wheel unless the predicted rest lies (within the probe) in the last sector and duplicates are prevented: then it tries again shortly.</summary>
    private void StopWheel()
    {
        var count = m_bulletType.Length;
        var z = WheelAngle();
        var ahead = GetSector(MathX.Repeat(z + ANGLE_TO_STOP + PROBE_DEGREES, 360f), count);
        var behind = GetSector(MathX.Repeat(z + ANGLE_TO_STOP - PROBE_DEGREES, 360f), count);
        var prevent = m_isRespin ? Dosage.PreventWheelSpinDuplicateOnRVRespin.GetValue() : Dosage.PreventWheelSpinDuplicate.GetValue();

        // A single sector is always the last one: waiting for another would keep the wheel turning for ever.
        if (prevent && count > 1 && (ahead == m_lastSector || behind == m_lastSector))
        {
            this.InvokeAfter(STOP_RETRY_SECONDS, StopWheel);
            return;
        }

        if (m_animator != null)
        {
            m_animator.SetTrigger(STOP_PARAMETER);
            m_animator.SetBool(LAUNCH_PARAMETER, false);
        }
    }

    private void ShowEndPanel(int chosen)
    {
        PlaySound(m_powerUpShowSound);
        if (m_buttonPlay != null)
        {
            m_buttonPlay.SetActive(true);
            m_buttonPlay.Transform.DoKill();
            m_buttonPlay.Transform.LocalScale = Vector3.Zero;
            m_buttonPlay.Transform.DoScale(1f, 0.7f).SetEase(Ease.OutBack).SetLink(m_buttonPlay);
        }

        Transform.DoKill();
        Transform.DoScale(0f, 0.3f).SetEase(Ease.InCubic).SetLink(SceneObject);
        if (chosen >= 0 && chosen < m_typePanels.Length && m_typePanels[chosen] is { } panel)
        {
            panel.SetActive(true);
            panel.Transform.DoKill();
            panel.Transform.LocalScale = Vector3.Zero;
            panel.Transform.DoScale(1f, 0.5f).SetEase(Ease.OutBack).SetLink(panel);
        }

        var top = chosen >= 0 && chosen < m_topColors.Length ? m_topColors[chosen] : m_defaultTopColor;
        var bottom = chosen >= 0 && chosen < m_bottomColors.Length ? m_bottomColors[chosen] : m_defaultBottomColor;
        TweenBackground(top, bottom, 0.6f);
        m_endPanelFX?.Play();
    }

    /// <summary>The wheel's local z angle in [0, 360).</summary>
    private float WheelAngle() => m_wheelTransform == null ? 0f : MathX.Repeat(m_wheelTransform.LocalEulerAngles.Z, 360f);

    private void SetButtonsInteractable(bool interactable)
    {
        foreach (var button in m_buttonsToDisable)
        {
            if (button != null)
            {
                button.Interactable = interactable;
            }
        }
    }

    private void SetTypePanelsActive(bool active)
    {
        foreach (var panel in m_typePanels)
        {
            panel?.SetActive(active);
        }
    }

    private static void ShrinkAndDeactivate(SceneObject? target, float seconds)
    {
        if (target == null)
        {
            return;
        }

        target.Transform.DoKill();
        target.Transform.DoScale(0f, seconds).SetEase(Ease.InCubic).SetLink(target).OnComplete(() => target.SetActive(false));
    }

    private void SetBackground(Color top, Color bottom)
    {
        if (m_backgroundMaterial == null)
        {
            return;
        }

        Tween.Kill(m_backgroundMaterial);
        m_backgroundMaterial.SetColor(ShaderProperties.TopColorName, top);
        m_backgroundMaterial.SetColor(ShaderProperties.BottomColorName, bottom);
        m_backgroundGradient?.SetMaterialDirty();
    }

    private void TweenBackground(Color top, Color bottom, float seconds)
    {
        var material = m_backgroundMaterial;
        if (material == null)
        {
            return;
        }

        Tween.Kill(material);
        var startTop = material.GetColor(ShaderProperties.TopColorName);
        var startBottom = material.GetColor(ShaderProperties.BottomColorName);
        Tween.Float(0f, 1f, seconds, t =>
            {
                material.SetColor(ShaderProperties.TopColorName, Color.Lerp(startTop, top, t));
                material.SetColor(ShaderProperties.BottomColorName, Color.Lerp(startBottom, bottom, t));
                m_backgroundGradient?.SetMaterialDirty();
            })
            .SetTarget(material)
            .SetLink(SceneObject);
    }

    private static void CountSpin()
    {
        if (SingletonHelper.Get<SaveManager>() is { } save)
        {
            save.MainData.WheelSpinAmount++;
        }
    }

    private static void PlaySound(string group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            Audio.PlayGroup(group);
        }
    }
}
