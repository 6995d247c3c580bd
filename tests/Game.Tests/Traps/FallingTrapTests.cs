/*
 * Builds hanging balls, logs, a billboard and a crane from bare scene objects, shoots each by
 * calling Use with a direction, and steps the host until the physics has played out. Parts are
 * made inactive, given their private fields through Set and only then activated, so a component
 * starts with its fields in place. Ball impacts arrive through the static OnBallImpact event in
 * m_ballHits, and CanShock turning false shows that an obstacle has spent its blow.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using LD_Elements;

namespace Game.Tests.Traps;

/// <summary>Each falling trap's first shot and what the heavy object does when it lands.</summary>
[Collection("Engine")]
public sealed class FallingTrapTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 16);
    /// <summary>
    /// Holds one entry per reported impact: the list's length tells how often the event fired, each
    /// value how many pawns it counted.
    /// </summary>
    private readonly TrapKit.HitLog m_ballHits = new();

    public FallingTrapTests()
    {
        // xUnit builds a new instance for every case, so each one starts with its own empty log.
        PawnKillerObstacle.OnBallImpact += m_ballHits.Record;
        new SceneObject("PawnFX").AddComponent<PawnFXManager>();
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The 1 is the bit of layer 0, so an obstacle with this mask reacts to more than pawns.
    /// </summary>
    private static int GroundAndPawns => Pawn.PAWN_MASK | 1;

    /// <summary>
    /// Hangs the ball at the root's origin, the rope end 1 above it and the rope 2 above: with the
    /// root at height 4 they sit at 4, 5 and 6. The root is activated last, after the trap has its
    /// references. Without a suspended object the trap gets null, and the ball stays frozen in
    /// place.
    /// </summary>
    private (SuspendedTrap Trap, PawnKillerObstacle Ball, Rigidbody RopeEnd) HangingBall(Vector3 position, bool withSuspendedObject = true)
    {
        var root = TrapKit.Inactive("Hanging Ball", position);
        var ball = TrapKit.Obstacle(ObstacleType.Ball, Vector3.Zero, frozen: true, GroundAndPawns, root.Transform);
        ball.SceneObject.SetActive(true);
        var ropeEnd = TrapKit.Inactive("Rope End", new Vector3(0f, 1f, 0f), root.Transform).AddComponent<Rigidbody>();
        ropeEnd.Constraints = RigidbodyConstraints.FreezeAll;
        ropeEnd.UseGravity = false;
        ropeEnd.SceneObject.SetActive(true);
        var rope = TrapKit.Inactive("Rope", new Vector3(0f, 2f, 0f), root.Transform);
        rope.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);
        var line = rope.AddComponent<LineRenderer>();
        var trap = rope.AddComponent<SuspendedTrap>()
            .Set("m_suspendedObject", withSuspendedObject ? root : null)
            .Set("m_pointToDetach", ropeEnd)
            .Set("m_lineRenderer", line)
            .Set("m_usedColor", Color.Red);
        rope.SetActive(true);
        root.SetActive(true);
        return (trap, ball, ropeEnd);
    }

    [Fact]
    public void AShotRope_DropsItsBall_WhichKillsZombiesAndReportsThemOnLanding_OnlyOnce()
    {
        m_world.Play();
        var (trap, ball, ropeEnd) = HangingBall(new Vector3(0f, 4f, 0f));
        // These two stand 2 and about 2.24 from the landing point, inside the blow, while the one
        // at 7 is outside. The survivor at 2.5 only takes the FALL animation and is not counted,
        // so the expected report is 2.
        var zombies = new[] { m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 0f)), m_world.Spawn(Team.ZOMBIE, new Vector3(-1f, 0f, 2f)) };
        var far = m_world.Spawn(Team.ZOMBIE, new Vector3(7f, 0f, 0f));
        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, -2.5f));
        var invoked = 0;
        trap.OnUsedEvent.AddListener(() => invoked++);
        // Half a second without a shot shows that the ball neither falls nor spends its blow by
        // itself.
        m_world.Host.Seconds(0.5f);
        Assert.True(ball.CanShock);

        trap.Use(Vector3.UnitX);
        var pushed = ropeEnd.Velocity;
        // A second shot must change nothing: the rope end keeps its velocity and the event count
        // stays at 1.
        trap.Use(Vector3.UnitX);

        Assert.True(pushed.X > 0f, $"the rope end flies along the shot, got {pushed}");
        Assert.Equal(pushed, ropeEnd.Velocity);
        Assert.Equal(1, invoked);
        Assert.False(trap.GetComponent<BoxCollider>()!.Enabled);
        Assert.Equal(Color.Red, trap.GetComponent<LineRenderer>()!.startColor);

        Assert.True(m_world.Host.FramesUntil(() => !ball.CanShock, 200));
        Assert.All(zombies, z => Assert.True(z.InRagdoll));
        Assert.False(far.InRagdoll);
        Assert.Equal(AnimationBlockType.FALL, survivor.AnimationBlockType);
        Assert.Equal(new[] { 2 }, m_ballHits.Hits);
        Assert.True(m_world.Host.Played("trap_thud"));

        // The ball may go on touching things after it lands, and none of that may add a second
        // report.
        m_world.Host.Seconds(1f);
        Assert.Single(m_ballHits.Hits);
    }

    /// <summary>
    /// With m_suspendedObject null, Use still has to lift the rope end's constraints and raise
    /// OnUsedEvent once, and must leave the ball, which nothing released, with its blow unspent.
    /// </summary>
    [Fact]
    public void ARopeWithoutAHangingObject_StillFreesItsEnd_AndCallsItsEvents()
    {
        m_world.Play();
        var (trap, ball, ropeEnd) = HangingBall(new Vector3(0f, 4f, 0f), withSuspendedObject: false);
        var invoked = 0;
        trap.OnUsedEvent.AddListener(() => invoked++);

        trap.Use(Vector3.UnitZ);
        m_world.Host.Seconds(1f);

        Assert.Equal(RigidbodyConstraints.None, ropeEnd.Constraints);
        Assert.Equal(1, invoked);
        Assert.True(ball.CanShock);
        Assert.Empty(m_ballHits.Hits);
    }

    /// <summary>
    /// The ball's mask includes layer 0 and the crate drops straight onto it from height 3, so it
    /// is the frozen body that must keep the contact from counting.
    /// </summary>
    [Fact]
    public void AFrozenBall_IgnoresWhatFallsOnIt()
    {
        m_world.Play();
        var ball = TrapKit.Obstacle(ObstacleType.Ball, new Vector3(0f, 0.5f, 0f), frozen: true, GroundAndPawns);
        ball.SceneObject.SetActive(true);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 3f, 0f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        m_world.Host.Seconds(1.5f);

        Assert.True(ball.CanShock);
        Assert.Empty(m_ballHits.Hits);
    }

    /// <summary>
    /// The shot points along Z but the log has to move along X, because the push follows the plank,
    /// which is turned 90 degrees about Y. The mask holds pawns alone, so resting on other things
    /// does not set the log off.
    /// </summary>
    [Fact]
    public void ShotLogs_RollAlongThePlank_AndTheFirstZombieTheyMeetSetsOffTheirBlow_WithNoBallReport()
    {
        m_world.Play();
        var root = TrapKit.Inactive("Log Trap", new Vector3(0f, 0.5f, 0f));
        var plank = TrapKit.Inactive("Plank", Vector3.Zero, root.Transform);
        plank.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        var logs = TrapKit.Inactive("Logs", Vector3.Zero, root.Transform);
        var log = TrapKit.Obstacle(ObstacleType.Log, new Vector3(0f, 0.1f, 0f), frozen: false, Pawn.PAWN_MASK, logs.Transform);
        // Leaves the log free to move along X and Y and to turn about Z, which is what rolling
        // along X needs.
        log.GetComponent<Rigidbody>()!.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        log.Set("m_canExplodeIfBodyFrozen", true);
        log.SceneObject.SetActive(true);
        logs.SetActive(true);
        plank.SetActive(true);
        var trap = root.AddComponent<LogTrap>().Set("m_logs", logs).Set("m_plank", plank.Transform);
        root.SetActive(true);
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(4f, 0f, 0f));
        var behind = m_world.Spawn(Team.ZOMBIE, new Vector3(5.5f, 0f, 1f));
        m_world.Host.Seconds(0.3f);
        Assert.True(log.CanShock);

        trap.Use(Vector3.UnitZ);
        // Read before any frame runs, so it is the push itself, not yet changed by friction or
        // contacts.
        var speed = log.GetComponent<Rigidbody>()!.Velocity.X;
        Assert.True(speed >= 4.9f, $"pushed along the plank at the tuned speed, got {speed}");

        Assert.True(m_world.Host.FramesUntil(() => !log.CanShock, 200));
        Assert.True(zombie.InRagdoll);
        Assert.True(behind.InRagdoll);
        Assert.Empty(m_ballHits.Hits);
    }

    /// <summary>
    /// The drop from height 1.5 spends the first blow. The survivor is spawned only afterwards, so
    /// whatever happens to it comes from being rolled onto.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.Brick, true)]
    [InlineData(ObstacleType.Ball, false)]
    public void AfterItsBlow_OnlyABrick_StillKillsThePawnsItRollsOnto_SurvivorsToo(ObstacleType type, bool kills)
    {
        m_world.Play();
        var obstacle = TrapKit.Obstacle(type, new Vector3(0f, 1.5f, 0f), frozen: false, GroundAndPawns);
        obstacle.SceneObject.SetActive(true);
        Assert.True(m_world.Host.FramesUntil(() => !obstacle.CanShock, 120));
        m_world.Host.Seconds(0.5f);

        // Well outside the blow's radii, rolled onto afterwards.
        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(12f, 0f, 0f));
        m_world.Host.Frame();
        var body = obstacle.GetComponent<Rigidbody>()!;
        // Starts 0.8 short of the survivor at x = 12; at 6 units a second, half a second is ample
        // to reach it.
        body.Position = new Vector3(11.2f, 0.5f, 0f);
        body.Velocity = new Vector3(6f, 0f, 0f);
        m_world.Host.Seconds(0.5f);

        Assert.Equal(kills, survivor.InRagdoll);
        // FALL is how a survivor reacts to a landing blow, so its absence shows that no second
        // blow went off, even where the brick kills.
        Assert.NotEqual(AnimationBlockType.FALL, survivor.AnimationBlockType);
    }

    [Fact]
    public void AShotBillboard_KnocksItsSupportAway_TipsOverWithTwoFadingThuds_AndShowsItsKiller()
    {
        m_world.Play();
        var root = TrapKit.Inactive("Billboard", new Vector3(0f, 0f, 0f));
        var support = TrapKit.Inactive("Support", new Vector3(0f, 1f, 0f));
        support.AddComponent<BoxCollider>();
        var supportBody = support.AddComponent<Rigidbody>();
        supportBody.Constraints = RigidbodyConstraints.FreezeAll;
        support.SetActive(true);
        var killer = TrapKit.Inactive("Killer", new Vector3(0f, 3f, 0f), root.Transform);
        killer.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 1f, 4f);
        killer.SetActive(true);
        var trap = root.AddComponent<BillboardTrap>()
            .Set("m_support", support)
            .Set("m_killerObject", killer)
            .Set("m_soundAmount", 2)
            .Set("m_billboardImpactSound", "trap_thud");
        root.SetActive(true);
        // The killer was activated above, so it is the trap's own start that hid it until the
        // shot.
        Assert.False(killer.ActiveSelf);

        trap.Use(Vector3.UnitZ);
        // Two shots still give two thuds in all, the number set in m_soundAmount, so the second
        // shot starts no second fall.
        trap.Use(Vector3.UnitZ);
        Assert.Equal(RigidbodyConstraints.None, supportBody.Constraints);
        Assert.True(killer.ActiveSelf);
        m_world.Host.Seconds(2f);

        // A quarter turn to the negative side, -90 degrees, reads as 270 once normalised.
        Assert.Equal(270f, LandingSounds360(root.Transform.LocalEulerAngles.Z), 1);
        var thuds = m_world.Host.PlayedSounds().Where(s => s.Group == "trap_thud").ToList();
        Assert.Equal(2, thuds.Count);
        Assert.Equal(4f, thuds[0].Volume / thuds[1].Volume, 2);
    }

    [Fact]
    public void AShotCrane_SwingsItsCable_AndLetsTheBlockGoSidewaysSpinning_SixTenthsLater()
    {
        m_world.Play();
        var crane = TrapKit.Inactive("Crane", new Vector3(0f, 8f, 0f));
        var cableEnd = TrapKit.Inactive("Cable End", new Vector3(0f, -1f, 0f), crane.Transform);
        var cableBody = cableEnd.AddComponent<Rigidbody>();
        cableBody.Constraints = RigidbodyConstraints.FreezeAll;
        cableBody.UseGravity = false;
        cableEnd.SetActive(true);
        var block = TrapKit.Inactive("Block", new Vector3(0f, -2f, 0f), crane.Transform);
        block.AddComponent<BoxCollider>();
        var blockBody = block.AddComponent<Rigidbody>();
        blockBody.Constraints = RigidbodyConstraints.FreezeAll;
        block.AddComponent<MeshRenderer>();
        block.SetActive(true);
        var trap = crane.AddComponent<TelescopicCrane>().Set("m_pointToDetach", cableBody).Set("m_concreteBlock", block);
        crane.SetActive(true);

        trap.Use(Vector3.UnitZ);
        Assert.True(cableBody.Velocity.X >= 13.9f);
        // The checks at 0.5 and 0.7 seconds bracket the release: the block is still the crane's
        // child at the first and has no parent at the second.
        m_world.Host.Seconds(0.5f);
        Assert.Same(crane.Transform, block.Transform.Parent);
        m_world.Host.Seconds(0.2f);

        Assert.Null(block.Transform.Parent);
        Assert.Equal(RigidbodyConstraints.None, blockBody.Constraints);
        Assert.True(blockBody.Velocity.X > 5f, $"sideways along the crane's right, got {blockBody.Velocity}");
        Assert.True(MathF.Abs(blockBody.AngularVelocity.Z) > 0.5f, $"spinning about its forward axis, got {blockBody.AngularVelocity}");
    }

    /// <summary>
    /// Brings any angle into the range from 0 up to 360. The C# remainder keeps the sign, so 360 is
    /// added before the second one: -90 stays -90, becomes 270 and remains 270, while 270 becomes
    /// 630 and returns to 270.
    /// </summary>
    private static float LandingSounds360(float degrees) => ((degrees % 360f) + 360f) % 360f;
}
