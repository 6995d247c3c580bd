/*
 * Places the authored trap templates and levels from the content, rather than traps built in code,
 * so a lost reference in them shows up as a failing test. Most tests start play, instantiate a
 * template, call Use in place of a shot and step host time while the trap drops, swings or breaks.
 * Results are read from the pawns, from transforms and from two hit logs subscribed to static
 * events, which therefore hear traps that came in with a level as well.
 */
using System.Numerics;
using Engine;
using Game.Tests.Pawns;

namespace Game.Tests.Traps;

/// <summary>The authored trap templates work as placed: their references hold and their first shot does its job.</summary>
[Collection("Engine")]
public sealed class AuthoredTrapTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 12);
    private readonly TrapKit.HitLog m_ballHits = new();
    private readonly TrapKit.HitLog m_barrelHits = new();

    /// <summary>
    /// Field initialisers run before this body, so the world and both logs already exist when the
    /// handlers are attached.
    /// </summary>
    public AuthoredTrapTests()
    {
        PawnKillerObstacle.OnBallImpact += m_ballHits.Record;
        ExplosiveBarrel.OnBarrelExplode += m_barrelHits.Record;
    }

    public void Dispose() => m_world.Dispose();

    private static SceneObject Place(string template, Vector3 position) =>
        World.Require().Instantiate(Assets.Load<SceneObject>("templates/traps/" + template), position, Quaternion.Identity);

    [Fact]
    public void TheSuspendedBallTemplate_DropsOnTheZombiesBelowWhenItsRopeIsShot()
    {
        m_world.Play();
        var trap = Place("SuspendedBall", new Vector3(0f, 0f, 10f));
        var zombies = new[] { m_world.Spawn(Team.ZOMBIE, new Vector3(1f, 0f, 10f)), m_world.Spawn(Team.ZOMBIE, new Vector3(-1.5f, 0f, 11f)) };
        m_world.Host.Seconds(0.5f);
        // The half second of waiting shows that the ball hangs still, with zombies beneath it,
        // until the rope is shot.
        Assert.Empty(m_ballHits.Hits);

        trap.GetComponentInChildren<SuspendedTrap>()!.Use(Vector3.UnitX);
        m_world.Host.Seconds(2f);

        // The log has one entry per impact, holding the number struck: a single 2 means one blow
        // that hit both, where two separate blows would give 1 and 1.
        Assert.Equal(new[] { 2 }, m_ballHits.Hits);
        Assert.All(zombies, z => Assert.True(z.InRagdoll));
    }

    [Fact]
    public void TheHangingBarrelTemplate_ExplodesOnceWhenItLands()
    {
        m_world.Play();
        var trap = Place("HangingBarrel", new Vector3(0f, 0f, 10f));
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 10f));
        m_world.Host.Seconds(0.5f);

        trap.GetComponentInChildren<SuspendedTrap>()!.Use(Vector3.UnitZ);
        m_world.Host.Seconds(2f);

        // One entry means that the barrel went off a single time on landing, and its value is the
        // one zombie 2 units away.
        Assert.Equal(new[] { 1 }, m_barrelHits.Hits);
        Assert.True(zombie.InRagdoll);
    }

    [Fact]
    public void TheLadderTemplate_StartsRaisedOnItsRope_AndDropsWhenShot()
    {
        m_world.Play();
        var trap = Place("Ladder", new Vector3(0f, 0f, 10f));
        m_world.Host.Frame();
        var ladder = trap.GetComponentInChildren<LadderElement>()!;
        // The integer 2 is a number of decimal places. The ladder hangs 3 units up in its parent's
        // space and must come down to 0.
        Assert.Equal(3f, ladder.Transform.LocalPosition.Y, 2);
        Assert.Equal(1, m_world.Crowd.LadderInLevel);

        ladder.Use(Vector3.UnitZ);
        m_world.Host.Seconds(1.2f);

        Assert.Equal(0f, ladder.Transform.LocalPosition.Y, 2);
        Assert.Equal(1, trap.GetComponentInChildren<SuspendedTrap>()!.UseCount);
    }

    [Fact]
    public void TheDrawbridgeAndWallTemplates_SwingDownAndShatterWhenShot()
    {
        m_world.Play();
        var bridge = Place("Drawbridge", new Vector3(0f, 0f, 10f)).GetComponent<Bridge>()!;
        var wall = Place("BreakableWall", new Vector3(6f, 0f, 10f));
        m_world.Host.Frame();
        var deck = bridge.Transform.Find("Deck Pivot")!;
        // The dot of two unit quaternions is the cosine of half the angle between them, so below
        // 0.9 means the deck starts more than about 52 degrees from level.
        Assert.True(Quaternion.Dot(Quaternion.Identity, deck.LocalRotation) < 0.9f);

        bridge.Use(Vector3.UnitZ);
        wall.GetComponent<BreakableElement>()!.Use(Vector3.UnitZ);
        m_world.Host.Seconds(0.8f);

        Assert.True(bridge.IsDown);
        // Above 0.999 leaves at most about 5 degrees. The absolute value is needed because a
        // quaternion and its negative are the same rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, deck.LocalRotation)) > 0.999f);
        // Breaking swaps two children: the whole wall is switched off and its pieces are switched
        // on. Both are found by path, so renaming them in the template breaks this test.
        Assert.False(wall.Transform.Find("Shatter/Intact")!.SceneObject.ActiveSelf);
        Assert.True(wall.Transform.Find("Shatter/Pieces")!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("levels/Level02", 3, 1)]
    [InlineData("levels/Level03", 3, 0)]
    public void TheLaterLevels_HoldTheirTraps(string level, int barrels, int balls)
    {
        var instance = World.Require().Instantiate(Assets.Load<SceneObject>(level));

        Assert.Equal(barrels, instance.GetComponentsInChildren<ExplosiveBarrel>().Length);
        // The component carries an obstacle type, so balls are counted by type and not by
        // component alone.
        Assert.Equal(balls, instance.GetComponentsInChildren<PawnKillerObstacle>().Count(o => o.ObstacleType == ObstacleType.Ball));
        Assert.NotNull(instance.Transform.Find("Traps"));
    }

    [Fact]
    public void LevelThreesTarget_SetsOffTheBarrelItIsLinkedTo()
    {
        var instance = World.Require().Instantiate(Assets.Load<SceneObject>("levels/Level03"));
        m_world.Host.Frame();
        // Single throws unless the level has exactly one such target, so adding a second means
        // choosing which one to test here.
        var target = instance.GetComponentsInChildren<AuxiliaryTrapTrigger>().Single();
        Assert.True(target.IsBlockerActive());

        target.Use(Vector3.UnitZ);

        // No time is stepped after Use, so the linked barrel has to explode within that call and
        // not by a fuse.
        Assert.Single(m_barrelHits.Hits);
        Assert.False(target.ShouldDisplayHitMark());
    }
}
