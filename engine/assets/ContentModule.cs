using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Makes the content database every host's scene source unless the host is given another.</summary>
internal static class ContentModule
{
#pragma warning disable CA2255 // The engine assembly plugs its own content system into its own hosts.
    [ModuleInitializer]
    internal static void Initialize()
    {
        HostOptions.DefaultSceneSourceFactory ??= static world => world.GetSystem<ContentDatabase>();
        SaveFile.DefaultAssetResolver ??= ResolveAsset;
    }
#pragma warning restore CA2255

    /// <summary>
    /// Saves refer to assets by their content path. An asset no longer in the content reads as none (the save
    /// reader warns); one that is there but cannot be loaded also has the loader's error logged.
    /// </summary>
    private static EngineObject? ResolveAsset(string id, Type type)
    {
        var world = World.Current;
        if (world == null)
        {
            return null;
        }

        var database = world.GetSystem<ContentDatabase>();
        if (!database.Exists(id))
        {
            return null;
        }

        try
        {
            return database.Load(type, id);
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }
}
