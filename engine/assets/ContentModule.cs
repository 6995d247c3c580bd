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
    }
#pragma warning restore CA2255
}
