using System.Collections;
using Engine;
using Korvalet;

/// <summary>The win burst: each particle system in turn, 0.2 s of scaled time apart.</summary>
public sealed class WinParticles : Singleton<WinParticles>
{
    public const float STAGGER = 0.2f;

    [Authored] public ParticleSystem[] particles = Array.Empty<ParticleSystem>();

    public void Play() => StartRoutine(PlayRoutine());

    private IEnumerator PlayRoutine()
    {
        foreach (var system in particles)
        {
            system?.Play();
            yield return Wait.Seconds(STAGGER);
        }
    }
}
