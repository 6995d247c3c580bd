/*
 * Extends the save manager with a format version 0, so that tests can run a real upgrade to
 * version 1. LoadForVersion returns the old main and settings records, and their Upgrade methods
 * produce the V1 records.
 */
using QuenLib;

namespace Base.Tests.Save;

/// <summary>A save manager of a build that also reads the older format version 0 and upgrades it.</summary>
internal sealed class LegacySaveManager : SaveManager
{
    protected override Pair<ISaveData?, ISaveData?>? LoadForVersion(int version)
    {
        if (version != 0)
        {
            return base.LoadForVersion(version);
        }

        // A record missing from storage becomes a default one, so a version 0 save holding only
        // main data still upgrades.
        return new Pair<ISaveData?, ISaveData?>(
            Storage!.Load<OldMain?>(MAIN_DATA_KEY, null) ?? new OldMain(),
            Storage!.Load<OldSettings?>(SETTINGS_DATA_KEY, null) ?? new OldSettings());
    }

    internal sealed class OldMain : ISaveData
    {
        public int LevelsPassed;

        public bool Broken;

        /// <summary>
        /// Returning null plays a failed upgrade step. Otherwise 42 passed levels become Level 42
        /// with one try.
        /// </summary>
        public override ISaveData? Upgrade() => Broken ? null : new SaveDataMainV1 { Level = LevelsPassed, LevelTryAmount = 1 };
    }

    internal sealed class OldSettings : ISaveData
    {
        public override ISaveData? Upgrade() => new SaveDataSettingsV1();
    }
}
