using System.Numerics;
using Engine;
using Engine.Device;

namespace QuenLib;

/// <summary>
/// A spinning coin in the level. A collider of a "Player"-tagged object entering its trigger during INGAME
/// collects it once: one unit of <see cref="m_currency"/> to the player's inventory, a haptic, the coin sound
/// pitched by the current succession (each coin within 0.6 s of the last one a semitone higher, from two below
/// the authored pitch up to eight above), then a short rise, after which the coin's object is deactivated and
/// the pooled effect plays where it vanished.
/// </summary>
public sealed class Coin : Behaviour, ITriggerHandler
{
    public const bool USE_SOUND_COMBO = true;
    public const float ROTATION_SPEED = 300f;
    public const float UNSPAWN_ROTATION_SPEED = 900f;

    private static readonly float s_coinComboDuration = 0.6f;
    private static readonly int[] s_coinNotes = { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12 };

    private static bool m_vfxRegistered;
    private static int s_coinCombo;
    private static float s_coinComboLastTime;

    [Authored] private ParticleSystem? m_coinFX = null;
    [Authored] private HapticKind m_hapticType = HapticKind.LightImpact;
    [Authored] private GCurrency? m_currency = null;
    [Authored] private string m_coinSound = string.Empty;

    private bool m_isUnspawning;

    public bool IsCollected => m_isUnspawning;

    /// <summary>Coins counted in the current succession.</summary>
    public static int ComboCount => s_coinCombo;

    /// <summary>The pitch of the coin sound for a succession count: 2^((note - 4) / 12).</summary>
    public static float PitchForCombo(int combo)
    {
        var note = s_coinNotes[Math.Clamp(combo, 0, s_coinNotes.Length - 1)];
        return MathF.Pow(2f, (note - 4) / 12f);
    }

    void ITriggerHandler.OnTriggerEnter(Collider other)
    {
        if (m_isUnspawning || !other.SceneObject.CompareTag("Player") || SingletonHelper.Get<QGameManager>()?.State != QEGameState.INGAME)
        {
            return;
        }

        Collect();
    }

    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics()
    {
        m_vfxRegistered = false;
        s_coinCombo = 0;
        s_coinComboLastTime = World.Current != null ? Time.TimeSinceStart : 0f;
    }

    protected override void OnStart()
    {
        if (!m_vfxRegistered && m_coinFX != null)
        {
            MasterPool.RegisterObject(m_coinFX, true, 5);
            m_vfxRegistered = true;
        }
    }

    protected override void OnUpdate()
    {
        var speed = m_isUnspawning ? UNSPAWN_ROTATION_SPEED : ROTATION_SPEED;
        Transform.Rotate(new Vector3(0f, Time.DeltaTime * speed, 0f));
    }

    private void Collect()
    {
        m_isUnspawning = true;
        if (m_currency != null)
        {
            SingletonHelper.Get<QGameplayCore>()?.Inventory.AddMoney(m_currency, 1f);
        }

        Haptics.Play(m_hapticType);
        PlayComboSound();
        Transform.DoLocalMoveY(Transform.LocalPosition.Y + 1.1f, 0.1f)
            .SetEase(Ease.OutQuad)
            .SetLink(SceneObject)
            .OnComplete(Unspawn);
    }

    private void PlayComboSound()
    {
        var now = Time.TimeSinceStart;
        var sincePrevious = now - s_coinComboLastTime;
        if (sincePrevious > s_coinComboDuration)
        {
            s_coinCombo = 0;
        }

        // A second coin in the same frame credits but neither sounds nor counts.
        if (sincePrevious == 0f)
        {
            return;
        }

        Audio.PlayGroup(m_coinSound, 1f, USE_SOUND_COMBO ? PitchForCombo(s_coinCombo) : 1f);
        s_coinCombo++;
        s_coinComboLastTime = now;
    }

    private void Unspawn()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        SceneObject.SetActive(false);
        if (m_coinFX != null && m_vfxRegistered)
        {
            MasterPool.SpawnObject<ParticleSystem>(m_coinFX, position, rotation).Play();
        }
    }
}
