/*
 * Splits the beam's work over two paths: UpdateLaserPos works out the geometry from RaycastHit and
 * the object's transform, while OnUpdate only moves the dissolve timer, so the beam goes on fading
 * after geometry updates stop. EnablePrepare and DisablePrepare pick the timer's direction through
 * startDissovle. A caller sets RaycastHit before UpdateLaserPos, and calls EnablePrepare first on
 * a new press, because that requests the snap that keeps the trailing points from sweeping in from
 * the previous beam. Until OnStart has fetched the material and particle system, UpdateLaserPos
 * returns at once.
 */
using System.Numerics;
using Engine;

/// <summary>
/// The glowing beam: a "Beam" material from the muzzle to the end point (its "_StartPoint", "_EndPoint",
/// "_Distance", "_Scale" and "_Dissolve"), a strip of particles along it when the object has a particle
/// system, and an aura line that bends towards where the beam ended last frame. The end trails the aim by
/// <see cref="laserRigidity"/>; releasing dissolves the beam over 0.2 s.
/// </summary>
public sealed class Varno_Laser2 : Behaviour
{

    /// <summary>
    /// Half the length of one segment; it must be above zero because CountFor divides by it. The
    /// material receives it only in OnStart, so a later change alters the segments but not
    /// "_Scale".
    /// </summary>
    [Authored] public float laserScale = 1f;
    [Authored] public float laserRigidity;
    [Authored] public Color laserColor = Color.White;
    [Authored] public SceneObject? HitEffect;
    [Authored] public SceneObject? FlashEffect;
    [Authored] public float HitOffset;
    [Authored] public LineRenderer? Aura;
    [Authored] public float MaxLength = 50f;

    public RaycastHit RaycastHit;

    private ParticleSystem? laserPS;
    private MeshRenderer? m_renderer;
    private Material? laserMat;
    private ParticleSystem[] Flash = Array.Empty<ParticleSystem>();
    private ParticleSystem[] Hit = Array.Empty<ParticleSystem>();
    private Particle[] particles = Array.Empty<Particle>();
    private Vector3[] particlesPositions = Array.Empty<Vector3>();
    private int particleCount;
    /// <summary>
    /// Kept within 0 (whole) and 1; the beam is already invisible from 0.2 up.
    /// </summary>
    private float dissovleTimer;
    private bool startDissovle;
    /// <summary>
    /// Raised by EnablePrepare and consumed at the end of the next full UpdateLaserPos, so the snap
    /// lasts for one update.
    /// </summary>
    private bool shallInstantRefresh;
    private Vector3 currentStartPoint;
    private Vector3 currentEndPoint;
    private Vector3 lastStartPoint;
    private Vector3 lastEndPoint;

    public int ParticleCount => particleCount;

    public float DissolveTimer => dissovleTimer;

    public bool IsDissolving => startDissovle;

    public Vector3 CurrentEndPoint => currentEndPoint;

    public Vector3 LastEndPoint => lastEndPoint;

    public Material? LaserMaterial => laserMat;

    /// <summary>Segments of 2 × <see cref="laserScale"/> covering <paramref name="length"/>: rounded half to even, plus one for a remainder.</summary>
    public static int CountFor(float length, float laserScale)
    {
        // The result is a ceiling: with scale 1, length 5 gives 2.5, rounds to 2 and becomes 3,
        // while length 7 gives 3.5, rounds to 4 and stays 4. Length 0 gives no segments.
        var exact = length / (2f * laserScale);
        var count = (int)MathF.Round(exact, MidpointRounding.ToEven);
        return exact > count ? count + 1 : count;
    }

    public void EnablePrepare()
    {
        // Only a beam that was released needs the snap; repeated calls while it is held leave the
        // trailing motion alone.
        if (startDissovle)
        {
            shallInstantRefresh = true;
        }

        startDissovle = false;
    }

    public void DisablePrepare()
    {
        if (startDissovle)
        {
            return;
        }

        // The aura has no dissolve here, so it goes at once while the beam fades. BuildParticles
        // enables it again, so an UpdateLaserPos after release would bring it back.
        if (Aura != null)
        {
            Aura.Enabled = false;
        }

        startDissovle = true;
        if (Flash.Length > 0 && Hit.Length > 0)
        {
            StopAll(Flash);
            StopAll(Hit);
        }
    }

    public void UpdateLaserPos()
    {
        if (laserMat == null && laserPS == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        currentStartPoint = Transform.Position;
        laserMat?.SetVector(ShaderProperties.StartPointName, ToVector4(currentStartPoint));
        var hasHit = RaycastHit.Collider != null;
        currentEndPoint = hasHit ? RaycastHit.Point : currentStartPoint + (Transform.Forward * MaxLength);
        // On a hit the ray's own distance is used, which matches the drawn beam only if the ray
        // began at this object's position.
        var length = hasHit ? RaycastHit.Distance : Vector3.Distance(currentStartPoint, currentEndPoint);
        particleCount = CountFor(length, laserScale);
        BuildParticles();
        laserMat?.SetFloat(ShaderProperties.DistanceName, length);
        laserMat?.SetVector(ShaderProperties.EndPointName, ToVector4(currentEndPoint));
        // The material's "_EndPoint" already holds the exact end; from here on the hit effect uses
        // the trailing one.
        lastEndPoint = Follow(lastEndPoint, currentEndPoint, dt);
        if (hasHit)
        {
            if (HitEffect != null)
            {
                HitEffect.Transform.Position = lastEndPoint + (RaycastHit.Normal * HitOffset);
                HitEffect.Transform.LookAt(lastEndPoint);
            }

            PlayAll(Hit);
            PlayAll(Flash);
        }
        else
        {
            if (HitEffect != null)
            {
                HitEffect.Transform.Position = lastEndPoint;
            }

            StopAll(Hit);
        }

        lastStartPoint = Follow(lastStartPoint, currentStartPoint, dt);
        if (laserMat != null)
        {
            laserMat.SetVector("_LastStartPoint", ToVector4(lastStartPoint));
            laserMat.SetVector("_LastEndPoint", ToVector4(lastEndPoint));
        }

        shallInstantRefresh = false;
    }

    protected override void OnStart()
    {
        laserPS = GetComponent<ParticleSystem>();
        m_renderer = GetComponent<MeshRenderer>();
        laserMat = m_renderer?.Material;
        laserMat?.SetFloat(ShaderProperties.ScaleName, laserScale);
        if (FlashEffect != null)
        {
            Flash = FlashEffect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }

        if (HitEffect != null)
        {
            Hit = HitEffect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }

        // Hidden until the first held frame.
        dissovleTimer = 1f;
        // Starting as released makes the first EnablePrepare request a snap, so the trailing
        // points don't glide in from the world origin.
        startDissovle = true;
        ApplyDissolve();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        // Fades at 1 per second and returns at 5 per second: after a long release the timer falls
        // from 1 to 0.2 in 0.16 s, when the beam starts to show, and is whole at 0.2 s.
        dissovleTimer = startDissovle ? MathF.Min(1f, dissovleTimer + dt) : MathF.Max(0f, dissovleTimer - (5f * dt));
        ApplyDissolve();
    }

    private void ApplyDissolve()
    {
        // The host's dissolve reads 1 as whole: the beam is whole at timer 0 and gone from 0.2 s on.
        var dissolve = 5f * dissovleTimer;
        laserMat?.SetFloat(ShaderProperties.DissolveName, Math.Clamp(1f - dissolve, 0f, 1f));
        if (m_renderer != null)
        {
            m_renderer.Enabled = dissolve < 1f;
        }
    }

    /// <summary>
    /// Rigidity 0 means no lag, not a frozen point. Otherwise rigidity 10 at a 0.02 s step covers
    /// 0.2 of the remaining gap, and the clamp prevents overshoot on long frames.
    /// </summary>
    private Vector3 Follow(Vector3 from, Vector3 to, float dt) =>
        shallInstantRefresh || laserRigidity == 0f ? to : Vector3.Lerp(from, to, Math.Clamp(laserRigidity * dt, 0f, 1f));

    /// <summary>Built before the end point follows, so the aura bends towards last frame's end.</summary>
    private void BuildParticles()
    {
        // The two buffers grow together and never shrink, so entries past particleCount are stale;
        // both consumers below are therefore given the count.
        if (particles.Length < particleCount)
        {
            particles = new Particle[particleCount];
            particlesPositions = new Vector3[particleCount];
        }

        var bend = (lastEndPoint - lastStartPoint) - (currentEndPoint - currentStartPoint);
        var step = 2f * laserScale;
        for (var i = 0; i < particleCount; i++)
        {
            var local = new Vector3(0f, 0f, step * i);
            particles[i] = new Particle
            {
                position = local,
                startSize = new Vector3(0.001f, 0.001f, step),
                startColor = laserColor,
                startLifetime = 1f,
                remainingLifetime = 1f,
            };
            // The weight is g squared, so five points get 0, 0.0625, 0.25, 0.5625 and 1 of the
            // bend: the muzzle end stays put and the far end takes it all. A single point uses 0,
            // avoiding a division by zero.
            var g = particleCount > 1 ? i / (float)(particleCount - 1) : 0f;
            var offset = shallInstantRefresh ? bend : bend * (Math.Clamp(g, 0f, 1f) * g);
            particlesPositions[i] = Transform.TransformPoint(local) + offset;
        }

        laserPS?.SetParticles(particles, particleCount);
        if (Aura != null)
        {
            Aura.Enabled = true;
            Aura.SetPositions(new ReadOnlySpan<Vector3>(particlesPositions, 0, particleCount));
        }
    }

    private static Vector4 ToVector4(Vector3 v) => new(v.X, v.Y, v.Z, 0f);

    private static void PlayAll(ParticleSystem[] systems)
    {
        foreach (var system in systems)
        {
            if (!system.IsPlaying)
            {
                system.Play();
            }
        }
    }

    private static void StopAll(ParticleSystem[] systems)
    {
        foreach (var system in systems)
        {
            if (system.IsPlaying)
            {
                system.Stop();
            }
        }
    }
}
