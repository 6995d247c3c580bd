using System.Numerics;
using Engine;

/// <summary>
/// The line beam: a line from the beam's object to the hit point (or <see cref="MaxLength"/> along its forward
/// axis on a miss), with a hit effect at the end and texture tiling that follows the length. The owning logic
/// places the object, sets <see cref="RaycastHit"/> and calls <see cref="UpdateLaserPos"/> every held frame.
/// </summary>
public sealed class Varno_Laser : Behaviour
{
    [Authored] public SceneObject? HitEffect;
    [Authored] public float HitOffset;
    [Authored] public bool useLaserRotation;
    [Authored] public float MaxLength = 50f;
    [Authored] public float MainTextureLength = 1f;
    [Authored] public float NoiseTextureLength = 1f;

    /// <summary>Main-texture tiling x and y, noise tiling x and y.</summary>
    public Vector4 Length = Vector4.One;

    public bool LaserSaver;
    public bool UpdateSaver;

    /// <summary>The hit of this frame; a miss has no collider.</summary>
    public RaycastHit RaycastHit;

    private LineRenderer? m_line;
    private ParticleSystem[] m_effects = Array.Empty<ParticleSystem>();
    private ParticleSystem[] m_hit = Array.Empty<ParticleSystem>();

    public LineRenderer? Laser => m_line;

    /// <summary>The noise tiling the hit-effect beams read.</summary>
    public Vector2 NoiseTiling { get; private set; } = Vector2.One;

    public float WidthMultiplier
    {
        get => m_line?.widthMultiplier ?? 0f;
        set
        {
            if (m_line != null)
            {
                m_line.widthMultiplier = value;
            }
        }
    }

    public bool IsShown => m_line != null && m_line.Enabled;

    public void EnablePrepare()
    {
        SetShown(true);
        UpdateSaver = false;
    }

    public void DisablePrepare()
    {
        SetShown(false);
        UpdateSaver = true;
        foreach (var effect in m_effects)
        {
            if (effect.IsPlaying)
            {
                effect.Stop();
            }
        }
    }

    public void UpdateLaserPos()
    {
        foreach (var effect in m_effects)
        {
            if (!effect.IsPlaying)
            {
                effect.Play();
            }
        }

        if (m_line != null)
        {
            m_line.textureScale = new Vector2(Length.X, Length.Y);
        }

        if (HitEffect != null)
        {
            NoiseTiling = new Vector2(Length.Z, Length.W);
        }

        if (UpdateSaver || m_line == null)
        {
            return;
        }

        var start = Transform.Position;
        m_line.PositionCount = 2;
        m_line.SetPosition(0, start);
        Vector3 end;
        if (RaycastHit.Collider != null)
        {
            end = RaycastHit.Point;
            if (HitEffect != null)
            {
                HitEffect.Transform.Position = end + (RaycastHit.Normal * HitOffset);
                if (useLaserRotation)
                {
                    HitEffect.Transform.Rotation = Transform.Rotation;
                }
                else
                {
                    HitEffect.Transform.LookAt(end + RaycastHit.Normal);
                }

                HitEffect.SetActive(true);
            }
        }
        else
        {
            end = start + (Transform.Forward * MaxLength);
            if (HitEffect != null)
            {
                HitEffect.Transform.Position = end;
                HitEffect.SetActive(false);
            }
        }

        m_line.SetPosition(1, end);
        var length = Vector3.Distance(start, end);
        Length.X = MainTextureLength * length;
        Length.Z = NoiseTextureLength * length;
        if (!m_line.Enabled && !LaserSaver)
        {
            LaserSaver = true;
            SetShown(true);
        }
    }

    protected override void OnCreated()
    {
        m_line = GetComponent<LineRenderer>();
        SetShown(false);
    }

    protected override void OnStart()
    {
        m_effects = GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        if (HitEffect != null)
        {
            m_hit = HitEffect.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        }
    }

    public int HitSystemCount => m_hit.Length;

    private void SetShown(bool shown)
    {
        if (m_line != null)
        {
            m_line.Enabled = shown;
        }
    }
}
