using System.Numerics;

namespace Engine;

/// <summary>
/// Emits and moves particles (an array of <see cref="Particle"/> structs, no allocation per frame),
/// simulated once per frame after the updates by the <see cref="EffectsSystem"/>, on scaled time unless
/// <see cref="useUnscaledTime"/>. One cycle lasts <see cref="duration"/> seconds (repeated when
/// <see cref="loop"/>): particles come from <see cref="rateOverTime"/> and <see cref="bursts"/>, start
/// with lifetime, speed, size, rotation and colour drawn from the start ranges, fall with
/// <see cref="gravityModifier"/>, slow with <see cref="drag"/>, and take their colour and size over
/// life from the optional gradient and curve. The host draws <see cref="Particles"/> (see
/// <see cref="WorldPosition"/>, <see cref="CurrentSize"/>, <see cref="CurrentColor"/>) as <see cref="renderMesh"/>;
/// a system under a canvas (<see cref="IsOnCanvas"/>) is drawn by that canvas instead, in its units.
/// Play, Stop and Clear act on the child systems too unless asked not to.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    private const float Gravity = 9.81f;

    // Main
    public float duration = 5f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public MinMax startLifetime = new(5f);
    public MinMax startSpeed = new(5f);
    public MinMax startSize = new(1f);

    /// <summary>Per-axis start size (<see cref="startSize3"/>) instead of the uniform <see cref="startSize"/>.</summary>
    public bool startSize3D;
    public Vector3 startSize3 = Vector3.One;

    /// <summary>Euler degrees about Z (billboards) or all axes with <see cref="randomRotation3D"/>.</summary>
    public MinMax startRotation = new(0f);
    public bool randomRotation3D;
    public MinMax angularSpeed = new(0f);
    public Color startColor = Color.White;

    /// <summary>With <see cref="randomBetweenColors"/>, each particle picks a colour between <see cref="startColor"/> and this.</summary>
    public Color startColor2 = Color.White;
    public bool randomBetweenColors;
    public float gravityModifier;

    /// <summary>Fraction of the velocity lost per second.</summary>
    public float drag;
    public ParticleSimulationSpace simulationSpace = ParticleSimulationSpace.Local;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    public ParticleStopAction stopAction = ParticleStopAction.None;

    // Emission
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();

    // Shape
    public ParticleShapeType shape = ParticleShapeType.Cone;
    public float radius = 1f;

    /// <summary>Cone half-angle in degrees.</summary>
    public float angle = 25f;
    public Vector3 boxSize = Vector3.One;

    /// <summary>Emit from the shape's surface only (spheres, circles).</summary>
    public bool emitFromEdge;

    // Over lifetime
    public Gradient? colorOverLifetime;
    public Curve? sizeOverLifetime;

    // Renderer
    public ParticleMesh renderMesh = ParticleMesh.Billboard;

    /// <summary>Mirrors the drawn particles per axis (1 flips; 0 keeps).</summary>
    public Vector3 renderFlip;
    public bool rendererEnabled = true;

    [NonSerialized]
    private Particle[] m_particles = Array.Empty<Particle>();

    [NonSerialized]
    private int m_count;

    [NonSerialized]
    private bool m_playing;

    [NonSerialized]
    private bool m_emitting;

    [NonSerialized]
    private bool m_paused;

    [NonSerialized]
    private float m_time;

    [NonSerialized]
    private float m_delayLeft;

    [NonSerialized]
    private double m_rateAccumulator;

    [NonSerialized]
    private float m_emitCursor;

    [NonSerialized]
    private int[] m_burstsDone = Array.Empty<int>();

    [NonSerialized]
    private Rand? m_rand;

    [NonSerialized]
    private bool m_stopActionPending;

    [NonSerialized]
    private bool m_onCanvas;

    // The hierarchy version m_onCanvas was found at; it is looked up again after any re-parenting.
    [NonSerialized]
    private int m_onCanvasVersion = -1;

    internal int SystemIndex { get; set; } = -1;

    /// <summary>The live particles, for drawing or reading.</summary>
    public ReadOnlySpan<Particle> Particles => new(m_particles, 0, m_count);

    public int ParticleCount => m_count;

    /// <summary>Playing: emitting, or stopped from emitting while particles are still alive.</summary>
    public bool IsPlaying => m_playing && !m_paused;

    public bool IsEmitting => m_playing && m_emitting && !m_paused;

    public bool IsPaused => m_paused;

    public bool IsStopped => !m_playing && m_count == 0;

    /// <summary>Has live particles or is still emitting.</summary>
    public bool IsRunning => m_count > 0 || (m_playing && m_emitting);

    /// <summary>
    /// A canvas holds this system (on its object or above): the canvas draws it in its sibling order, in canvas
    /// units, and the 3D pass leaves it out.
    /// </summary>
    public bool IsOnCanvas
    {
        get
        {
            var version = Transform.HierarchyVersion;
            if (version != m_onCanvasVersion)
            {
                m_onCanvasVersion = version;
                m_onCanvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true) != null;
            }

            return m_onCanvas;
        }
    }

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => m_time;

    /// <summary>The generator of this system; set a seed for repeatable effects.</summary>
    public Rand Random => m_rand ??= new Rand((int)(SceneObject.World?.GetSystem<EffectsSystem>().NextSeed() ?? 1u));

    public void Play(bool withChildren = true)
    {
        PlayOne();
        if (withChildren)
        {
            ForChildren(Transform, ChildOperation.Play);
        }
    }

    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting)
    {
        StopOne(behavior);
        if (withChildren)
        {
            ForChildren(Transform, behavior == ParticleStopBehavior.StopEmitting ? ChildOperation.Stop : ChildOperation.StopAndClear);
        }
    }

    public void Pause(bool withChildren = true)
    {
        m_paused = true;
        if (withChildren)
        {
            ForChildren(Transform, ChildOperation.Pause);
        }
    }

    public void Clear(bool withChildren = true)
    {
        m_count = 0;
        if (withChildren)
        {
            ForChildren(Transform, ChildOperation.Clear);
        }
    }

    /// <summary>Back to the start of the cycle with no particles (stays playing if it was).</summary>
    public void Restart()
    {
        m_count = 0;
        m_time = 0f;
        m_delayLeft = startDelay;
        m_rateAccumulator = 0;
        Array.Clear(m_burstsDone);
    }

    /// <summary>
    /// Fast-forwards by <paramref name="seconds"/> (after a restart when <paramref name="restart"/>) in small
    /// steps and leaves the system paused, as an editor preview does.
    /// </summary>
    public void Simulate(float seconds, bool withChildren = true, bool restart = true)
    {
        if (restart)
        {
            Restart();
        }

        m_playing = true;
        m_emitting = true;
        m_paused = false;
        const float step = 1f / 30f;
        var left = seconds;
        while (left > 0f)
        {
            var dt = MathF.Min(step, left);
            Advance(dt);
            left -= dt;
        }

        m_paused = true;
        if (withChildren)
        {
            for (var i = 0; i < Transform.ChildCount; i++)
            {
                foreach (var child in Transform.GetChild(i).SceneObject.Components)
                {
                    if (child is ParticleSystem system)
                    {
                        system.Simulate(seconds, true, restart);
                    }
                }
            }
        }
    }

    /// <summary>Emits particles now from the shape with the start values (also while stopped).</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Spawn(out var index))
            {
                return;
            }

            Initialise(ref m_particles[index], default, false);
        }
    }

    public void Emit(in EmitParams parameters, int count)
    {
        for (var i = 0; i < count; i++)
        {
            if (!Spawn(out var index))
            {
                return;
            }

            Initialise(ref m_particles[index], parameters, true);
        }
    }

    /// <summary>Copies up to <paramref name="destination"/>'s length of live particles; returns how many.</summary>
    public int GetParticles(Span<Particle> destination)
    {
        var n = Math.Min(destination.Length, m_count);
        new ReadOnlySpan<Particle>(m_particles, 0, n).CopyTo(destination);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="source"/> (capped at <see cref="maxParticles"/>).</summary>
    public void SetParticles(ReadOnlySpan<Particle> source, int count = -1)
    {
        var n = count < 0 ? source.Length : Math.Min(count, source.Length);
        n = Math.Min(n, Math.Max(0, maxParticles));
        EnsureCapacity(n);
        source[..n].CopyTo(m_particles);
        m_count = n;
    }

    /// <summary>A particle's world position (local-space particles follow the object).</summary>
    public Vector3 WorldPosition(in Particle particle) =>
        simulationSpace == ParticleSimulationSpace.World ? particle.position : Transform.TransformPoint(particle.position);

    /// <summary>Its size now: start size times the size-over-lifetime curve.</summary>
    public Vector3 CurrentSize(in Particle particle) =>
        sizeOverLifetime == null ? particle.startSize : particle.startSize * sizeOverLifetime.Evaluate(particle.Age01);

    /// <summary>Its colour now: start colour times the colour-over-lifetime gradient.</summary>
    public Color CurrentColor(in Particle particle) =>
        colorOverLifetime == null ? particle.startColor : particle.startColor * colorOverLifetime.Evaluate(particle.Age01);

    /// <summary>Its rotation in world space.</summary>
    public Quaternion CurrentRotation(in Particle particle)
    {
        var local = MathX.Euler(particle.rotation);
        return simulationSpace == ParticleSimulationSpace.World ? local : Transform.Rotation * local;
    }

    /// <summary>With <see cref="playOnAwake"/>, every enabling (such as a pooled effect coming back) starts afresh.</summary>
    protected override void OnEnable()
    {
        SceneObject.World?.GetSystem<EffectsSystem>().Add(this);
        if (playOnAwake)
        {
            m_count = 0;
            m_playing = false;
            m_paused = false;
            PlayOne();
        }
    }

    protected override void OnDisable() => SceneObject.World?.FindSystem<EffectsSystem>()?.Remove(this);

    internal void Step(float scaledDelta, float unscaledDelta)
    {
        if (m_paused)
        {
            return;
        }

        Advance(useUnscaledTime ? unscaledDelta : scaledDelta);
        if (m_stopActionPending && m_count == 0 && !(m_playing && m_emitting))
        {
            m_stopActionPending = false;
            m_playing = false;
            RunStopAction();
        }
    }

    private void PlayOne()
    {
        if (m_paused)
        {
            m_paused = false;
            return;
        }

        if (m_playing && m_emitting)
        {
            return;
        }

        m_playing = true;
        m_emitting = true;
        m_stopActionPending = true;
        m_time = 0f;
        m_delayLeft = startDelay;
        m_rateAccumulator = 0;
        if (m_burstsDone.Length != bursts.Count)
        {
            m_burstsDone = new int[bursts.Count];
        }

        Array.Clear(m_burstsDone);
    }

    private void StopOne(ParticleStopBehavior behavior)
    {
        m_emitting = false;
        m_paused = false;
        if (behavior == ParticleStopBehavior.StopEmittingAndClear)
        {
            m_count = 0;
        }

        if (m_count == 0)
        {
            m_playing = false;
        }
    }

    private void Advance(float dt)
    {
        if (dt <= 0f)
        {
            return;
        }

        UpdateParticles(dt);
        if (!m_playing || !m_emitting)
        {
            if (m_count == 0)
            {
                m_playing = false;
            }

            return;
        }

        if (m_delayLeft > 0f)
        {
            m_delayLeft -= dt;
            if (m_delayLeft > 0f)
            {
                return;
            }

            dt = -m_delayLeft;
            m_delayLeft = 0f;
        }

        var cycle = MathF.Max(duration, 0.0001f);
        m_emitCursor = m_time;
        var to = m_time + dt;
        while (true)
        {
            EmitBetween(MathF.Min(to, cycle));
            if (to < cycle)
            {
                m_time = to;
                return;
            }

            if (!loop)
            {
                m_time = cycle;
                m_emitting = false;
                return;
            }

            to -= cycle;
            m_emitCursor = 0f;
            Array.Clear(m_burstsDone);
            if (to <= 0f)
            {
                m_time = 0f;
                return;
            }
        }
    }

    private void EmitBetween(float to)
    {
        m_rateAccumulator += rateOverTime * (double)(to - m_emitCursor);
        m_emitCursor = to;
        if (m_rateAccumulator >= 1)
        {
            var n = (int)m_rateAccumulator;
            m_rateAccumulator -= n;
            Emit(n);
        }

        if (m_burstsDone.Length != bursts.Count)
        {
            m_burstsDone = new int[bursts.Count];
        }

        for (var i = 0; i < bursts.Count; i++)
        {
            var burst = bursts[i];
            var cycles = Math.Max(1, burst.cycles);
            while (m_burstsDone[i] < cycles)
            {
                var at = burst.time + m_burstsDone[i] * MathF.Max(burst.interval, 0f);
                if (at > to)
                {
                    break;
                }

                m_burstsDone[i]++;
                var count = burst.minCount == burst.maxCount ? burst.minCount : Random.NextInt(Math.Min(burst.minCount, burst.maxCount), Math.Max(burst.minCount, burst.maxCount) + 1);
                Emit(count);
            }
        }
    }

    private void UpdateParticles(float dt)
    {
        if (m_count == 0)
        {
            return;
        }

        var gravity = new Vector3(0f, -Gravity * gravityModifier * dt, 0f);
        if (simulationSpace == ParticleSimulationSpace.Local && gravityModifier != 0f)
        {
            gravity = Transform.InverseTransformDirection(gravity);
        }

        var damping = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        var i = 0;
        while (i < m_count)
        {
            ref var p = ref m_particles[i];
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                m_particles[i] = m_particles[m_count - 1];
                m_count--;
                continue;
            }

            p.velocity = (p.velocity + gravity) * damping;
            p.position += p.velocity * dt;
            p.rotation += p.angularVelocity * dt;
            i++;
        }
    }

    private bool Spawn(out int index)
    {
        if (m_count >= maxParticles)
        {
            index = -1;
            return false;
        }

        EnsureCapacity(m_count + 1);
        index = m_count++;
        return true;
    }

    private void EnsureCapacity(int needed)
    {
        if (m_particles.Length >= needed)
        {
            return;
        }

        var capacity = Math.Max(needed, Math.Max(16, m_particles.Length * 2));
        capacity = Math.Min(capacity, Math.Max(needed, maxParticles));
        Array.Resize(ref m_particles, capacity);
    }

    private void Initialise(ref Particle p, in EmitParams overrides, bool hasOverrides)
    {
        var rand = Random;
        ShapePoint(rand, out var localPosition, out var localDirection);
        var lifetime = hasOverrides && overrides.HasLifetime ? overrides.startLifetime : startLifetime.Pick(rand);
        var velocity = localDirection * startSpeed.Pick(rand);
        var position = localPosition;
        if (simulationSpace == ParticleSimulationSpace.World)
        {
            position = Transform.TransformPoint(localPosition);
            velocity = Transform.TransformDirection(velocity);
        }

        p.position = hasOverrides && overrides.HasPosition ? overrides.position : position;
        p.velocity = hasOverrides && overrides.HasVelocity ? overrides.velocity : velocity;
        p.startLifetime = MathF.Max(lifetime, 0.0001f);
        p.remainingLifetime = p.startLifetime;
        if (hasOverrides && overrides.HasSize)
        {
            p.startSize = overrides.startSize3D;
        }
        else
        {
            p.startSize = startSize3D ? startSize3 : new Vector3(startSize.Pick(rand));
        }

        if (hasOverrides && overrides.HasRotation)
        {
            p.rotation = overrides.rotation3D;
        }
        else
        {
            p.rotation = randomRotation3D
                ? new Vector3(startRotation.Pick(rand), startRotation.Pick(rand), startRotation.Pick(rand))
                : new Vector3(0f, 0f, startRotation.Pick(rand));
        }

        var spin = angularSpeed.Pick(rand);
        p.angularVelocity = randomRotation3D ? rand.NextOnUnitSphere() * spin : new Vector3(0f, 0f, spin);
        p.startColor = hasOverrides && overrides.HasColor ? overrides.startColor
            : randomBetweenColors ? Color.LerpUnclamped(startColor, startColor2, rand.NextFloat()) : startColor;
        p.randomSeed = (uint)rand.NextInt(0, int.MaxValue);
    }

    private void ShapePoint(Rand rand, out Vector3 position, out Vector3 direction)
    {
        switch (shape)
        {
            case ParticleShapeType.Sphere:
            case ParticleShapeType.Hemisphere:
            {
                var d = rand.NextOnUnitSphere();
                if (shape == ParticleShapeType.Hemisphere && d.Z < 0f)
                {
                    d.Z = -d.Z;
                }

                direction = d;
                position = d * (emitFromEdge ? radius : radius * MathF.Cbrt(rand.NextFloat()));
                return;
            }

            case ParticleShapeType.Circle:
            {
                var a = rand.NextFloat() * MathF.Tau;
                var d = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                direction = d;
                position = d * (emitFromEdge ? radius : radius * MathF.Sqrt(rand.NextFloat()));
                return;
            }

            case ParticleShapeType.Box:
                position = new Vector3((rand.NextFloat() - 0.5f) * boxSize.X, (rand.NextFloat() - 0.5f) * boxSize.Y, (rand.NextFloat() - 0.5f) * boxSize.Z);
                direction = Vector3.UnitZ;
                return;
            case ParticleShapeType.Cone:
            {
                var a = rand.NextFloat() * MathF.Tau;
                var r = MathF.Sqrt(rand.NextFloat());
                var spread = MathF.Tan(Math.Clamp(angle, 0f, 89.9f) * MathF.PI / 180f);
                var onDisc = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
                position = onDisc * radius;
                direction = Vector3.Normalize(new Vector3(onDisc.X * spread, onDisc.Y * spread, 1f));
                return;
            }

            default:
                position = Vector3.Zero;
                direction = Vector3.UnitZ;
                return;
        }
    }

    private void RunStopAction()
    {
        switch (stopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(SceneObject);
                break;
        }
    }

    private static void ForChildren(Transform parent, ChildOperation operation)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.SceneObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is not ParticleSystem system)
                {
                    continue;
                }

                switch (operation)
                {
                    case ChildOperation.Play:
                        system.PlayOne();
                        break;
                    case ChildOperation.Stop:
                        system.StopOne(ParticleStopBehavior.StopEmitting);
                        break;
                    case ChildOperation.StopAndClear:
                        system.StopOne(ParticleStopBehavior.StopEmittingAndClear);
                        break;
                    case ChildOperation.Pause:
                        system.m_paused = true;
                        break;
                    default:
                        system.m_count = 0;
                        break;
                }
            }

            ForChildren(child, operation);
        }
    }

    private enum ChildOperation
    {
        Play,
        Stop,
        StopAndClear,
        Pause,
        Clear,
    }
}
