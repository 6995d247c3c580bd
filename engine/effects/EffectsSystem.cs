namespace Engine;

/// <summary>
/// Simulates the enabled particle systems once per frame after the updates, routines, tweens and
/// animators, and keeps the lists the host draws from: <see cref="ParticleSystems"/>,
/// <see cref="LineRenderers"/> and <see cref="TextMeshes"/> (enabled components on active objects, in
/// the order they were enabled).
/// </summary>
public sealed class EffectsSystem : WorldSystem
{
    private readonly List<ParticleSystem> m_particles = new();
    private readonly List<LineRenderer> m_lines = new();
    private readonly List<TextMesh> m_texts = new();
    private uint m_seed = 0x9E3779B9u;

    public override int Order => 120;

    public IReadOnlyList<ParticleSystem> ParticleSystems => m_particles;

    public IReadOnlyList<LineRenderer> LineRenderers => m_lines;

    public IReadOnlyList<TextMesh> TextMeshes => m_texts;

    /// <summary>Live particles over all systems.</summary>
    public int TotalParticleCount
    {
        get
        {
            var total = 0;
            for (var i = 0; i < m_particles.Count; i++)
            {
                total += m_particles[i].ParticleCount;
            }

            return total;
        }
    }

    internal uint NextSeed()
    {
        m_seed = m_seed * 1664525u + 1013904223u;
        return m_seed >> 1;
    }

    internal void Add(ParticleSystem system) => AddOnce(m_particles, system);

    internal void Remove(ParticleSystem system) => m_particles.Remove(system);

    internal void Add(LineRenderer line) => AddOnce(m_lines, line);

    internal void Remove(LineRenderer line) => m_lines.Remove(line);

    internal void Add(TextMesh text) => AddOnce(m_texts, text);

    internal void Remove(TextMesh text) => m_texts.Remove(text);

    protected internal override void OnAfterUpdate()
    {
        var time = World.Time;
        for (var i = m_particles.Count - 1; i >= 0; i--)
        {
            if (i >= m_particles.Count)
            {
                continue;
            }

            var system = m_particles[i];
            try
            {
                system.Step(time.DeltaTime, time.UnscaledDeltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Particle system on '{system.SceneObject.Name}' failed");
            }
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
