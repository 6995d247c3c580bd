using Base.Tests.Save;
using Engine;
using QuenLib;

namespace Base.Tests.Skins;

/// <summary>
/// Launches of one installation: each <see cref="Launch"/> starts a new world on the same data folder with the
/// library object, loads the authored skin settings and creates the skin manager. A small content folder holds
/// a default gun (one at most) and a default pawn skin (two at most).
/// </summary>
internal sealed class SkinWorld : IDisposable
{
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "rampart-skin-test-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? m_host;

    public SkinWorld()
    {
        Write("skins/Pistol.asset.json", """{ "type": "SkinItem", "Name": "pistol", "m_category": "GUN", "MaxQuantity": 1 }""");
        Write("skins/Citizen.asset.json", """{ "type": "SkinItem", "Name": "citizen", "m_category": "PAWN_SKIN", "MaxQuantity": 2 }""");
        Write("skins/Rifle.asset.json", """{ "type": "SkinItem", "Name": "rifle", "m_category": "GUN", "MaxQuantity": 1 }""");
        Write("settings/SkinSettings.asset.json", """
            { "type": "SkinSettings", "DefaultSkins": [ { "asset": "skins/Pistol" }, { "asset": "skins/Citizen" }, null, null ] }
            """);
        Log = new LogCapture();
    }

    public LogCapture Log { get; }

    public List<string> Changes { get; } = new();

    public List<string> Additions { get; } = new();

    public SaveManager Save => SingletonHelper.Get<SaveManager>()!;

    public SkinItem Pistol => Assets.Load<SkinItem>("skins/Pistol");

    public SkinItem Citizen => Assets.Load<SkinItem>("skins/Citizen");

    public SkinItem Rifle => Assets.Load<SkinItem>("skins/Rifle");

    public HeadlessHost Host => m_host!;

    /// <summary>A new launch: the save loads, the settings load, listeners attach, then the skin manager is created.</summary>
    public void Launch()
    {
        m_host?.Quit();
        m_host?.Dispose();
        Changes.Clear();
        Additions.Clear();
        m_host = new HeadlessHost(new HostOptions { DataPath = Path.Combine(m_root, "data"), ContentRoot = Path.Combine(m_root, "content") });
        LibraryObject.Settings();
        var save = LibraryObject.Create();
        SkinSettings.LoadAuthored();
        save.MainData.EquippedSkin.OnSkinChanged += (category, skin) => Changes.Add($"{category} {skin?.Name}");
        save.MainData.Inventory.OnItemAdded += (item, quantity) => Additions.Add($"{item.Name} {quantity}");
        new SceneObject("Skins").AddComponent<SkinManager>();
        m_host.Frame();
    }

    public void Dispose()
    {
        m_host?.Dispose();
        Log.Dispose();
        try
        {
            Directory.Delete(m_root, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temp cleaning.
        }
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(m_root, "content", path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
