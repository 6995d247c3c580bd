using Engine;

namespace QuenLib;

/// <summary>
/// Loads an optional settings asset before the first scene. A broken file is an error; a file that names a
/// type this build lacks (a game type, in a build without the game) is only a warning here, since the
/// components that need the settings report their absence themselves.
/// </summary>
internal static class AuthoredSettingsLoader
{
    public static T? LoadIfPresent<T>(string path)
        where T : class
    {
        if (!Assets.Exists(path))
        {
            return null;
        }

        try
        {
            return Assets.Load<T>(path);
        }
        catch (ContentException e) when (e.MissingType != null)
        {
            Log.Warning($"{typeof(T).Name} is not loaded in this build: {e.Message}");
        }
        catch (ContentException e)
        {
            Log.Error(e.Message);
        }

        return null;
    }
}
