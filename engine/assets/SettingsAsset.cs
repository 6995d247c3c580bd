namespace Engine;

/// <summary>
/// An authored data asset: a "*.asset.json" file <c>{ "type": "LevelSettings", ...fields }</c>. Loaded
/// once per world (cached by path, its <see cref="EngineObject.AssetId"/>); <see cref="OnLoaded"/> runs
/// once, after all its fields are set.
/// </summary>
public abstract class SettingsAsset : EngineObject
{
    /// <summary>Called once when the asset has been loaded and its fields set.</summary>
    protected virtual void OnLoaded()
    {
    }

    internal void RaiseLoaded() => OnLoaded();
}
