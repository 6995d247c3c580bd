namespace Engine;

/// <summary>
/// One numbered clip of a <see cref="ClipTable"/>: which procedural pose it plays, from which time and for
/// how long, looping or once, and how finely it is baked.
/// </summary>
[Serializable]
public sealed class InstancedClip
{
    /// <summary>The clip number players ask for.</summary>
    public int id;

    public RigClip pose;

    /// <summary>The zombie form of the pose (arms forward).</summary>
    public bool zombie;

    /// <summary>Seconds of the pose played; 0 takes the pose's own cycle (<see cref="RigPoses.NaturalLength"/>).</summary>
    public float length;

    /// <summary>Pose time in seconds where the clip begins (a loop that starts after a lead-in).</summary>
    public float start;

    public bool loop = true;

    public float framesPerSecond = 30f;
}
