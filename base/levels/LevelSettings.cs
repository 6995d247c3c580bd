using Engine;

namespace QuenLib;

/// <summary>
/// How levels are chosen and when they load, start, end, pass and unload; the theme and mirror rotations.
/// Loaded from "settings/LevelSettings" before the first scene when that file exists.
/// </summary>
public sealed class LevelSettings : SettingsAssetSingleton<LevelSettings>
{
    internal const string PATH = "settings/LevelSettings";

    public LevelListArray LevelListArray = new();

    /// <summary>Load the level when the level manager starts.</summary>
    public bool LoadLevelOnStart;

    /// <summary>Position in the list at which play resumes after the last level.</summary>
    public int LoopLevelIndex;

    /// <summary>States whose entry starts a try of the level.</summary>
    public QEGameState[] LevelStartStates = Array.Empty<QEGameState>();

    /// <summary>States whose entry ends a try (adds the time spent in INGAME to the level time).</summary>
    public QEGameState[] LeveEndStates = Array.Empty<QEGameState>();

    /// <summary>States whose entry passes the level and whose exit clears tries and level time.</summary>
    public QEGameState[] IncrementLevelStates = Array.Empty<QEGameState>();

    public QEGameState[] LoadLevelStates = Array.Empty<QEGameState>();

    public QEGameState[] UnloadLevelStates = Array.Empty<QEGameState>();

    public LevelMapSettings LevelMapSettings = new();

    /// <summary>Consecutive levels that share a theme of the rotation.</summary>
    public int ThemeLevelIteration;

    /// <summary>Consecutive levels with the same mirror flag.</summary>
    public int MirrorLevelIteration;

    /// <summary>The theme rotation.</summary>
    public List<Theme> Themes = new();

    /// <summary>Write the rotation's theme into each looked-up level.</summary>
    public bool OverrideThemes;

    /// <summary>Write the rotation's mirror flag into each looked-up level.</summary>
    public bool OverrideMirror;

    [EngineStart(EngineStartPhase.BeforeFirstScene, -900)]
    internal static void LoadAuthored() => AuthoredSettingsLoader.LoadIfPresent<LevelSettings>(PATH);
}
