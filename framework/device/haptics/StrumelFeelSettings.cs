using Korvalet.Internal.Settings;

namespace Korvalet.Internal.Strumel.Feel;

/// <summary>The haptics package's settings (resource "StrumelFeelSettings"); read by authoring tools only.</summary>
public sealed class StrumelFeelSettings : PackageSettings<StrumelFeelSettings>
{
    /// <summary>Play haptics on a connected device while testing in the editor.</summary>
    public bool editorRemoteHapticEnabled;
}
