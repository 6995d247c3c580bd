using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Whether the world's files can be written. Every checked write (<see cref="SafeFile.Write"/>) reports here: the
/// first failure of a streak is logged once, naming the file and why, and stays as <see cref="WriteFailure"/>
/// (for the window to show) until a write succeeds again. Writers that already had their failure reported here
/// leave their own error line out (<see cref="Reported"/>). Main thread only.
/// </summary>
public sealed class StorageStatus : WorldSystem
{
    private readonly ConditionalWeakTable<Exception, object> m_reported = new();
    private readonly HashSet<string> m_failedPaths = new(StringComparer.Ordinal);

    /// <summary>The first failed write of the current streak ("'path' cannot be written: reason"), or null while writes work.</summary>
    public string? WriteFailure { get; private set; }

    /// <summary>Failed writes since the last one that worked.</summary>
    public int FailedWrites { get; private set; }

    /// <summary>Whether <paramref name="error"/> (or an error it wraps) is a write failure already logged here.</summary>
    public static bool Reported(Exception? error)
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        for (var e = error; e != null && status != null; e = e.InnerException)
        {
            if (status.m_reported.TryGetValue(e, out _))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether a write of <paramref name="path"/> failed in the current streak of failures (and so was logged here).</summary>
    public static bool Reported(string path)
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        return status?.WriteFailure != null && status.m_failedPaths.Contains(Path.GetFullPath(path));
    }

    /// <summary>Marks an error a writer raises about a failure already logged here, so callers leave it out too.</summary>
    internal static T MarkReported<T>(T error)
        where T : Exception
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        if (status?.WriteFailure != null)
        {
            status.m_reported.AddOrUpdate(error, status);
        }

        return error;
    }

    internal static void WriteFailed(string path, Exception error)
    {
        var world = World.Current;
        if (world == null || world.IsDisposed)
        {
            return;
        }

        var status = world.GetSystem<StorageStatus>();
        status.m_reported.AddOrUpdate(error, status);
        status.m_failedPaths.Add(path);
        status.FailedWrites++;
        if (status.WriteFailure != null)
        {
            return;
        }

        status.WriteFailure = $"'{path}' cannot be written: {error.Message}";
        Log.Error($"Saving failed: {status.WriteFailure.TrimEnd('.')}. The game goes on; every later save tries again, and what was saved before stays as it was");
    }

    internal static void WriteSucceeded()
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        if (status?.WriteFailure == null)
        {
            return;
        }

        Log.Info($"Saving works again after {status.FailedWrites} failed write(s)");
        status.WriteFailure = null;
        status.FailedWrites = 0;
        status.m_reported.Clear();
        status.m_failedPaths.Clear();
    }
}
