using Engine;
using Korvalet.Internal.Strumel.Basics;

namespace Korvalet;

/// <summary>
/// The framework's typed key-value store: seven string-keyed maps (bool, int, long, float, double,
/// <see cref="unlimited"/>, string) kept in "_.data" in the persistent data folder. Loaded by the first boot
/// step; saved on pause, on quit, on the Break stimulus and on <see cref="Save"/>. Sets stay in memory until then.
/// </summary>
public sealed class Data : Prime<Data>
{
    public const string FILE_NAME = "_.data";

    private static string? DATA_PATH;
    private static Wrapper? data;

    /// <summary>Path of the store file, once loaded.</summary>
    public static string? DataPath => DATA_PATH;

    /// <summary>Loads the store (first boot step). A missing file gives an empty store; a bad one is logged, kept aside, and the store starts empty.</summary>
    [BootEvent(int.MinValue)]
    public static void Load()
    {
        if (data != null)
        {
            return;
        }

        if (DATA_PATH == null && World.Current != null)
        {
            DATA_PATH = Path.Combine(App.PersistentDataPath, FILE_NAME);
        }

        if (DATA_PATH == null || StrumelBasicsSettings.GetOrDefault().resetDataAtStartup)
        {
            data = new Wrapper();
            return;
        }

        var result = SafeFile.Read(DATA_PATH, DataCodec.Decode);
        if (result.Succeeded)
        {
            data = result.Value!;
            return;
        }

        data = new Wrapper();
        if (result.Status == SafeFileStatus.Failed)
        {
            var aside = SafeFile.KeepAside(DATA_PATH);
            Log.Error(string.Format("{0} ({1})", result.Error, aside == null ? "nothing kept" : "the file was kept as " + aside));
        }
    }

    public static bool Get(string key, bool defaultValue) => Store.boolData.TryGetValue(key, out var v) ? v : defaultValue;

    public static int Get(string key, int defaultValue) => Store.intData.TryGetValue(key, out var v) ? v : defaultValue;

    public static long Get(string key, long defaultValue) => Store.longData.TryGetValue(key, out var v) ? v : defaultValue;

    public static float Get(string key, float defaultValue) => Store.floatData.TryGetValue(key, out var v) ? v : defaultValue;

    public static double Get(string key, double defaultValue) => Store.doubleData.TryGetValue(key, out var v) ? v : defaultValue;

    public static unlimited Get(string key, unlimited defaultValue) => Store.unlimitedData.TryGetValue(key, out var v) ? v : defaultValue;

    public static string Get(string key, string defaultValue) => Store.stringData.TryGetValue(key, out var v) ? v : defaultValue;

    public static void Set(string key, bool value) => Store.boolData[key] = value;

    public static void Set(string key, int value) => Store.intData[key] = value;

    public static void Set(string key, long value) => Store.longData[key] = value;

    public static void Set(string key, float value) => Store.floatData[key] = value;

    public static void Set(string key, double value) => Store.doubleData[key] = value;

    public static void Set(string key, unlimited value) => Store.unlimitedData[key] = value;

    public static void Set(string key, string value) => Store.stringData[key] = value;

    /// <summary>Writes the whole store now; a failure is logged and the store in memory stays as it is.</summary>
    public static void Save() => Store.Save();

    [OnStimulus(Stimulus.Break)]
    private void OnBreak() => Save();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnApplicationQuit() => Save();

    /// <summary>Reads before the boot step loaded the store load it first, so they never fail or shadow the file.</summary>
    private static Wrapper Store
    {
        get
        {
            if (data == null)
            {
                Load();
            }

            return data!;
        }
    }

    [EngineStart(EngineStartPhase.Reset)]
    private static void ResetStatics()
    {
        DATA_PATH = null;
        data = null;
    }

    /// <summary>The stored record: the seven maps, in file order.</summary>
    public sealed class Wrapper
    {
        public readonly Dictionary<string, bool> boolData = new();
        public readonly Dictionary<string, int> intData = new();
        public readonly Dictionary<string, long> longData = new();
        public readonly Dictionary<string, float> floatData = new();
        public readonly Dictionary<string, double> doubleData = new();
        public readonly Dictionary<string, unlimited> unlimitedData = new();
        public readonly Dictionary<string, string> stringData = new();

        public void Save()
        {
            if (DATA_PATH == null)
            {
                Log.Warning("The key-value store has no file yet (no persistent data folder); not saved");
                return;
            }

            try
            {
                SafeFile.Write(DATA_PATH, DataCodec.Encode(this));
            }
            catch (Exception e) when (!StorageStatus.Reported(e))
            {
                Log.Error(string.Format("{0} ({1})", e.Message, e.StackTrace));
            }
            catch (Exception)
            {
                // A folder that cannot be written was reported once, without a stack trace; the store is kept in memory.
            }
        }
    }
}
