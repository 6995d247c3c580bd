namespace Engine;

/// <summary>Mono 16-bit PCM samples of a rendered sound, as a backend plays them.</summary>
public sealed class AudioClipData
{
    public AudioClipData(string name, short[] samples, int sampleRate)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public short[] Samples { get; }

    public int SampleRate { get; }

    public int Channels => 1;

    /// <summary>Seconds at pitch 1.</summary>
    public float Duration => SampleRate <= 0 ? 0f : Samples.Length / (float)SampleRate;

    /// <summary>A backend may keep its own handle of the uploaded sound here.</summary>
    public object? BackendData { get; set; }
}
