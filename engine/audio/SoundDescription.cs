namespace Engine;

/// <summary>
/// A short synthesised sound: a wave whose frequency sweeps from <see cref="frequencyStart"/> to
/// <see cref="frequencyEnd"/> (exponentially) over <see cref="duration"/>, mixed with some noise, shaped
/// by a linear attack at the start and decay at the end, at a volume.
/// </summary>
[Serializable]
public sealed class SoundDescription
{
    public string name = string.Empty;
    public SoundWave wave = SoundWave.Sine;

    /// <summary>Hz.</summary>
    public float frequencyStart = 440f;

    /// <summary>Hz.</summary>
    public float frequencyEnd = 440f;

    /// <summary>Seconds.</summary>
    public float duration = 0.2f;

    /// <summary>Seconds of fade-in.</summary>
    public float attack = 0.005f;

    /// <summary>Seconds of fade-out at the end.</summary>
    public float decay = 0.05f;

    /// <summary>0 to 1.</summary>
    public float volume = 0.8f;

    /// <summary>Share of white noise mixed into the wave, 0 to 1.</summary>
    public float noise;

    /// <summary>Share of a square period spent high.</summary>
    public float duty = 0.5f;

    /// <summary>Vibrato depth (fraction of the frequency) and rate (Hz).</summary>
    public float vibratoDepth;

    public float vibratoRate = 6f;

    /// <summary>Tremolo depth (share of the volume it takes away at its lowest) and rate (Hz), for chopping sounds such as rotors.</summary>
    public float tremoloDepth;

    public float tremoloRate = 10f;

    /// <summary>Seed of the noise, so a description always renders to the same samples.</summary>
    public int seed = 1;
}
