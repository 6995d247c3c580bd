using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// One pooled half of a pawn the laser cut in two. It lies about for 6 s of scaled time, dissolves over the next
/// 2 s and goes back to the pool it was taken from; in the lobby it goes back at once. A half whose pool was
/// destroyed since (a skin change) is destroyed instead of lingering.
/// </summary>
public sealed class HalfCorpse : Behaviour
{
    public const float DISSOLVE_START = 6f;
    public const float DISSOLVE_END = 8f;

    [Authored] public bool IsBottom;
    [Authored] public CorpseType CorpseType;
    [Authored] public Rigidbody? Hips;
    [Authored] public Rigidbody[] AllRigidbodies = Array.Empty<Rigidbody>();

    /// <summary>The main renderer; the dissolve goes to every renderer of the half.</summary>
    [Authored] public MeshRenderer? MeshRenderer;

    private readonly MaterialPropertyBlock m_block = new();
    private MeshRenderer[] m_renderers = Array.Empty<MeshRenderer>();
    private SceneObject? m_source;
    private float m_timer;
    private float m_dissolve = -1f;

    public float Timer => m_timer;

    public float Dissolve => m_dissolve;

    /// <summary>The template this half came from; it goes back to that pool.</summary>
    public SceneObject? Source => m_source;

    /// <summary>A half from <paramref name="template"/>'s pool (made on first use) at the pose, whole and at rest; none without a template.</summary>
    public static HalfCorpse? Take(SceneObject? template, Vector3 position, Quaternion rotation)
    {
        if (template == null)
        {
            return null;
        }

        // The crowd pools the equipped skin's halves; a skin changed during a level has none yet.
        MasterPool.RegisterObject(template, false, CrowdManager.HALF_CORPSE_POOL_SIZE);
        var instance = MasterPool.SpawnObject(template, position, rotation);
        var half = instance.GetComponent<HalfCorpse>();
        if (half == null)
        {
            Log.Error($"The half-corpse template '{template.Name}' has no HalfCorpse component");
            MasterPool.ReturnObject(template, instance, disableObject: true);
            return null;
        }

        half.m_source = template;
        half.OnTaken();
        return half;
    }

    public void ResetVelocities()
    {
        foreach (var body in AllRigidbodies)
        {
            if (body != null)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>Back to the pool it was taken from; the kill zones call it too.</summary>
    public void Unspawn()
    {
        if (m_source != null)
        {
            MasterPool.ReturnObject(m_source, SceneObject, disableObject: true);
        }

        // No pool took it back (its pool is gone, or it was never pooled).
        if (SceneObject.ActiveSelf)
        {
            EngineObject.Destroy(SceneObject);
        }
    }

    protected override void OnCreated() => m_renderers = GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    protected override void OnUpdate()
    {
        if (SingletonHelper.Get<QGameManager>()?.State == QEGameState.LOBBY)
        {
            Unspawn();
            return;
        }

        if (m_timer >= DISSOLVE_START)
        {
            SetDissolve(1f - ((m_timer - DISSOLVE_START) / (DISSOLVE_END - DISSOLVE_START)));
            if (m_timer >= DISSOLVE_END)
            {
                Unspawn();
                return;
            }
        }

        m_timer += Time.DeltaTime;
    }

    private void OnTaken()
    {
        m_timer = 0f;
        if (Hips != null)
        {
            Hips.Velocity = Vector3.Zero;
        }

        m_dissolve = -1f;
        SetDissolve(1f);
    }

    private void SetDissolve(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == m_dissolve)
        {
            return;
        }

        m_dissolve = value;
        m_block.SetFloat(ShaderProperties.Dissolve, value);
        foreach (var renderer in m_renderers)
        {
            renderer.SetPropertyBlock(m_block);
        }
    }
}
