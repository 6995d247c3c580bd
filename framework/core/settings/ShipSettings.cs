namespace Korvalet.Internal.Settings;

/// <summary>Release settings (resource "ShipSettings"); read by the build tools only.</summary>
public sealed class ShipSettings : PackageSettings<ShipSettings>
{
    /// <summary>Raise the build number with every release build.</summary>
    public bool autoIncrementBuildNumber = true;
}
