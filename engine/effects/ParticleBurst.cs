namespace Engine;

/// <summary>A number of particles emitted at once at a time of the system's cycle, optionally repeated.</summary>
[Serializable]
public sealed class ParticleBurst
{
    public float time;
    public int minCount = 10;
    public int maxCount = 10;

    /// <summary>Times the burst happens per cycle (at least 1).</summary>
    public int cycles = 1;

    /// <summary>Seconds between repeats.</summary>
    public float interval = 0.01f;

    public ParticleBurst()
    {
    }

    public ParticleBurst(float time, int count)
    {
        this.time = time;
        minCount = count;
        maxCount = count;
    }
}
