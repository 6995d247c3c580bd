using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>
/// The authored table from stable ids to engine objects that <see cref="Korvalet.ObjectReference"/> resolves
/// through: the resource "korvalet_dosage_object_storage", <see cref="objects"/> and <see cref="IDs"/> index for
/// index. Loaded on first use and kept.
/// </summary>
public sealed class ObjectStorage : SettingsAsset
{
    public const string RESOURCE_NAME = "korvalet_dosage_object_storage";

    private static ObjectStorage? s_instance;

    [Authored]
    public EngineObject?[] objects = Array.Empty<EngineObject?>();

    [Authored]
    public string[] IDs = Array.Empty<string>();

    private readonly Dictionary<string, EngineObject?> m_idToObject = new(StringComparer.Ordinal);

    /// <summary>The loaded asset, none before <see cref="Get"/> found one.</summary>
    public static ObjectStorage? instance => s_instance;

    public IReadOnlyDictionary<string, EngineObject?> idToObject => m_idToObject;

    /// <summary>The loaded storage; when none is loaded (or it was destroyed), loads the resource, or none without one.</summary>
    public static ObjectStorage? Get()
    {
        if (!EngineObject.IsAlive(s_instance) && World.Current != null)
        {
            s_instance = Assets.Resource<ObjectStorage>(RESOURCE_NAME);
        }

        return EngineObject.IsAlive(s_instance) ? s_instance : null;
    }

    public EngineObject? GetObject(string? guid) =>
        guid != null && m_idToObject.TryGetValue(guid, out var found) && EngineObject.IsAlive(found) ? found : null;

    /// <summary>The id <paramref name="target"/> is stored under, or none.</summary>
    public string? GetId(EngineObject target)
    {
        foreach (var pair in m_idToObject)
        {
            if (ReferenceEquals(pair.Value, target))
            {
                return pair.Key;
            }
        }

        return null;
    }

    /// <summary>Rebuilds the table from the first <paramref name="count"/> references: each one's target and id, in order.</summary>
    public void Sync(int count, IReadOnlyList<ObjectReference> references)
    {
        count = Math.Clamp(count, 0, references.Count);
        m_idToObject.Clear();
        objects = new EngineObject?[count];
        IDs = new string[count];
        for (var i = 0; i < count; i++)
        {
            objects[i] = references[i].target;
            IDs[i] = references[i].guid ?? string.Empty;
        }

        Fill();
    }

    /// <summary>Makes this the storage <see cref="Get"/> returns (tests and authoring tools).</summary>
    public void SetInstance() => s_instance = this;

    protected override void OnLoaded() => Fill();

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetForNewWorld() => s_instance = null;

    /// <summary>
    /// Enters every id with the object at the same index. An id given twice keeps its first object and a
    /// missing id leaves its object out, each with an error naming the asset.
    /// </summary>
    private void Fill()
    {
        m_idToObject.Clear();
        if (IDs.Length < objects.Length)
        {
            Log.Error($"Object storage '{AssetId ?? Name}': {objects.Length} objects but only {IDs.Length} ids; the objects without an id cannot be referred to");
        }

        var count = Math.Min(objects.Length, IDs.Length);
        for (var i = 0; i < count; i++)
        {
            var id = IDs[i];
            if (string.IsNullOrEmpty(id))
            {
                continue;
            }

            if (!m_idToObject.TryAdd(id, objects[i]))
            {
                Log.Error($"Object storage '{AssetId ?? Name}': the id '{id}' is given twice; entry {i + 1} is ignored");
            }
        }
    }
}
