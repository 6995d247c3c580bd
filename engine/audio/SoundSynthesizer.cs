/*
 * Computes a sound sample by sample from its description. Render wraps the result of RenderSamples
 * in a clip; RenderSamples first forces the main parameters into usable ranges, then for each
 * sample advances a phase, reads the wave at it, mixes in noise and applies the envelope. Random
 * numbers come from one generator in a fixed order, so an added or moved draw changes the samples
 * of noisy sounds.
 */
namespace Engine;

/// <summary>Renders a <see cref="SoundDescription"/> to mono 16-bit PCM; the same description always gives the same samples.</summary>
public static class SoundSynthesizer
{
    public const int DefaultSampleRate = 22050;

    /// <summary>Longest sound rendered; longer descriptions are cut (a loop repeats the short one).</summary>
    public const float MaxDuration = 10f;

    public static AudioClipData Render(SoundDescription sound, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(sound);
        return new AudioClipData(sound.name, RenderSamples(sound, sampleRate), sampleRate);
    }

    public static short[] RenderSamples(SoundDescription sound, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        }

        var duration = Math.Clamp(Finite(sound.duration), 0f, MaxDuration);
        // Truncates: 0.2 s at 22050 Hz gives 4410 samples, and anything shorter than one sample
        // gives an empty array.
        var count = (int)(duration * sampleRate);
        var samples = new short[count];
        if (count == 0)
        {
            return samples;
        }

        var rand = new Rand(sound.seed);
        // At least 1 Hz, so the ratio f1 / f0 is defined and positive for the sweep.
        var f0 = MathF.Max(1f, Finite(sound.frequencyStart));
        var f1 = MathF.Max(1f, Finite(sound.frequencyEnd));
        var volume = Math.Clamp(Finite(sound.volume), 0f, 1f);
        var noiseMix = Math.Clamp(Finite(sound.noise), 0f, 1f);
        var duty = Math.Clamp(Finite(sound.duty), 0.01f, 0.99f);
        var attack = MathF.Max(0f, Finite(sound.attack));
        var decay = MathF.Max(0f, Finite(sound.decay));
        var phase = 0.0;
        var held = rand.NextFloat() * 2f - 1f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)sampleRate;
            var u = t / duration;
            // Equal times give equal ratios: from 440 to 880 Hz the midpoint is about 622 Hz, not
            // 660.
            var frequency = f0 * MathF.Pow(f1 / f0, u);
            if (sound.vibratoDepth != 0f)
            {
                frequency *= 1f + sound.vibratoDepth * MathF.Sin(MathF.Tau * sound.vibratoRate * t);
            }

            var before = phase;
            phase += frequency / sampleRate;
            // The phase counts whole periods, so a new integer part means a new period and a new
            // held value.
            if (Math.Floor(phase) != Math.Floor(before))
            {
                held = rand.NextFloat() * 2f - 1f;
            }

            var p = (float)(phase - Math.Floor(phase));
            var value = sound.wave switch
            {
                SoundWave.Square => p < duty ? 1f : -1f,
                SoundWave.Saw => 2f * p - 1f,
                SoundWave.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
                SoundWave.Noise => held,
                _ => MathF.Sin(MathF.Tau * p),
            };

            if (noiseMix > 0f)
            {
                value = value * (1f - noiseMix) + (rand.NextFloat() * 2f - 1f) * noiseMix;
            }

            var envelope = 1f;
            if (attack > 0f && t < attack)
            {
                envelope = t / attack;
            }

            if (sound.tremoloDepth > 0f)
            {
                // A depth of 0.4 swings the level between 1 and 0.6.
                envelope *= 1f - Math.Clamp(sound.tremoloDepth, 0f, 1f) * (0.5f + 0.5f * MathF.Sin(MathF.Tau * sound.tremoloRate * t));
            }

            var left = duration - t;
            if (decay > 0f && left < decay)
            {
                // Multiplies, so attack and decay may overlap in a short sound.
                envelope *= left / decay;
            }

            samples[i] = (short)Math.Clamp(value * envelope * volume * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return samples;
    }

    /// <summary>
    /// Turns NaN and infinities into 0, which the callers then clamp; a NaN duration thus renders
    /// no samples.
    /// </summary>
    private static float Finite(float value) => float.IsFinite(value) ? value : 0f;
}
