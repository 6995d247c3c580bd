using Engine;

namespace Korvalet.Internal.Settings;

/// <summary>
/// Base of the framework's settings assets, each found in the resources under its type name
/// (content/resources/<see cref="TYPE_STRING"/>.asset.json). Loaded on the first <see cref="Get"/> and kept for the run.
/// </summary>
public abstract class PackageSettings<T> : SettingsAsset
    where T : PackageSettings<T>
{
    /// <summary>The asset's resource name: <typeparamref name="T"/>'s name without namespace.</summary>
    public static readonly string TYPE_STRING = typeof(T).Name;

    private static T? instance;
    private static bool resetRegistered;

    /// <summary>The settings asset, or none when the resources have none (the load is tried again next call).</summary>
    public static T? Get()
    {
        if (!EngineObject.IsAlive(instance))
        {
            if (!resetRegistered)
            {
                resetRegistered = true;
                StaticStateReset.Register(static () => instance = null);
            }

            var loaded = Assets.Resource<T>(TYPE_STRING);
            instance = EngineObject.IsAlive(loaded) ? loaded : null;
        }

        return instance;
    }
}
