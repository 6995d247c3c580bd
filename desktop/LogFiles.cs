using System.Globalization;
using Engine;

namespace Rampart.Desktop;

/// <summary>
/// The desktop log: every line to standard error and to rampart.log in the data folder. Each session starts
/// a fresh file; the previous ones are kept as rampart.1.log (newest) to rampart.4.log.
/// </summary>
public sealed class LogFiles : ILogSink, IDisposable
{
    public const string FileName = "rampart.log";
    public const int KeptOldLogs = 4;

    private readonly object m_lock = new();
    private StreamWriter? m_file;

    private LogFiles(string? path, StreamWriter? file)
    {
        Path = path;
        m_file = file;
    }

    /// <summary>Error lines written this session.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>The log file, or null when it could not be opened (then only standard error gets the lines).</summary>
    public string? Path { get; }

    /// <summary>Rotates the old logs, opens a new one and attaches to <see cref="Log"/>.</summary>
    public static LogFiles Start(string dataDir)
    {
        string? path = System.IO.Path.Combine(dataDir, FileName);
        StreamWriter? writer = null;
        string? failure = null;
        try
        {
            Directory.CreateDirectory(dataDir);
            Rotate(dataDir);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            path = null;
        }

        var logs = new LogFiles(path, writer);
        Log.AddSink(logs);
        if (failure != null)
        {
            Log.Warning($"Could not open the log file in '{dataDir}': {failure}");
        }

        return logs;
    }

    public void Write(in LogEntry entry)
    {
        // Messages quote file contents (translations, saves): no raw control characters reach the terminal.
        var line = LogText.EscapeControls(entry.ToString());
        lock (m_lock)
        {
            if (entry.Level == LogLevel.Error)
            {
                ErrorCount++;
            }

            Console.Error.WriteLine(line);
            if (m_file != null)
            {
                try
                {
                    m_file.WriteLine(Clock.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + line);
                }
                catch (IOException)
                {
                    // The disk went away: keep logging to standard error only.
                    m_file.Dispose();
                    m_file = null;
                }
            }
        }
    }

    public void Dispose()
    {
        Log.RemoveSink(this);
        lock (m_lock)
        {
            m_file?.Dispose();
            m_file = null;
        }
    }

    private static void Rotate(string dataDir)
    {
        string Old(int n) => System.IO.Path.Combine(dataDir, $"rampart.{n}.log");
        File.Delete(Old(KeptOldLogs));
        for (var n = KeptOldLogs - 1; n >= 1; n--)
        {
            if (File.Exists(Old(n)))
            {
                File.Move(Old(n), Old(n + 1), overwrite: true);
            }
        }

        var current = System.IO.Path.Combine(dataDir, FileName);
        if (File.Exists(current))
        {
            File.Move(current, Old(1), overwrite: true);
        }
    }
}
