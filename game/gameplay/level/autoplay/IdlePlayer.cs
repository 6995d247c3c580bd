using Engine;

/// <summary>A player who never touches the screen: the survivors run the route on their own.</summary>
public sealed class IdlePlayer : ILevelPlayer
{
    public void Act(World world)
    {
    }

    public void Release(World world)
    {
    }
}
