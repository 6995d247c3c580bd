using System.Numerics;
using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// Pays every zombie kill on the spot and pops a rising label where it died: the per-kill reward (more for a
/// head shot) goes into the level's coin purse only while playing; the label shows in any state. The labels come
/// from circular rings of 20 per kind, children of this object (on a screen-space canvas, so placed in pixels).
/// Registered as the single instance when created.
/// </summary>
public sealed class PlusOneFXManager : Behaviour
{
    /// <summary>Labels in each ring.</summary>
    public const int POOL_SIZE = 20;

    /// <summary>How far above the head a head-shot label shows.</summary>
    public const float HEADSHOT_LIFT = 0.5f;

    [Authored] private SceneObject? m_fxTemplate = null;
    [Authored] private SceneObject? m_headShotFXTemplate = null;

    /// <summary>Kills reported, in any state (each shows its label).</summary>
    public int KillsShown { get; private set; }

    /// <summary>The label shown last, if any.</summary>
    public SceneObject? LastLabel { get; private set; }

    public void SpawnFXAtWorldPos(Vector3 pos, bool isHeadshot)
    {
        KillsShown++;
        ShowLabel(isHeadshot ? pos + new Vector3(0f, HEADSHOT_LIFT, 0f) : pos, isHeadshot ? m_headShotFXTemplate : m_fxTemplate);
        if (SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME)
        {
            return;
        }

        var reward = isHeadshot ? Dosage.DollarEarnedByHeadshot.GetValue() : Dosage.DollarEarnedByZombie.GetValue();
        SingletonHelper.Get<LevelManager>()?.AddZombieMoney(reward);
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        Register(m_fxTemplate);
        Register(m_headShotFXTemplate);
    }

    private void Register(SceneObject? template)
    {
        if (template != null)
        {
            MasterPool.RegisterObject(template, true, POOL_SIZE, Transform, enabledAsDefault: false);
        }
    }

    private void ShowLabel(Vector3 world, SceneObject? template)
    {
        var camera = SingletonHelper.Get<CameraController>()?.Camera;
        if (template == null || camera == null)
        {
            return;
        }

        var screen = camera.WorldToScreenPoint(world);
        var label = MasterPool.RetrieveObject<SceneObject>(template);
        label.Transform.Position = new Vector3(screen.X, screen.Y, 0f);
        if (label.ActiveSelf)
        {
            // A label still rising from an earlier kill starts over from here.
            label.SetActive(false);
        }

        label.SetActive(true);
        label.GetComponent<RisingLabel>()?.Replay();
        LastLabel = label;
    }
}
