/// <summary>The authored level lists the game picks one from, indexed from 0.</summary>
public sealed class LevelListArray : List<LevelList>
{
}
