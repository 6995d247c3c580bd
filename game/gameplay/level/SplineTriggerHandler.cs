using Engine;
using Korvalet;
using QuenLib;

/// <summary>
/// The route's vocabulary, beside the level's camera spline: its operations are bound to the spline's triggers
/// and run when the rail camera's follower crosses them. When it starts, on a replay of the level list (the real
/// level index at or past the list's length) the triggers named in <c>m_tutorialTriggersName</c> lose their
/// bound operations.
/// </summary>
public sealed class SplineTriggerHandler : Behaviour
{
    private const float FTUE_SLOWMO_TIME_SCALE = 0.1f;
    private const float FTUE_SLOWMO_ATTACK = 0.3f;

    [Authored]
    private string[] m_tutorialTriggersName = Array.Empty<string>();

    private Spline? m_spline;
    private CameraController? m_cameraController;
    private float m_fovDurationFactor = 1f;

    /// <summary>Duration factor of the next field-of-view change (then back to 1).</summary>
    public float FovDurationFactor => m_fovDurationFactor;

    public void SetCameraSpeed(float speed) => Controller?.SetSpeed(speed);

    /// <summary>The camera follows the object while it exists.</summary>
    public void SetLookAtMovableTransform(SceneObject target)
    {
        if (EngineObject.IsAlive(target))
        {
            Controller?.SetLookAt(target);
        }
    }

    /// <summary>The camera looks at where the object is now.</summary>
    public void SetLookAtFixedTransform(SceneObject target)
    {
        if (EngineObject.IsAlive(target))
        {
            Controller?.SetLookAt(target.Transform.Position);
        }
    }

    public void StopLookAt() => Controller?.StopLookAt();

    public void SetFOVMultiplier(float multiplier)
    {
        Controller?.SetFOVMultiplier(multiplier, m_fovDurationFactor);
        m_fovDurationFactor = 1f;
    }

    public void SetFOVToDefault() => SetFOVMultiplier(1f);

    /// <summary>Used by the next field-of-view change only.</summary>
    public void SetFOVDurationFactor(float factor) => m_fovDurationFactor = factor;

    /// <summary>The camera slows to a stop until the shootable element is used.</summary>
    public void SetBlocker(Interactible element)
    {
        if (EngineObject.IsAlive(element))
        {
            Controller?.SetBlocker(element);
        }
    }

    public void SetBlockerWithLookAt(Interactible element)
    {
        if (EngineObject.IsAlive(element))
        {
            Controller?.SetBlockerWithLookAt(element);
        }
    }

    public void SetAutoLookPercent(float percent) => Controller?.SetAutoLookPercent(percent);

    /// <summary>The camera stops until the first survivor reaches the level's wait trigger, then goes on at <paramref name="targetSpeed"/>.</summary>
    public void WaitForNPC(float targetSpeed)
    {
        var trigger = SingletonHelper.Get<WaitForSurvivorTrigger>();
        if (!EngineObject.IsAlive(trigger))
        {
            Log.Error($"Level {LevelGenerator.CurrentLevelName()}: the route waits for a survivor but the level has no WaitForSurvivorTrigger");
            return;
        }

        Controller?.SetBlockerWithSpeed(trigger!, targetSpeed);
    }

    /// <summary>The first level's shooting lesson: the kill count starts over and time nearly stops until the first kill.</summary>
    public void TriggerShootFTUE()
    {
        if (!Dosage.FTUESlowTimeToShoot.GetValue())
        {
            return;
        }

        var crowd = CrowdManager.Instance;
        if (crowd != null)
        {
            crowd.KilledZombie = 0;
        }

        SingletonHelper.Get<SlowmoManager>()?.ConstantAttackSlowMo(FTUE_SLOWMO_TIME_SCALE, FTUE_SLOWMO_ATTACK);
    }

    /// <summary>Ends the lesson's look, unless the lesson is on and <paramref name="preventIfNoKill"/> (the first kill ends it then).</summary>
    public void StopLookAtFTUE(bool preventIfNoKill)
    {
        if (Dosage.FTUESlowTimeToShoot.GetValue() && preventIfNoKill)
        {
            return;
        }

        Controller?.StopLookAt();
        m_fovDurationFactor = 2f;
        SetFOVMultiplier(1f);
    }

    protected override void OnStart()
    {
        m_cameraController = SingletonHelper.Get<CameraController>();
        m_spline = GetComponent<Spline>();
        var levels = SingletonHelper.Get<LevelManager>();
        if (m_spline == null || levels == null || m_tutorialTriggersName.Length == 0 || levels.RealLevelIndex < levels.LevelAmount)
        {
            return;
        }

        foreach (var group in m_spline.triggerGroups)
        {
            foreach (var trigger in group.triggers)
            {
                if (IsTutorialTrigger(trigger.name))
                {
                    trigger.onCross = new AuthoredEvent();
                }
            }
        }
    }

    private CameraController? Controller => m_cameraController ??= SingletonHelper.Get<CameraController>();

    private bool IsTutorialTrigger(string name)
    {
        foreach (var tutorial in m_tutorialTriggersName)
        {
            if (string.Equals(tutorial, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }
}
