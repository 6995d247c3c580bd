using System.Globalization;
using System.Text;
using Engine;

namespace QuenLib;

/// <summary>
/// Owns the player's progress (<see cref="MainData"/>) and the settings record, stored through the engine's
/// save file under "Version", "MainData" and "SettingsData" as <see cref="QuenLibSettings"/> configures it.
/// <para>Created (order -9999) it loads the records, upgrades an older format version by version, writes
/// the version and moves the save once from its file into the preference store ("IsUsingPrefSave" = 1; the
/// file stays). Every frame it counts unscaled time since the last resume; on pause and on quit it raises
/// <see cref="OnAboutToPause"/>, stamps the session date, adds the session's seconds to the total game time
/// and saves both records.</para>
/// <para>A save that cannot be read is never written over unseen: it is copied aside (".corrupt-N" beside
/// it) and the error is logged. When its last good copy can be read, that copy is put back in its place and
/// stays the backup; otherwise the game starts from new records (an unreadable backup is copied aside too).
/// If a copy fails, nothing is written during this run. Values out of range are brought into range on load
/// with one warning.</para>
/// </summary>
[ExecutionOrder(-9999)]
public class SaveManager : Behaviour
{
    public const string VERSION_KEY = "Version";
    public const string MAIN_DATA_KEY = "MainData";
    public const string SETTINGS_DATA_KEY = "SettingsData";

    /// <summary>Preference key present (int 1) once the save lives in the preference store.</summary>
    public const string PREF_SAVE_KEY = "IsUsingPrefSave";

    private static readonly List<Type> s_missionTypes = new();

    private SaveFileSettings m_saveSettings = new();
    private SaveFile? m_saveFile;
    private SaveFile? m_reading;
    private bool m_canSaveData;
    private int m_configuredVersion = 1;
    private bool m_writeBlocked;
    private bool m_versionPending;

    /// <summary>The progress record; exists from the manager's creation on and is replaced only by loading and <see cref="ResetData"/>.</summary>
    public SaveDataMainV1 MainData { get; private set; } = new();

    public SaveDataSettingsV1 SettingsData { get; private set; } = new();

    /// <summary>Format version of the loaded save; the configured one once start-up has finished.</summary>
    public int SaveVersion { get; private set; }

    /// <summary>Seconds of unscaled time since the application last resumed or paused.</summary>
    public float TimeSinceResume { get; private set; }

    /// <summary>Raised first when the application pauses or quits, before anything is stored.</summary>
    public Action? OnAboutToPause { get; set; }

    /// <summary>The mission record types that <see cref="SaveDataMainV1.ActiveMission"/> may hold.</summary>
    public static IReadOnlyList<Type> KnownMissionTypes => s_missionTypes;

    /// <summary>The save file the records are stored through (null before start-up or with saving off).</summary>
    protected SaveFile? Storage => m_reading ?? m_saveFile;

    /// <summary>
    /// Allows a mission record type in the saved active missions. Stored type names are resolved only against
    /// these types, so register every one before the save manager is created (a start-up hook does).
    /// </summary>
    public static void RegisterMissionType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!type.IsClass || type.IsAbstract || typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)
            || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) == null)
        {
            throw new ArgumentException($"{type.FullName} cannot be a saved mission record: it must be a concrete class with a parameterless constructor", nameof(type));
        }

        if (!s_missionTypes.Contains(type))
        {
            s_missionTypes.Add(type);
        }
    }

    public static void RegisterMissionType<T>()
        where T : class, new() => RegisterMissionType(typeof(T));

    /// <summary>The settings used for every load and save.</summary>
    public SaveFileSettings GetSaveSettings() => m_saveSettings;

    /// <summary>Time since the last stored pause or quit, by the engine clock; never negative.</summary>
    public TimeSpan GetTimeSinceLastSession() => MainData.GetTimeSinceLastSession(Clock.Now);

    /// <summary>The start-up load; runs when the component is created.</summary>
    public void Init()
    {
        var settings = SingletonHelper.Get<QuenLibSettings>();
        if (settings == null)
        {
            Log.Error("SaveManager: QuenLibSettings is not loaded; the save uses the default settings");
            settings = new QuenLibSettings();
        }

        m_configuredVersion = settings.SaveVersion;
        m_canSaveData = settings.CanSaveData;
        if (!m_canSaveData)
        {
            // Saving off: nothing is read or written, the game runs on new records.
            MainData = new SaveDataMainV1();
            SettingsData = new SaveDataSettingsV1();
            SaveVersion = m_configuredVersion;
            Enabled = false;
            return;
        }

        m_saveSettings = BuildSaveSettings(settings);
        m_saveFile = new SaveFile(m_saveSettings);
        if (Load())
        {
            WriteVersion();
        }

        MigrateToPreferences();
    }

    /// <summary>Stores <see cref="MainData"/> under "MainData" (nothing when saving is off).</summary>
    public void SaveMainData()
    {
        if (m_canSaveData)
        {
            Store(MAIN_DATA_KEY, MainData);
        }
    }

    /// <summary>Stores <see cref="SettingsData"/> under "SettingsData" (nothing when saving is off).</summary>
    public void SaveSettingsData()
    {
        if (m_canSaveData)
        {
            Store(SETTINGS_DATA_KEY, SettingsData);
        }
    }

    public void SaveAll()
    {
        SaveMainData();
        SaveSettingsData();
    }

    /// <summary>Replaces both records by new ones and stores them at once.</summary>
    public void ResetData()
    {
        MainData = new SaveDataMainV1();
        SettingsData = new SaveDataSettingsV1();
        SaveMainData();
        SaveSettingsData();
    }

    /// <summary>
    /// The records stored in the format of <paramref name="version"/>, or null (after the error "Save file
    /// version not supported") for a version this build cannot read. Throws when the stored records cannot
    /// be read. A build with a newer format reads its older versions here and upgrades them.
    /// </summary>
    protected virtual Pair<ISaveData?, ISaveData?>? LoadForVersion(int version)
    {
        if (version != 1)
        {
            Log.Error("Save file version not supported");
            return null;
        }

        var storage = Storage!;
        var main = storage.Load<SaveDataMainV1?>(MAIN_DATA_KEY, null) ?? new SaveDataMainV1();
        var settings = storage.Load<SaveDataSettingsV1?>(SETTINGS_DATA_KEY, null) ?? new SaveDataSettingsV1();
        return new Pair<ISaveData?, ISaveData?>(main, settings);
    }

    protected override void OnCreated() => Init();

    protected override void OnUpdate()
    {
        TimeSinceResume += Math.Max(Time.UnscaledDeltaTime, 0f);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            TimeSinceResume = 0f;
            return;
        }

        EndSession();
        TimeSinceResume = 0f;
        SaveAll();
    }

    protected override void OnApplicationQuit()
    {
        EndSession();
        SaveAll();
    }

    private static SaveFileSettings BuildSaveSettings(QuenLibSettings settings)
    {
        var key = settings.EncryptionKey;
        var encryption = settings.EncryptionType;
        if (encryption == SaveEncryption.Aes && string.IsNullOrEmpty(key))
        {
            // An empty key is how the game is authored: not a fault, so no warning.
            Log.Info("Your progress is saved on this device without encryption.");
            encryption = SaveEncryption.None;
        }

        var saveSettings = new SaveFileSettings
        {
            Location = Preferences.HasKey(PREF_SAVE_KEY) ? SaveLocation.Preferences : SaveLocation.File,
            Path = settings.SaveFileName,
            Encryption = encryption,
            Password = string.IsNullOrEmpty(key) ? null : key,
        };
        saveSettings.KnownTypes.AddRange(s_missionTypes);
        return saveSettings;
    }

    /// <summary>Reads and upgrades the records; false when the game had to start from new records.</summary>
    private bool Load()
    {
        var storage = m_saveFile!;
        if (!TryRead(storage, out var storedVersion, out var loaded, out var problem))
        {
            var backup = OpenBackup(storage);
            var backupProblem = string.Empty;
            if (backup != null && TryRead(backup, out var backupVersion, out var fromBackup, out backupProblem))
            {
                if (!Restore(storage, backup, problem))
                {
                    return false;
                }

                storedVersion = backupVersion;
                loaded = fromBackup;
            }
            else
            {
                var either = backup != null ? $"; nor its last good copy: {backupProblem}" : string.Empty;
                StartFromNewSave($"The save could not be loaded: {problem}{either}", backup);
                return false;
            }
        }

        if (loaded == null)
        {
            StartFromNewSave($"The {storage.Description} has the format version {storedVersion}, which this build cannot read (it writes version {m_configuredVersion})", null);
            return false;
        }

        if (storedVersion != m_configuredVersion)
        {
            for (var v = storedVersion; v < m_configuredVersion && loaded.m_first != null && loaded.m_second != null; v++)
            {
                loaded = new Pair<ISaveData?, ISaveData?>(loaded.m_first.Upgrade(), loaded.m_second.Upgrade());
            }
        }

        if (loaded.m_first is not SaveDataMainV1 main || loaded.m_second is not SaveDataSettingsV1 settings)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Upgrading data format from {0} to {1} failed!", storedVersion, m_configuredVersion));
            StartFromNewSave($"The records of the {storage.Description} could not be brought from version {storedVersion} to {m_configuredVersion}", null);
            return false;
        }

        var changes = main.ClampToValidRanges();
        if (changes.Count > 0)
        {
            Log.Warning($"The {storage.Description} holds values out of range, brought into range: {string.Join(", ", changes)}");
        }

        MainData = main;
        SettingsData = settings;
        return true;
    }

    /// <summary>The version and records stored at <paramref name="from"/>; false with the problem when they cannot be read.</summary>
    private bool TryRead(SaveFile from, out int version, out Pair<ISaveData?, ISaveData?>? loaded, out string problem)
    {
        m_reading = from;
        try
        {
            version = from.Load(VERSION_KEY, m_configuredVersion);
            SaveVersion = version;
            loaded = LoadForVersion(version);
            problem = string.Empty;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            version = m_configuredVersion;
            loaded = null;
            problem = e.Message;
            return false;
        }
        finally
        {
            m_reading = null;
        }
    }

    private static SaveFile? OpenBackup(SaveFile storage)
    {
        try
        {
            return storage.OpenBackup();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The backup of the {storage.Description} cannot be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>Puts the readable backup back in place of the unreadable save; false (nothing written this run) when that fails.</summary>
    private bool Restore(SaveFile storage, SaveFile backup, string problem)
    {
        try
        {
            storage.RestoreFrom(backup);
            Log.Error($"The save could not be loaded: {problem}; it was kept aside and its last good copy ({backup.Description}) was loaded and put back");
            return true;
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException)
        {
            MainData = new SaveDataMainV1();
            SettingsData = new SaveDataSettingsV1();
            SaveVersion = m_configuredVersion;
            m_writeBlocked = true;
            Log.Error($"The save could not be loaded: {problem}; its last good copy could not be put back ({e.Message}), so the game runs on new records and nothing is saved until the next start");
            return false;
        }
    }

    /// <summary>Keeps the unreadable save (and an unreadable backup) aside and runs on new records; the version goes out with the first save.</summary>
    private void StartFromNewSave(string problem, SaveFile? unreadableBackup)
    {
        MainData = new SaveDataMainV1();
        SettingsData = new SaveDataSettingsV1();
        SaveVersion = m_configuredVersion;
        m_versionPending = true;
        try
        {
            var aside = m_saveFile!.KeepAside();
            var kept = aside != null ? $"; it was kept as '{aside}'" : string.Empty;
            if (unreadableBackup?.KeepAside() is { } backupAside)
            {
                kept += $"; its backup was kept as '{backupAside}'";
            }

            Log.Error($"{problem}{kept}; the game starts from a new save");
        }
        catch (Exception e) when (e is SaveFileException or IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            m_writeBlocked = true;
            Log.Error($"{problem}; it could not be copied aside ({e.Message}), so nothing is saved until the next start");
        }
    }

    private void WriteVersion()
    {
        if (SaveVersion != m_configuredVersion)
        {
            SaveVersion = m_configuredVersion;
            m_versionPending = !Store(VERSION_KEY, m_configuredVersion);
            return;
        }

        bool stored;
        try
        {
            stored = m_saveFile!.KeyExists(VERSION_KEY);
        }
        catch (SaveFileException)
        {
            stored = false;
        }

        if (!stored)
        {
            m_versionPending = !Store(VERSION_KEY, m_configuredVersion);
        }
    }

    /// <summary>Moves the save from its file into the preference store once; the marker is set only after version and records are there.</summary>
    private void MigrateToPreferences()
    {
        if (m_saveSettings.Location != SaveLocation.File)
        {
            return;
        }

        if (Preferences.HasKey(PREF_SAVE_KEY))
        {
            Log.Warning("Migration of save has encountered a strange behaviour");
            return;
        }

        if (m_writeBlocked)
        {
            return;
        }

        // The version goes along: a store without one would be read as whatever version a later build writes.
        m_saveSettings.Location = SaveLocation.Preferences;
        if (!Store(VERSION_KEY, SaveVersion) || !Store(MAIN_DATA_KEY, MainData) || !Store(SETTINGS_DATA_KEY, SettingsData))
        {
            m_saveSettings.Location = SaveLocation.File;
            Log.Error($"The save could not be moved into the preference store; it stays in the {m_saveFile!.Description}");
            return;
        }

        var store = m_saveSettings.PreferenceStore ?? Preferences.Store;
        store.SetInt(PREF_SAVE_KEY, 1);
        store.Save();
    }

    /// <summary>Stores one value (with the pending version first); false, with the error logged, when it failed.</summary>
    private bool Store<T>(string key, T value)
    {
        if (m_writeBlocked || m_saveFile == null)
        {
            return false;
        }

        try
        {
            if (m_versionPending && key != VERSION_KEY)
            {
                m_saveFile.Save(VERSION_KEY, m_configuredVersion);
                m_versionPending = false;
            }

            m_saveFile.Save(key, value);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A folder that cannot be written is reported once by the engine, not at every save.
            if (!StorageStatus.Reported(e))
            {
                Log.Error($"Could not save {key}: {e.Message}");
            }

            return false;
        }
    }

    private void EndSession()
    {
        try
        {
            OnAboutToPause?.Invoke();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, "SaveManager.OnAboutToPause");
        }

        MainData.LastSessionDate = Clock.Now;
        MainData.TotalGameTime += (int)Math.Round(Math.Max(TimeSinceResume, 0f), MidpointRounding.ToEven);
    }

}
