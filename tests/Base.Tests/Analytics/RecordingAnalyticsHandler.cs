/*
 * Turns each analytics callback into one text line in `Events`, so a test can compare the calls,
 * their order and their arguments as plain strings.
 */
using QuenLib;

namespace Base.Tests.Analytics;

/// <summary>Records every event as a line, with what the level manager reads at that moment.</summary>
internal sealed class RecordingAnalyticsHandler : IAnalyticsHandler
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// The offline time is written as total seconds with at most two decimals and no trailing
    /// zeros: 90 seconds gives "90", 1.5 gives "1.5". The decimal sign follows the current culture,
    /// as it does for the lengths and durations below.
    /// </summary>
    public void OnSessionStart(int sessionNumber, TimeSpan timeOffline) => Events.Add($"session start {sessionNumber} offline {timeOffline.TotalSeconds:0.##}");

    public void OnSessionEnd(int sessionNumber, float sessionLength) => Events.Add($"session end {sessionNumber} length {sessionLength:0.##}");

    public void OnLevelStart(int levelNumber, int tryAmount, int totalGameTime) => Events.Add($"start {levelNumber} try {tryAmount} tgt {totalGameTime}");

    public void OnLevelCompleted(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) =>
        Events.Add($"completed {levelNumber} try {tryAmount} duration {duration:0.##} tgt {totalGameTime} tlt {totalLevelTime}");

    public void OnLevelFailed(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime) =>
        Events.Add($"failed {levelNumber} try {tryAmount} duration {duration:0.##} tgt {totalGameTime} tlt {totalLevelTime}");
}
