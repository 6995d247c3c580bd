using Engine;
using QuenLib;

/// <summary>An authoring aid that previews a level with the scene's level generator; it does nothing in the running game.</summary>
public sealed class LevelPreview : LevelPreviewer
{
    [Authored]
    private LevelGenerator? m_levelGenerator = null;

    public LevelGenerator? LevelGenerator => m_levelGenerator;
}
