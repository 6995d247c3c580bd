using Engine;

/// <summary>
/// Records the frame rate while enabled, on its own object "__FPS_MONITOR__" (made on demand, kept across scene
/// loads): every 10 frames of unscaled time close a window, whose min, max, mean and median go on the tape.
/// A partial window is dropped when recording starts again.
/// </summary>
public sealed class FPSMonitor : Behaviour
{
    public const int SLIDING_WINDOW = 10;
    public const int HALF_SLIDING_WINDOW = 5;
    public const float INVERSE_SLIDING_WINDOW = 0.1f;

    /// <summary>Ascending order, smaller first.</summary>
    internal static readonly Comparison<float> AscendingFloat = static (a, b) => a < b ? -1 : a > b ? 1 : 0;

    private static FPSMonitor? instance;

    private readonly List<float> frames = new(SLIDING_WINDOW);
    private float meanFrameRate;

    /// <summary>One report per completed window of the current (or last) recording.</summary>
    public static List<FPSReport> tape { get; } = new(60);

    public static void StartRecording()
    {
        tape.Clear();
        var monitor = Instance();
        monitor.frames.Clear();
        monitor.meanFrameRate = 0f;
        monitor.Enabled = true;
    }

    public static void StopRecording() => Instance().Enabled = false;

    /// <summary>The recording's summary over its windows' means (all zero when no window completed).</summary>
    public static FPSReport GetReport() => FPSReport.MeanAggregate(tape);

    protected override void OnUpdate()
    {
        var rate = 1f / Time.UnscaledDeltaTime;
        meanFrameRate += rate;
        frames.Add(rate);
        if (frames.Count < SLIDING_WINDOW)
        {
            return;
        }

        frames.Sort(AscendingFloat);
        tape.Add(new FPSReport(frames[0], frames[SLIDING_WINDOW - 1], meanFrameRate * INVERSE_SLIDING_WINDOW, frames[HALF_SLIDING_WINDOW]));
        frames.Clear();
        meanFrameRate = 0f;
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics()
    {
        instance = null;
        tape.Clear();
    }

    private static FPSMonitor Instance()
    {
        if (EngineObject.IsAlive(instance))
        {
            return instance!;
        }

        var holder = new SceneObject("__FPS_MONITOR__");
        World.Require().KeepAcrossLoads(holder);
        instance = holder.AddComponent<FPSMonitor>();
        return instance;
    }
}
