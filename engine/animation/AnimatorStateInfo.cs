namespace Engine;

/// <summary>What an animator plays: the state (by name hash), its clip, normalised time (1.5 = half-way through the second loop) and length.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int nameHash, string name, string clip, float normalizedTime, float length, float speed, bool loop)
    {
        NameHash = nameHash;
        Name = name;
        ClipName = clip;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        Loop = loop;
    }

    public int NameHash { get; }

    public int ShortNameHash => NameHash;

    public string Name { get; }

    public string ClipName { get; }

    public float NormalizedTime { get; }

    /// <summary>Seconds of one play at speed 1.</summary>
    public float Length { get; }

    public float Speed { get; }

    public bool Loop { get; }

    public bool IsValid => Name != null;

    public bool IsName(string name) => Animator.StringToHash(name) == NameHash;
}
