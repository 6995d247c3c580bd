namespace Engine;

public enum SoundWave
{
    Sine,
    Square,
    Saw,
    Triangle,

    /// <summary>Random values held for one period of the frequency (low frequencies rumble, high ones hiss).</summary>
    Noise,
}
