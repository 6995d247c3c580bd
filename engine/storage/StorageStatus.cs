using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Whether the world's files can be written. Every checked write (<see cref="SafeFile.Write"/>) reports here. A
/// file that cannot be written counts as failing until a write of it works again; while any file fails, the
/// first failure is <see cref="WriteFailure"/> (for the window to show) and is logged once, naming the file and
/// why, however many saves fail after it. Writers whose failure was logged here leave their own error line out
/// (<see cref="Reported(Exception?)"/>). Main thread only.
/// </summary>
public sealed class StorageStatus : WorldSystem
{
    private readonly ConditionalWeakTable<Exception, object> m_reported = new();
    private readonly List<(string Path, string Failure)> m_failing = new();

    /// <summary>The first failure of the files failing now ("'path' cannot be written: reason"), or null while writes work.</summary>
    public string? WriteFailure => m_failing.Count > 0 ? m_failing[0].Failure : null;

    /// <summary>Failed writes since every file last worked.</summary>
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

    /// <summary>Whether writes of <paramref name="path"/> fail now (which is logged here).</summary>
    public static bool Reported(string path)
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        return status != null && status.IndexOf(Path.GetFullPath(path)) >= 0;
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
        status.FailedWrites++;
        if (status.IndexOf(path) >= 0)
        {
            return;
        }

        var failure = $"'{path}' cannot be written: {error.Message}";
        status.m_failing.Add((path, failure));
        if (status.m_failing.Count == 1)
        {
            Log.Error($"Saving failed: {failure.TrimEnd('.')}. The game goes on; every later save tries again, and what was saved before stays as it was");
        }
    }

    internal static void WriteSucceeded(string path)
    {
        var status = World.Current?.FindSystem<StorageStatus>();
        var index = status?.IndexOf(path) ?? -1;
        if (index < 0)
        {
            return;
        }

        status!.m_failing.RemoveAt(index);
        if (status.m_failing.Count == 0)
        {
            Log.Info($"Saving works again after {status.FailedWrites} failed write(s)");
            status.FailedWrites = 0;
            status.m_reported.Clear();
        }
    }

    private int IndexOf(string path)
    {
        for (var i = 0; i < m_failing.Count; i++)
        {
            if (m_failing[i].Path == path)
            {
                return i;
            }
        }

        return -1;
    }
}
