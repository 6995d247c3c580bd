/// <summary>One authored mission of a <see cref="MissionList"/>: what to do, how much of it, and the coins it pays.</summary>
[Serializable]
public sealed class MissionDefinition
{
    public MissionType Type;

    public int Goal = 1;

    public int Reward;
}
