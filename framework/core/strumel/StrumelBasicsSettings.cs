using Engine;
using Korvalet.Internal.Settings;

namespace Korvalet.Internal.Strumel.Basics;

/// <summary>The framework's basics settings (resource "StrumelBasicsSettings").</summary>
public sealed class StrumelBasicsSettings : PackageSettings<StrumelBasicsSettings>
{
    /// <summary>Start the key-value store empty at every launch.</summary>
    public bool resetDataAtStartup;

    /// <summary>Turn vertical sync off and aim at 60 frames per second at boot.</summary>
    public bool maximizeFrameRate = true;

    private static StrumelBasicsSettings? defaults;

    /// <summary>The asset, or the default values when the resources have none (warned once per run).</summary>
    public static StrumelBasicsSettings GetOrDefault()
    {
        var asset = Get();
        if (asset != null)
        {
            return asset;
        }

        if (defaults == null)
        {
            Log.Warning($"{TYPE_STRING} was not found in the resources; using the default settings");
            defaults = new StrumelBasicsSettings();
        }

        return defaults;
    }

    internal static void ResetStatics() => defaults = null;
}
