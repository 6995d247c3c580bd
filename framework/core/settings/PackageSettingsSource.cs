namespace Korvalet.Internal.Settings;

/// <summary>Where settings assets come from: (type, resource name) to the loaded asset or none.</summary>
internal static class PackageSettingsSource
{
    internal static Func<Type, string, object?> Load { get; set; } = static (_, _) => null;
}
