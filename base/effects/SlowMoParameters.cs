namespace QuenLib;

/// <summary>An authored slow-motion dip: down to <see cref="TimeScale"/>, held, and back up to 1 (seconds of real time).</summary>
[Serializable]
public struct SlowMoParameters
{
    public float TimeScale;
    public float Attack;
    public float Sustain;
    public float Decay;
    public int Priority;

    public SlowMoParameters(float timeScale, float attack, float sustain, float decay, int priority)
    {
        TimeScale = timeScale;
        Attack = attack;
        Sustain = sustain;
        Decay = decay;
        Priority = priority;
    }
}
