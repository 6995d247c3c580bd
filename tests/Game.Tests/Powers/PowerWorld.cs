using System.Numerics;
using Engine;
using Game.Tests.Pawns;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>The crowd's test world with the pawn effects (flames, balloons from the authored templates) and an input controller.</summary>
internal sealed class PowerWorld : IDisposable
{
    public PowerWorld(string? tuning = null)
    {
        World = new CrowdWorld(poolSize: 12, tuning: tuning);
        var fxObject = new SceneObject("PawnFX");
        fxObject.SetActive(false);
        Fx = fxObject.AddComponent<PawnFXManager>();
        Fx.HitMarkerSound = "hit_marker";
        Fx.InFireFX = Assets.Load<SceneObject>("templates/effects/InFire");
        Fx.BalloonFX = Assets.Load<SceneObject>("templates/effects/Balloon");
        fxObject.SetActive(true);
        new SceneObject("Kills").AddComponent<PlusOneFXManager>();
        Input = new SceneObject("Input").AddComponent<InputController>();
        World.Host.Frame();
    }

    public CrowdWorld World { get; }

    public TestHost Host => World.Host;

    public PawnFXManager Fx { get; }

    public InputController Input { get; }

    public CrowdManager Crowd => World.Crowd;

    /// <summary>In play, with a survivor out of the way so the level goes on.</summary>
    public void Play(BulletType power = BulletType.RAYCAST)
    {
        World.Spawn(Team.SURVIVOR, new Vector3(60f, 0f, 60f));
        World.Play();
        Input.BulletType = power;
    }

    /// <summary>One shot of <paramref name="type"/> on the pawn, then one frame.</summary>
    public void HitAndFrame(Pawn pawn, ShotType type)
    {
        pawn.OnShot(type, Vector3.UnitZ, false);
        Host.Frame();
    }

    public static int ActiveCount<T>(IEnumerable<T> items)
        where T : Component
    {
        var count = 0;
        foreach (var item in items)
        {
            if (EngineObject.IsAlive(item) && item.SceneObject.ActiveSelf)
            {
                count++;
            }
        }

        return count;
    }

    public void Dispose() => World.Dispose();
}
