/*
 * Checks the fire and balloon effects on pawns against a small headless world. Each test selects a
 * power with PowerWorld.Play, spawns its targets through Zombie, then shoots them. HitAndFrame
 * lets a frame pass after the shot, while a bare OnShot is used where the result must be read
 * before anything else moves. A zombie of size 0 has 0.1 life and one of size 1 has 10, so the
 * size decides whether the target outlives its first burn tick.
 */
using System.Numerics;
using Engine;
using QuenLib;

namespace Game.Tests.Powers;

/// <summary>Burning pawns: catching fire, ticks, removal, spreading over the zombie set; balloon kills and their lift.</summary>
[Collection("Engine")]
public sealed class FireAndBalloonTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no pawn, pool or burn carries
    /// over from one test to the next.
    /// </summary>
    private readonly PowerWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private TestHost Host => m_world.Host;

    /// <summary>
    /// Runs one frame after the spawn, so the pawn has been through an update before it is shot.
    /// </summary>
    private Pawn Zombie(Vector3 position, int sizeIndex = 0)
    {
        var zombie = m_world.World.Spawn(Team.ZOMBIE, position, sizeIndex);
        Host.Frame();
        return zombie;
    }

    /// <summary>
    /// One hit gives less burn than the next three frames take away, so the effect ends before a
    /// tick is dealt: life stays at 0.1 and Dissolve returns to 1, its unburnt value.
    /// </summary>
    [Fact]
    public void AZombieTouchedForOneFrame_StopsBurning_AndIsWholeAgain()
    {
        m_world.Play(BulletType.FIRE);
        var zombie = Zombie(new Vector3(0f, 0f, 5f));

        m_world.HitAndFrame(zombie, ShotType.FIRE);
        Assert.Equal(EffectType.FIRE, zombie.EffectType);
        Assert.Same(m_world.World.Skin.DissolveMaterial, zombie.SkinMaterial);
        Assert.True(zombie.Dissolve < 1f);
        Host.Frames(3);

        Assert.Equal(EffectType.NONE, zombie.EffectType);
        Assert.Equal(1f, zombie.Dissolve);
        Assert.Equal(0.1f, zombie.Life, 5);
        Assert.True(zombie.SceneObject.ActiveSelf);
    }

    [Fact]
    public void ThreeHitsInARow_SetItOnFireForGood_SlowedOnce_ChargedAndFlaming_ThenItBurnsAloneInTicks()
    {
        m_world.Play(BulletType.FIRE);
        var boss = Zombie(new Vector3(0f, 0f, 5f), sizeIndex: 1);
        // Read before the first hit, because the slowdown must be applied once: three hits give
        // 0.85 of this speed, where slowing at each hit would give about 0.61.
        var speed = boss.Speed;

        for (var i = 0; i < 3; i++)
        {
            m_world.HitAndFrame(boss, ShotType.FIRE);
        }

        Assert.True(boss.EffectDuration >= 0.04f);
        Assert.Equal(speed * 0.85f, boss.Speed, 4);
        var block = new MaterialPropertyBlock();
        boss.MeshRenderer!.GetComponentsInChildren<MeshRenderer>()[0].GetPropertyBlock(block);
        Assert.Equal(Pawn.BURNT_COLOR.r, block.GetColor(ShaderProperties.BurntColor).r, 3);
        var flames = Host.World.FindObjectsOfType<FireFX>();
        Assert.Contains(flames, f => f.Pawn == boss);

        // Burning alone from 0.04 past 0.2: one tick of 0.15 about every 0.16 s.
        Host.Seconds(0.5f);
        // Three ticks fit in the half second (3 x 0.16 = 0.48 s); a fourth would need about 0.64
        // s.
        Assert.Equal(10f - (3 * Pawn.FIRE_TICK_DAMAGE), boss.Life, 3);
        Assert.Equal(speed * 0.85f, boss.Speed, 4);

        // A hit adds 30 frames' worth: the next tick at once.
        boss.OnShot(ShotType.FIRE, Vector3.UnitZ, false);
        // No frame runs between the shot and this check, so the tick is dealt inside OnShot
        // itself, and only one is dealt.
        Assert.Equal(10f - (4 * Pawn.FIRE_TICK_DAMAGE), boss.Life, 3);
    }

    /// <summary>
    /// With 0.1 life the first tick kills, yet the burn goes on counting on the ragdoll, and that
    /// count is what later removes the body.
    /// </summary>
    [Fact]
    public void ABurningZombie_DiesAtItsFirstTick_KeepsBurning_AndIsRemovedWhenItsBurnPassesFive()
    {
        m_world.Play(BulletType.FIRE);
        var zombie = Zombie(new Vector3(0f, 0f, 5f));
        for (var i = 0; i < 4; i++)
        {
            m_world.HitAndFrame(zombie, ShotType.FIRE);
        }

        Assert.True(zombie.InRagdoll);
        Assert.Equal(1, m_world.Crowd.KilledZombie);
        Assert.Same(m_world.World.Skin.DissolveMaterial, zombie.SkinMaterial);
        Host.Seconds(4.5f);
        // Either condition will do here, since the burn already held at death decides whether the
        // limit of five is reached within these 4.5 s.
        Assert.True(zombie.SceneObject.ActiveSelf || zombie.EffectDuration > 5f);
        Host.Seconds(0.6f);
        // 5.1 s have now passed since the last hit, more than five even for a burn counted from
        // zero.
        Assert.False(zombie.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0.4f, 1f, true)]
    [InlineData(0.6f, 1f, false)]
    [InlineData(0.4f, 0.2f, true)]
    public void Fire_SpreadsToAZombieCloserThanHalfAUnit_ByTheTunedForceTimesTheTimeScale(float apart, float timeScale, bool catches)
    {
        m_world.Play(BulletType.FIRE);
        // Size 1 keeps the source alive through its own ticks while the neighbour is tested.
        var burning = Zombie(new Vector3(0f, 0f, 5f), sizeIndex: 1);
        for (var i = 0; i < 3; i++)
        {
            m_world.HitAndFrame(burning, ShotType.FIRE);
        }

        Host.Frame();
        Assert.True(burning.EffectDuration > 0.08f);
        // Time scale is global, so it is changed only after the source is burning, and the finally
        // block restores it even on the early return or a failed assertion. At 0.2 the neighbour
        // receives 0.05 x 0.2 = 0.01 of burn.
        Time.TimeScale = timeScale;
        try
        {
            // Placed and spread over at once: a frame of crowd separation would push them apart.
            var neighbour = m_world.World.Spawn(Team.ZOMBIE, burning.Transform.Position + new Vector3(apart, 0f, 0f));
            m_world.Crowd.SpreadFire();
            if (!catches)
            {
                Assert.Equal(EffectType.NONE, neighbour.EffectType);
                return;
            }

            Assert.Equal(EffectType.FIRE, neighbour.EffectType);
            Assert.Equal(0.05f * timeScale, neighbour.EffectDuration, 5);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The shots are of type FIRE but the selected power is LASER: spreading depends on the power
    /// in the input controller, not on the shot that lit the pawn. The neighbour starts 0.3 away,
    /// inside the spreading distance.
    /// </summary>
    [Fact]
    public void Fire_DoesNotSpread_WithAnotherPowerOrToSurvivors()
    {
        m_world.Play(BulletType.LASER);
        var burning = Zombie(new Vector3(0f, 0f, 5f), sizeIndex: 1);
        var neighbour = Zombie(new Vector3(0.3f, 0f, 5f), sizeIndex: 1);
        for (var i = 0; i < 4; i++)
        {
            m_world.HitAndFrame(burning, ShotType.FIRE);
        }

        Assert.Equal(EffectType.NONE, neighbour.EffectType);
    }

    [Fact]
    public void ABalloonKill_TiesABalloonToOneOfTheListedLimbs_WhichFloatsUp()
    {
        m_world.Play(BulletType.BALLOON);
        var zombie = Zombie(new Vector3(0f, 0f, 5f));

        zombie.OnShot(ShotType.BALLOON, Vector3.UnitZ, false);

        Assert.True(zombie.InRagdoll);
        Assert.Equal(EffectType.BALLOON, zombie.EffectType);
        Assert.InRange(zombie.BalloonLimbIndex, 0, Pawn.BALLOON_MASK.Length - 1);
        // The lookup has two steps: BalloonLimbIndex selects an entry of BALLOON_MASK, and that
        // entry is the index of the body in RagdollBodies.
        var limb = zombie.RagdollBodies[Pawn.BALLOON_MASK[zombie.BalloonLimbIndex]];
        var balloon = Array.Find(Host.World.FindObjectsOfType<Balloon>().ToArray(), b => b.Pawn == zombie)!;
        Assert.Same(limb.Transform, balloon.Limb);
        Assert.InRange(balloon.TargetScale, 0.4f, 0.6f);

        // Heights are taken before the second runs, so the checks measure the rise itself: over
        // 0.5 for the limb and 0.3 for the model.
        var start = limb.Transform.Position.Y;
        var modelStart = zombie.CharacterTransform!.Position.Y;
        Host.Seconds(1f);
        Assert.True(limb.Transform.Position.Y > start + 0.5f, $"{start} -> {limb.Transform.Position.Y}");
        Assert.True(zombie.CharacterTransform.Position.Y > modelStart + 0.3f);
        Assert.True(balloon.Transform.LocalScale.X > 0.3f);
        Assert.True(MathF.Abs(balloon.Transform.Position.Y - limb.Transform.Position.Y) < 0.5f);
    }

    [Fact]
    public void ABalloonWhosePawnIsRemoved_HidesAndGoesBackToItsPool_AndPutsTheModelBack()
    {
        m_world.Play(BulletType.BALLOON);
        var zombie = Zombie(new Vector3(0f, 0f, 5f));
        var modelAt = zombie.CharacterTransform!.LocalPosition;
        zombie.OnShot(ShotType.BALLOON, Vector3.UnitZ, false);
        Host.Frame();
        var balloon = Array.Find(Host.World.FindObjectsOfType<Balloon>().ToArray(), b => b.Pawn == zombie)!;
        Host.Seconds(1f);
        // Proves the balloon really moved the model; without it, the later check that the model is
        // back in place could pass with no lift at all.
        Assert.NotEqual(modelAt, zombie.CharacterTransform.LocalPosition);

        // Switching the pawn off stands for its removal; the balloon reacts during the following
        // frame.
        zombie.SceneObject.SetActive(false);
        Host.Frame();

        Assert.False(balloon.SceneObject.ActiveSelf);
        Assert.Equal(modelAt, zombie.CharacterTransform.LocalPosition);
        Assert.Contains(balloon.SceneObject, MasterPool.GetAllObjectsInPool(m_world.Fx.BalloonFX!));
    }
}
