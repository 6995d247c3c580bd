using Engine;
using Korvalet.Internal.Dosage.Serialization;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// Owns the snapshots the tuning editor works on and the editor file "dosage_ua_setup.bin" in the persistent
/// data folder. The start-up load (before the first scene) builds the registry, which applies the remote
/// values, and then applies the file over them: default, remote, file, then live edits. The file is all or
/// nothing: a damaged file, or one with a record that no longer fits its tunable, is refused whole with an
/// error, kept aside and leaves the default and remote values in force (its last good copy is used when there
/// is one). Main thread only.
/// </summary>
public static class DosageUASetup
{
    public const string FILE_NAME = "dosage_ua_setup.bin";

    private static string? s_cachePath;
    private static DosedValuesSetup? s_setup;

    /// <summary>The editor file: the persistent data folder joined with <see cref="FILE_NAME"/>, unless set.</summary>
    public static string CACHE_PATH
    {
        get => s_cachePath ??= Path.Combine(App.PersistentDataPath, FILE_NAME);
        set => s_cachePath = value;
    }

    /// <summary>The snapshots of all tunables that the editor lists and edits (loaded on first use when the start-up hook has not run).</summary>
    public static DosedValuesSetup setup
    {
        get
        {
            Load();
            return s_setup!;
        }
    }

    public static bool IsLoaded => s_setup != null;

    /// <summary>The start-up load: once per run, makes <see cref="setup"/> from the file when there is one, else from the live tunables.</summary>
    public static void Load()
    {
        if (s_setup != null)
        {
            return;
        }

        DosedValueCollection.Load();
        SafeFileResult<SerializedDosedValueSnapshot[]> result;
        try
        {
            result = SafeFile.Read(CACHE_PATH, ReadRecords);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "The tuning editor file '" + s_cachePath + "' could not be read; the default and remote values stay in force");
            s_setup = new DosedValuesSetup();
            return;
        }

        if (result.Status == SafeFileStatus.Missing)
        {
            s_setup = new DosedValuesSetup();
            return;
        }

        if (result.MainDamaged)
        {
            var aside = SafeFile.KeepAside(result.Path);
            var fallback = result.Succeeded ? "its last good copy is used instead" : "the default and remote values stay in force";
            Log.Error("The tuning editor file was refused: " + result.Error + "; " + fallback + " (the refused file is kept as '" + aside + "')");
        }

        if (!result.Succeeded)
        {
            s_setup = new DosedValuesSetup();
            return;
        }

        try
        {
            LoadSetup(result.Value!);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            var aside = SafeFile.KeepAside(result.Path);
            Log.Error("The tuning editor file '" + result.Path + "' could not be applied: " + e.Message + "; the default and remote values stay in force (the file is kept as '" + aside + "')");
            s_setup ??= new DosedValuesSetup();
        }
    }

    /// <summary>Writes <see cref="setup"/> to the editor file (atomically, the previous good file kept as .bak); a failure is logged.</summary>
    public static void Cache()
    {
        try
        {
            var bytes = DosageSetupCodec.Encode(setup.Serialize());
            if (!SafeFile.TryWrite(CACHE_PATH, bytes, out var error, IsGoodFile) && !StorageStatus.Reported(CACHE_PATH))
            {
                Log.Error("The tuning editor file could not be written: " + error);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "The tuning editor file '" + s_cachePath + "' could not be written");
        }
    }

    /// <summary>
    /// Replaces <see cref="setup"/> by a set made from <paramref name="records"/> and applies it. The records are
    /// checked first; a bad one raises an error before any tunable changes, and a failure while applying puts
    /// back every tunable it reached.
    /// </summary>
    public static void LoadSetup(IReadOnlyList<SerializedDosedValueSnapshot> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        Check(records);
        if (s_setup != null)
        {
            foreach (var snapshot in s_setup)
            {
                snapshot.Revert();
            }
        }

        var next = new DosedValuesSetup(records);
        var reached = 0;
        try
        {
            foreach (var snapshot in next)
            {
                reached++;
                snapshot.Apply();
            }
        }
        catch
        {
            foreach (var snapshot in next)
            {
                if (reached-- <= 0)
                {
                    break;
                }

                snapshot.Revert();
            }

            throw;
        }

        s_setup = next;
    }

    /// <summary>A fresh run reads the file again (from the new world's data folder).</summary>
    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetForNewRun()
    {
        s_setup = null;
        s_cachePath = null;
    }

    private static SerializedDosedValueSnapshot[] ReadRecords(byte[] payload)
    {
        var records = DosageSetupCodec.Decode(payload);
        Check(records);
        return records;
    }

    private static bool IsGoodFile(byte[] payload)
    {
        ReadRecords(payload);
        return true;
    }

    /// <summary>
    /// Raises an <see cref="InvalidDataException"/> for the first record that could not be applied whole: a name
    /// stored twice, an unknown kind, no entries, or entries not of the tunable's value type. Records of names no
    /// longer in the table pass (they are dropped).
    /// </summary>
    private static void Check(IReadOnlyList<SerializedDosedValueSnapshot> records)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < records.Count; i++)
        {
            var record = records[i];
            var where = "record " + (i + 1) + " (\"" + record.dosedValueName + "\")";
            if (record.dosedValueName == null || !seen.Add(record.dosedValueName))
            {
                throw new InvalidDataException(where + ": the tunable is stored twice");
            }

            if (record.dosedValueType is < DosedValueType.Single or > DosedValueType.Function)
            {
                throw new InvalidDataException(where + ": unknown kind " + (int)record.dosedValueType);
            }

            if (record.array == null || record.array.Length == 0)
            {
                throw new InvalidDataException(where + ": no entries");
            }

            if (!DosedValueCollection.HasName(record.dosedValueName))
            {
                continue;
            }

            var wrapper = DosedValueCollection.GetValue(record.dosedValueName);
            var stored = record.array.GetType().GetElementType();
            if (stored != wrapper.dataElementType)
            {
                var storedName = stored is { IsGenericType: true } ? TypeHelper.NameOf(stored.GetGenericArguments()[0]) : stored?.Name;
                throw new InvalidDataException(where + ": holds " + storedName + " values, the tunable holds " + TypeHelper.NameOf(wrapper.enclosedType));
            }
        }
    }
}
