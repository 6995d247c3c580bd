namespace Engine;

/// <summary>
/// Holds a world's preference store (file <see cref="PreferenceStore.DefaultFileName"/> in the data folder)
/// and saves unsaved changes when the application pauses or quits.
/// </summary>
public sealed class PreferencesSystem : WorldSystem
{
    private PreferenceStore? m_store;

    public PreferenceStore Store => m_store ??= new PreferenceStore(Path.Combine(World.App.PersistentDataPath, PreferenceStore.DefaultFileName));

    protected internal override void OnCreated()
    {
        World.App.PauseChanged += OnPauseChanged;
        World.App.Quitting += OnQuitting;
    }

    protected internal override void OnDispose()
    {
        World.App.PauseChanged -= OnPauseChanged;
        World.App.Quitting -= OnQuitting;
    }

    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            m_store?.SaveIfDirty();
        }
    }

    private void OnQuitting() => m_store?.SaveIfDirty();
}
