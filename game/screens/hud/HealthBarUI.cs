using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A mini-boss's pooled health bar: late every frame it floats 2 units above its owner's head and shows the
/// owner's share of life through "_Percent"; it goes back to the pawn effects' pool when the owner dies, is
/// gone or is switched off, or when the end camera is on.
/// </summary>
public sealed class HealthBarUI : Behaviour
{
    [Authored]
    private MeshRenderer? m_meshRenderer = null;

    private readonly MaterialPropertyBlock m_block = new();
    private float m_lastLife = -1f;

    public Pawn? OwnerPawn { get; set; }

    /// <summary>The owner's life share the bar last showed (1 full).</summary>
    public float ShownPercent { get; private set; } = 1f;

    public void Unspawn()
    {
        OwnerPawn = null;
        var template = PawnFXManager.Instance?.HealthBarUI;
        if (template != null)
        {
            MasterPool.ReturnObject(template, SceneObject, disableObject: true);
        }
        else
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        m_lastLife = -1f;
        ShownPercent = 1f;
    }

    protected override void OnLateUpdate()
    {
        var owner = OwnerPawn;
        var camera = SingletonHelper.Get<CameraController>();
        if (owner == null || !owner.SceneObject.ActiveInHierarchy || (camera != null && camera.IsEndGameCameraActive))
        {
            Unspawn();
            return;
        }

        var head = owner.HeadCollider != null ? owner.HeadCollider.Transform.Position : owner.Transform.Position;
        Transform.Position = head + new Vector3(0f, 2f, 0f);
        if (owner.Life != m_lastLife)
        {
            m_lastLife = owner.Life;
            ShownPercent = owner.MaxLife > 0f ? owner.Life / owner.MaxLife : 0f;
            if (m_meshRenderer != null)
            {
                m_block.SetFloat(ShaderProperties.Percent, ShownPercent);
                m_meshRenderer.SetPropertyBlock(m_block);
            }
        }

        if (owner.Life <= 0f)
        {
            Unspawn();
        }
    }
}
