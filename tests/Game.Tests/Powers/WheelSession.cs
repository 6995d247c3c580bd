using System.Reflection;
using Engine;
using Game.Tests.Services;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>
/// The game scene in the lobby with the power wheel at hand: tuning overrides written before boot, the wheel opened
/// from its home-screen button, and spins followed frame by frame (the angle at which the stop was asked for, and the
/// angle of rest).
/// </summary>
internal sealed class WheelSession : IDisposable
{
    public WheelSession(string? tuning = null, int savedLevel = 2)
    {
        Session = new GameSession(
            host =>
            {
                if (tuning != null)
                {
                    File.WriteAllText(Path.Combine(host.DataPath, "remote_values.json"), $"{{ \"DOSAGE_SETUP\": \"{tuning}\" }}");
                }
            },
            savedLevel);
        Host.Frames(10);
        Wheel = SingletonHelper.Get<BulletWheelUI>()!;
        View = Wheel.SceneObject.GetComponentInParent<UiView>(includeInactive: true)!;
        Animator = Wheel.GetComponent<Animator>()!;
    }

    public GameSession Session { get; }

    public TestHost Host => Session.Host;

    public BulletWheelUI Wheel { get; }

    public UiView View { get; }

    public Animator Animator { get; }

    public SaveDataMainV1 Save => SingletonHelper.Get<SaveManager>()!.MainData;

    public InputController Input => SingletonHelper.Get<InputController>()!;

    /// <summary>The wheel's z angle when the last spin's stop was asked for.</summary>
    public float StopAngle { get; private set; }

    /// <summary>The wheel's z angle when the last spin came to rest.</summary>
    public float RestAngle => Angle;

    public float Angle => MathX.Repeat(Wheel.WheelTransform!.LocalEulerAngles.Z, 360f);

    /// <summary>Opens the wheel by its home-screen button, shown in full.</summary>
    public void Open()
    {
        Assert.True(Host.TapText("WHEEL"), "the home screen shows no wheel button");
        Host.Seconds(0.5f);
        Assert.True(View.IsVisible);
    }

    /// <summary>Runs frames until the spin under way has granted its power (at most 15 s).</summary>
    public void UntilStopped()
    {
        var spins = Save.WheelSpinAmount;
        var previous = Angle;
        var turning = false;
        var stopSeen = false;
        Assert.True(
            Host.FramesUntil(
                () =>
                {
                    // A respin starts from the rest of the spin before it.
                    turning |= Animator.GetCurrentStateInfo().IsName("Spin");
                    if (turning && !stopSeen && Animator.GetCurrentStateInfo().IsName("Stop"))
                    {
                        // The stop is asked for before the frame's turn: the angle at the end of the frame before.
                        stopSeen = true;
                        StopAngle = previous;
                    }

                    previous = Angle;
                    return Save.WheelSpinAmount > spins;
                },
                900),
            "the wheel did not come to rest");
    }

    /// <summary>Taps the play button and declines a boss or bonus offer of the level: in play (at most 3 s).</summary>
    public void Play()
    {
        Assert.True(Host.TapText("PLAY"));
        Game.Tests.Level.LevelPlayTests.DeclineAlternativeLevel(Host);
        Assert.True(Host.FramesUntil(() => Session.Game.State == QEGameState.INGAME, 180));
    }

    /// <summary>Taps the text's button and spins until the power is granted.</summary>
    public void Spin(string buttonText = "FREE SPIN")
    {
        Assert.True(Host.TapText(buttonText), $"no '{buttonText}' button is shown");
        UntilStopped();
    }

    /// <summary>The sector under the pointer at rest.</summary>
    public int RestSector => BulletWheelUI.GetSector(RestAngle, Wheel.SectorCount);

    /// <summary>Replaces an authored field of the wheel (a fixture with other sectors).</summary>
    public void SetAuthored(string field, object value) =>
        typeof(BulletWheelUI).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(Wheel, value);

    public void Dispose() => Session.Dispose();
}
