namespace QuenLib;

/// <summary>A receiver of the analytics manager's session and level events.</summary>
public interface IAnalyticsHandler
{
    /// <summary>A session started: the session count with this one counted, and the time since the last pause or quit.</summary>
    void OnSessionStart(int sessionNumber, TimeSpan timeOffline);

    /// <summary>A session ended: the session count and its length in seconds of unscaled time.</summary>
    void OnSessionEnd(int sessionNumber, float sessionLength);

    /// <summary>A try started: the one-based level number, its tries with this one, total whole seconds played.</summary>
    void OnLevelStart(int levelNumber, int tryAmount, int totalGameTime);

    /// <summary>A level was won: duration is the scaled seconds of this try; totalLevelTime the whole seconds over its tries.</summary>
    void OnLevelCompleted(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime);

    void OnLevelFailed(int levelNumber, int tryAmount, float duration, int totalGameTime, int totalLevelTime);
}
