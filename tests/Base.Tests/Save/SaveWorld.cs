using System.Text;
using Engine;
using QuenLib;

namespace Base.Tests.Save;

/// <summary>
/// Runs the game start again and again on one data folder, like launches of one installation, with a small
/// content folder of items, a currency and a skin that saves can refer to.
/// </summary>
internal sealed class SaveWorld : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "rampart-save-test-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_host;

    public SaveWorld(float frameSeconds = 1f / 60f)
    {
        FrameSeconds = frameSeconds;
        Directory.CreateDirectory(DataPath);
        WriteContent("economy/Coins.asset.json", """{ "type": "GSoftCurrency", "Name": "Coins" }""");
        WriteContent("economy/Gem.asset.json", """
            { "type": "Base.Tests.Economy.TestItem", "Name": "gem", "MaxQuantity": 10, "Consumable": true,
              "Worth": [ { "Currency": { "asset": "economy/Coins" }, "Amount": 5 } ] }
            """);
        WriteContent("economy/RedSkin.asset.json", """{ "type": "SkinItem", "Name": "red", "m_category": "PAWN_SKIN" }""");
        Log = new LogCapture();
    }

    public string DataPath => Path.Combine(m_root, "data");

    public string ContentRoot => Path.Combine(m_root, "content");

    public float FrameSeconds { get; }

    public LogCapture Log { get; }

    public HeadlessHost Host => m_host ?? throw new InvalidOperationException("not started");

    public SaveManager Save => SingletonHelper.Get<SaveManager>()!;

    public string SaveFilePath => Path.Combine(DataPath, "SaveData");

    public string PreferencesPath => Path.Combine(DataPath, PreferenceStore.DefaultFileName);

    /// <summary>A new world on the same folders (the previous one ends without pausing), the library object in it, one frame run.</summary>
    public SaveManager Start(int version = 1, bool canSave = true, string key = "")
        => Start<SaveManager>(version, canSave, key);

    public SaveManager Start<TSave>(int version = 1, bool canSave = true, string key = "")
        where TSave : SaveManager, new()
    {
        Boot();
        LibraryObject.Settings(version, canSave, key);
        var save = LibraryObject.Create<TSave>();
        Host.Frame();
        return save;
    }

    /// <summary>A new world without the library object (to prepare or inspect storage).</summary>
    public void Boot()
    {
        m_host?.Dispose();
        m_host = new HeadlessHost(new HostOptions { DataPath = DataPath, ContentRoot = ContentRoot, FrameSeconds = FrameSeconds });
    }

    public T Asset<T>(string path)
        where T : class => Assets.Load<T>(path);

    /// <summary>The save as the engine's save file reads it at a location.</summary>
    public SaveFile Storage(SaveLocation location, string key = "") => new(new SaveFileSettings
    {
        Location = location,
        Encryption = key.Length > 0 ? SaveEncryption.Aes : SaveEncryption.None,
        Password = key.Length > 0 ? key : null,
    });

    /// <summary>Files beside <paramref name="path"/> holding exactly <paramref name="bytes"/>.</summary>
    public IEnumerable<string> CopiesOf(string path, byte[] bytes) =>
        Directory.EnumerateFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*")
            .Where(f => f != path && File.ReadAllBytes(f).AsSpan().SequenceEqual(bytes));

    public IEnumerable<string> CopiesOf(string path, string text) => CopiesOf(path, Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        m_host?.Dispose();
        Log.Dispose();
        Clock.Set(null);
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private void WriteContent(string path, string text)
    {
        var full = Path.Combine(ContentRoot, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
