namespace Engine;

/// <summary>Start-up housekeeping of the data folder.</summary>
internal static class StorageStartup
{
    /// <summary>Removes temp files that interrupted writes of an earlier run left behind.</summary>
    [EngineStart(EngineStartPhase.Reset, order: -1000)]
    internal static void SweepDataFolder()
    {
        var world = World.Current;
        if (world == null)
        {
            return;
        }

        var removed = SafeFile.SweepTemp(world.App.PersistentDataPath);
        if (removed > 0)
        {
            Log.Info($"Removed {removed} unfinished temp file(s) from '{world.App.PersistentDataPath}'");
        }
    }
}
