namespace Engine.Device;

/// <summary>
/// The phone services of one world: vibrator, local notifications, in-app review and the haptics package.
/// Each defaults to its desktop stand-in and can be replaced (a host or a test) before first use.
/// The notifications are read before the first scene loads, which logs those that came due meanwhile.
/// </summary>
public sealed class DeviceServices : WorldSystem
{
    private IVibrator? m_vibrator;
    private ILocalNotifications? m_notifications;
    private IInAppReview? m_review;
    private IHapticsDevice? m_haptics;

    public static DeviceServices Current => World.Require().GetSystem<DeviceServices>();

    public IVibrator Vibrator
    {
        get => m_vibrator ??= new DesktopVibrator(World);
        set => m_vibrator = value;
    }

    public ILocalNotifications Notifications
    {
        get => m_notifications ??= new DesktopLocalNotifications(World);
        set => m_notifications = value;
    }

    public IInAppReview Review
    {
        get => m_review ??= new DesktopInAppReview(World);
        set => m_review = value;
    }

    public IHapticsDevice HapticsDevice
    {
        get => m_haptics ??= new DesktopHaptics(World);
        set => m_haptics = value;
    }

    /// <summary>The haptics package's global switch.</summary>
    public bool HapticsEnabled { get; set; } = true;

    protected internal override void OnAfterUpdate()
    {
        (m_vibrator as IFrameService)?.Tick();
        (m_notifications as IFrameService)?.Tick();
        (m_review as IFrameService)?.Tick();
    }

    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    internal static void ReadNotificationsAtStart()
    {
        if (World.Current?.GetSystem<DeviceServices>().Notifications is DesktopLocalNotifications desktop)
        {
            desktop.EnsureLoaded();
        }
    }
}
