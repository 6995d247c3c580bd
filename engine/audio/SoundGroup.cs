namespace Engine;

/// <summary>
/// A named set of sounds (an asset "content/audio/NAME.asset.json" of type "SoundGroup"): each play picks
/// one at random, at the group's volume and a pitch drawn from its range, as a 2D sound or at a 3D
/// position (full volume within <see cref="minDistance"/>, silent beyond <see cref="maxDistance"/>).
/// </summary>
public sealed class SoundGroup : EngineObject
{
    /// <summary>The name sounds are played by; the asset's file name when empty.</summary>
    public string groupName = string.Empty;

    public List<SoundDescription> sounds = new();
    public float volume = 1f;
    public float pitchMin = 1f;
    public float pitchMax = 1f;
    public bool loop;

    /// <summary>Most voices of this group at once; a new play stops the oldest (0: no limit).</summary>
    public int maxInstances;

    /// <summary>Seconds of the fade when a handle fades out without a time of its own.</summary>
    public float fadeOutTime = 0.3f;

    public float minDistance = 5f;
    public float maxDistance = 60f;

    /// <summary>How much a 3D play is attenuated and panned by its position: 0 plays it as 2D, 1 fully 3D.</summary>
    public float spatialBlend = 1f;

    public string GroupName => string.IsNullOrEmpty(groupName) ? Name : groupName;
}
