namespace Engine.Sdk;

/// <summary>
/// The SDK stand-ins of one world (publisher, analytics, social network) and their clock: timers run on
/// real (unscaled) frame time after the updates of each frame, so SDK events never fire inside the call
/// that caused them. Created before the first scene loads, which starts the publisher's initialisation.
/// </summary>
public sealed class SdkServices : WorldSystem
{
    private readonly List<(double Due, Action Action)> m_timers = new();
    private readonly List<Action> m_due = new();

    public static SdkServices Current => World.Require().GetSystem<SdkServices>();

    /// <summary>Real seconds since the services started.</summary>
    public double Now { get; private set; }

    public PublisherSdk Publisher { get; private set; } = null!;

    public AnalyticsSdk Analytics { get; private set; } = null!;

    public SocialSdk Social { get; private set; } = null!;

    /// <summary>Runs <paramref name="action"/> once <paramref name="seconds"/> of real time passed (at the earliest after the next updates).</summary>
    public void After(double seconds, Action action) => m_timers.Add((Now + Math.Max(0, seconds), action));

    protected internal override void OnCreated()
    {
        Analytics = new AnalyticsSdk(this);
        Social = new SocialSdk(this);
        Publisher = new PublisherSdk(this);
        Publisher.BeginInitialization();
    }

    protected internal override void OnAfterUpdate()
    {
        var delta = World.Time.UnscaledDeltaTime;
        Now += delta;
        Publisher.Advance(delta);
        if (m_timers.Count == 0)
        {
            return;
        }

        for (var i = 0; i < m_timers.Count;)
        {
            if (m_timers[i].Due <= Now + 1e-9)
            {
                m_due.Add(m_timers[i].Action);
                m_timers.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        for (var i = 0; i < m_due.Count; i++)
        {
            try
            {
                m_due[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e, "SDK stand-in");
            }
        }

        m_due.Clear();
    }

    [EngineStart(EngineStartPhase.BeforeFirstScene)]
    internal static void StartAtBoot() => World.Current?.GetSystem<SdkServices>();
}
