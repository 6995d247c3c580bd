using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// The single holder of the pawns' effect templates, their pools and sound-group names. Its pools are made
/// when it is created (inactive, without a parent); circular ones reuse their oldest effect. Every frame it runs
/// down the neutral-sound combo, so stuck survivors joining within 2 s of each other sound higher and higher.
/// </summary>
public sealed class PawnFXManager : Behaviour
{
    /// <summary>Seconds a neutral-sound combo lasts after its latest sound.</summary>
    public const float NEUTRAL_COMBO_DURATION = 2f;

    public EngineObject? TurnIntoZombieFX;
    public EngineObject? TurnIntoSurvivorFX;
    public EngineObject? EnterHelicoFX;
    public EngineObject? HelpFX;
    public EngineObject? SleepFX;
    public EngineObject? WakeUpFX;
    public EngineObject? HelpFXMirror;
    public EngineObject? SleepFXMirror;
    public EngineObject? WakeUpFXMirror;
    public EngineObject? InFireFX;
    public EngineObject? BalloonFX;
    public EngineObject? HealthBarUI;
    public EngineObject? HeadshotFX;

    public string NeutralSound = string.Empty;
    public string ZombieEatSound = string.Empty;
    public string CitizenJumpInHelicopterSound = string.Empty;
    public string HitMarkerSound = string.Empty;
    public string BossKillSound = string.Empty;

    private int m_neutralCombo;
    private float m_neutralComboDuration;

    public static PawnFXManager? Instance => SingletonHelper.Get<PawnFXManager>();

    /// <summary>The capture settings switch the pawns' help, sleep and wake-up effects off.</summary>
    public static bool PawnFXDisabled => SingletonHelper.Get<UAWndow>()?.DisablePawnFX ?? false;

    public int NeutralCombo => m_neutralCombo;

    /// <summary>Plays the neutral sound at a world position, one tenth higher for each one within the combo.</summary>
    public void PlayNeutralSound(Vector3 transformPosition)
    {
        m_neutralComboDuration = NEUTRAL_COMBO_DURATION;
        PlaySound(NeutralSound, transformPosition, 1f + (0.1f * m_neutralCombo));
        m_neutralCombo++;
    }

    /// <summary>One-shot 3D sound of a group; an empty name plays nothing.</summary>
    public static void PlaySound(string group, Vector3 position, float pitch = 1f)
    {
        if (!string.IsNullOrEmpty(group))
        {
            Audio.PlayGroup(group, position, 1f, pitch);
        }
    }

    /// <summary>One-shot 2D sound of a group; an empty name plays nothing.</summary>
    public static void PlaySound2D(string group)
    {
        if (!string.IsNullOrEmpty(group))
        {
            Audio.PlayGroup(group, 1f);
        }
    }

    /// <summary>
    /// Plays a pooled effect at a world position without rotation; an effect the ring hands out while it still
    /// plays starts over from there. Returns the effect's object, or null without a template.
    /// </summary>
    public static SceneObject? PlayFX(EngineObject? template, Vector3 position)
    {
        if (template == null)
        {
            return null;
        }

        var effect = MasterPool.RetrieveObject<EngineObject>(template);
        var instance = effect as SceneObject ?? (effect as Component)?.SceneObject;
        if (instance == null)
        {
            return null;
        }

        if (instance.ActiveSelf)
        {
            instance.SetActive(false);
        }

        instance.Transform.SetPositionAndRotation(position, Quaternion.Identity);
        instance.SetActive(true);
        return instance;
    }

    /// <summary>A stuck survivor's call for help or a sleeping zombie's snore, in the mirrored form on mirrored levels.</summary>
    public void PlayIdleFX(bool help, Vector3 position)
    {
        var mirrored = SingletonHelper.Get<LevelManager>()?.CurrentLevel?.IsMirror ?? false;
        var template = help
            ? (mirrored && HelpFXMirror != null ? HelpFXMirror : HelpFX)
            : (mirrored && SleepFXMirror != null ? SleepFXMirror : SleepFX);
        PlayFX(template, position);
    }

    /// <summary>A health bar from its pool over the mini-boss's head, following it until it dies.</summary>
    public void SpawnHealthBar(Pawn owner)
    {
        if (HealthBarUI == null)
        {
            return;
        }

        var head = owner.HeadCollider != null ? owner.HeadCollider.Transform.Position : owner.Transform.Position;
        var bar = MasterPool.RetrieveObject<EngineObject>(HealthBarUI);
        var component = bar as global::HealthBarUI ?? (bar as SceneObject)?.GetComponent<global::HealthBarUI>();
        if (component == null)
        {
            return;
        }

        component.Transform.SetPositionAndRotation(head, Quaternion.Identity);
        component.OwnerPawn = owner;
        component.SceneObject.SetActive(true);
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, false);
        Register(TurnIntoZombieFX, true, 20);
        Register(TurnIntoSurvivorFX, true, 10);
        Register(EnterHelicoFX, true, 10);
        Register(HelpFX, true, 10);
        Register(SleepFX, true, 10);
        Register(WakeUpFX, true, 15);
        Register(HelpFXMirror, true, 10);
        Register(SleepFXMirror, true, 10);
        Register(WakeUpFXMirror, true, 15);
        Register(InFireFX, true, 100);
        Register(BalloonFX, false, 30);
        Register(HealthBarUI, false, 10);
        Register(HeadshotFX, false, 6);
    }

    protected override void OnUpdate()
    {
        if (m_neutralComboDuration > 0f)
        {
            m_neutralComboDuration -= Time.DeltaTime;
            if (m_neutralComboDuration <= 0f)
            {
                m_neutralComboDuration = 0f;
                m_neutralCombo = 0;
            }
        }
    }

    private static void Register(EngineObject? template, bool circular, int quantity)
    {
        if (template != null)
        {
            MasterPool.RegisterObject(template, circular, quantity);
        }
    }
}
