namespace Base.Tests.Save;

/// <summary>A mission record as the game keeps it in the active missions.</summary>
internal sealed class KillMission
{
    public int Target;

    public int Progress;

    public string Kind = "zombies";
}
