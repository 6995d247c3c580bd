using QuenLib;

/// <summary>The ordered levels of a level list.</summary>
public sealed class LevelArray : List<GameLevel>
{
}
