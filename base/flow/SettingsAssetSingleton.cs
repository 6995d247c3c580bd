using Engine;

namespace QuenLib;

/// <summary>
/// Base of authored settings assets that register themselves as the single instance of their type
/// (<typeparamref name="T"/>, the concrete type) when they are loaded. Subclasses that override
/// <see cref="OnLoaded"/> call the base first.
/// </summary>
public abstract class SettingsAssetSingleton<T> : SettingsAsset
    where T : SettingsAssetSingleton<T>
{
    /// <summary>Registers this asset as the single <typeparamref name="T"/>; from then on <see cref="SingletonHelper.Get{T}"/> returns it.</summary>
    public void SetSingleton()
    {
        Singleton<T>.InitialiseGeneric(this);
        Singleton<T>.SetPermanent();
    }

    protected override void OnLoaded()
    {
        SetSingleton();
    }
}
