using System.Globalization;
using Engine;
using Engine.Sdk;
using QuenLib;

/// <summary>
/// Records the frame rate over each level and sends its summary to the publisher as four design events when the
/// level ends; registered with the analytics manager while enabled. A level too short for one frame window
/// sends nothing.
/// </summary>
public sealed class PerformanceAnalytics : Behaviour, IAnalyticsHandler
{
    public void OnSessionStart(int sessionNumber, TimeSpan timeOffline)
    {
    }

    public void OnSessionEnd(int sessionNumber, float sessionLength)
    {
    }

    public void OnLevelStart(int levelNumber, int tryAmount, int totalGameTime) => FPSMonitor.StartRecording();

    public void OnLevelCompleted(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) => Send(levelNumber);

    public void OnLevelFailed(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) => Send(levelNumber);

    protected override void OnEnable() => AnalyticsHandlers.Register(this);

    protected override void OnDisable() => AnalyticsHandlers.Unregister(this);

    private static void Send(int levelNumber)
    {
        FPSMonitor.StopRecording();
        if (FPSMonitor.tape.Count == 0)
        {
            return;
        }

        var report = FPSMonitor.GetReport();
        var level = levelNumber.ToString(CultureInfo.InvariantCulture);
        if (App.IsDevelopmentBuild)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[PERFORMANCE ANALYTICS] Sending FPS report for level {0} : {1}", levelNumber, report));
        }

        var publisher = Sdk.Publisher;
        publisher.DesignEvent("Perfs:FPS:ByLevel:Min:" + level, report.minFPS);
        publisher.DesignEvent("Perfs:FPS:ByLevel:Max:" + level, report.maxFPS);
        publisher.DesignEvent("Perfs:FPS:ByLevel:Mean:" + level, report.meanFPS);
        publisher.DesignEvent("Perfs:FPS:ByLevel:Median:" + level, report.medianFPS);
    }
}
