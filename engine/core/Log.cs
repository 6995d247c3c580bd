namespace Engine;

/// <summary>
/// The engine log. Lines go to every attached sink (the hosts attach standard error and a file;
/// tests attach a <see cref="LogCapture"/>). Thread-safe; the game logs from the main thread only.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static ILogSink[] s_sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = s_sinks.Append(sink).ToArray();
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock)
        {
            s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context == null ? exception.ToString() : context + ": " + exception);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message);
        var sinks = s_sinks;
        for (var i = 0; i < sinks.Length; i++)
        {
            sinks[i].Write(in entry);
        }
    }
}
