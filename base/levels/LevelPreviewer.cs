using Engine;

namespace QuenLib;

/// <summary>Base of the game's level preview component; does nothing itself.</summary>
public abstract class LevelPreviewer : Behaviour
{
}
