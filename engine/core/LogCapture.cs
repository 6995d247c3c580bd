/*
 * Registers itself as a log sink on construction and stores each entry until disposed. Reads and
 * writes share one lock, because entries arrive on whichever thread logs.
 */
namespace Engine;

/// <summary>Collects log lines while attached; dispose to detach.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<LogEntry> m_entries = new();
    private readonly object m_lock = new();

    public LogCapture()
    {
        Log.AddSink(this);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (m_lock)
            {
                // Returns a copy, so a caller can enumerate it while new lines arrive; it does not
                // grow afterwards.
                return m_entries.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// A null level matches entries of every level; the text match is case-sensitive.
    /// </summary>
    public bool Contains(string fragment, LogLevel? level = null) =>
        Entries.Any(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (m_lock)
        {
            m_entries.Clear();
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (m_lock)
        {
            m_entries.Add(entry);
        }
    }

    /// <summary>
    /// Entries collected so far stay readable after detaching.
    /// </summary>
    public void Dispose() => Log.RemoveSink(this);
}
