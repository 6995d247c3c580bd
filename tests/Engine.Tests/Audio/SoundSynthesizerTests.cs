/*
 * Checks the samples SoundSynthesizer renders from a SoundDescription: their number, loudness,
 * envelope, pitch, and the treatment of unusable numbers. The tests need no engine world, as
 * rendering takes just a description and a sample rate. Low sample rates keep the arithmetic easy
 * to follow.
 */
using Engine;

namespace Engine.Tests.AudioPlayback;

public sealed class SoundSynthesizerTests
{
    [Theory]
    [InlineData(SoundWave.Sine)]
    [InlineData(SoundWave.Square)]
    [InlineData(SoundWave.Saw)]
    [InlineData(SoundWave.Triangle)]
    [InlineData(SoundWave.Noise)]
    public void RendersTheDurationAtTheSampleRate_WithinTheVolume(SoundWave wave)
    {
        var sound = new SoundDescription { wave = wave, duration = 0.5f, volume = 0.5f, frequencyStart = 300, frequencyEnd = 600 };
        var clip = SoundSynthesizer.Render(sound, 8000);
        Assert.Equal(4000, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Duration, 0.001f);
        // The cast to int matters: Math.Abs on a short throws for short.MinValue.
        var peak = clip.Samples.Max(s => Math.Abs((int)s));
        Assert.InRange(peak, 0.3 * short.MaxValue, 0.5 * short.MaxValue + 1);
        // Two renders must agree sample by sample, so the noise wave has to be repeatable as well.
        Assert.Equal(clip.Samples, SoundSynthesizer.RenderSamples(sound, 8000));
    }

    [Fact]
    public void Envelope_RisesFromAndFallsToSilence()
    {
        // A square wave at full volume has a constant magnitude, so the samples show the envelope
        // itself. At 1000 samples a second an index equals a millisecond: 50 is halfway up the 100
        // ms attack, and 999 has 1 of 200 ms of decay left, about 0.005.
        var sound = new SoundDescription { wave = SoundWave.Square, duration = 1f, attack = 0.1f, decay = 0.2f, volume = 1f, frequencyStart = 100, frequencyEnd = 100 };
        var samples = SoundSynthesizer.RenderSamples(sound, 1000);
        Assert.True(Math.Abs((int)samples[0]) < 100);
        Assert.InRange(Math.Abs((int)samples[50]), 0.45 * short.MaxValue, 0.55 * short.MaxValue);
        Assert.InRange(Math.Abs((int)samples[500]), short.MaxValue - 1, short.MaxValue);
        Assert.True(Math.Abs((int)samples[999]) < 0.01 * short.MaxValue);
    }

    [Fact]
    public void FrequencySweep_ChangesThePitch()
    {
        var sound = new SoundDescription { wave = SoundWave.Sine, duration = 1f, attack = 0f, decay = 0f, frequencyStart = 100, frequencyEnd = 400 };
        var samples = SoundSynthesizer.RenderSamples(sound, 8000);
        // A sine crosses zero twice per cycle, and each window lasts 0.25 s. 141 and 283 are 100 *
        // 4^0.25 and 100 * 4^0.75, a geometric sweep's pitch after one and three quarters. With
        // 10% slack that allows 45 to about 78 crossings, then about 127 to 220.
        Assert.InRange(Crossings(samples, 0, 2000), 2 * 100 * 0.25 * 0.9, 2 * 141 * 0.25 * 1.1);
        Assert.InRange(Crossings(samples, 6000, 8000), 2 * 283 * 0.25 * 0.9, 2 * 400 * 0.25 * 1.1);
    }

    [Fact]
    public void BadNumbers_GiveSilenceOrAShortClip_NotAFailure()
    {
        Assert.Empty(SoundSynthesizer.RenderSamples(new SoundDescription { duration = float.NaN }));
        Assert.Empty(SoundSynthesizer.RenderSamples(new SoundDescription { duration = -1f }));
        var huge = SoundSynthesizer.RenderSamples(new SoundDescription { duration = 1e9f, frequencyStart = float.PositiveInfinity, volume = 7f }, 100);
        // An excessive duration is cut to MaxDuration, while a sample rate of zero is refused with
        // an exception.
        Assert.Equal((int)(SoundSynthesizer.MaxDuration * 100), huge.Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundSynthesizer.RenderSamples(new SoundDescription(), 0));
    }

    private static int Crossings(short[] samples, int from, int to)
    {
        var count = 0;
        for (var i = from + 1; i < to; i++)
        {
            // Zero counts as positive, so a sample exactly at zero does not add a second crossing.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                count++;
            }
        }

        return count;
    }
}
