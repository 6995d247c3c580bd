/*
 * Builds a small street with a ledge, a roped ladder and a two-point route, then follows a pawn
 * through it. Using the ladder uses its rope, the ladder falls, and a little later the second
 * waypoint opens; the waiting pawn then walks to the foot trigger, climbs with gravity off, and at
 * the top trigger steps forward onto the ledge. xUnit makes a new instance for each test, so the
 * constructor sets up a fresh world and Dispose ends it. Two tests call the climbing methods
 * directly, to cover a game not in play and a pawn pooled halfway.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using Game.Tests.Traps;
using LD_Elements;

namespace Game.Tests.Route;

/// <summary>A ladder hung on its rope, dropped by a shot, and pawns climbing it onto a ledge.</summary>
[Collection("Engine")]
public sealed class LadderTests : IDisposable
{
    private const float LEDGE = 3f;

    private readonly CrowdWorld m_world = new(poolSize: 8);
    private readonly WayPoint[] m_route;
    private readonly LadderElement m_ladder;
    private readonly SceneObject m_ladderObject;
    private readonly SuspendedTrap m_rope;

    /// <summary>
    /// Street level up to z 6, a ledge 3 m high beyond it; the ladder leans on the ledge's face at z 5.4 with
    /// its foot trigger at the bottom and its top trigger at the ledge's edge; the route goes from the street
    /// onto the ledge.
    /// </summary>
    public LadderTests()
    {
        var ledge = new SceneObject("Ledge");
        // Centred at half its height and at z 12 with a depth of 12, the box spans y 0 to 3 and z
        // 6 to 18.
        ledge.Transform.Position = new Vector3(0f, LEDGE / 2f, 12f);
        ledge.Transform.LocalScale = new Vector3(20f, LEDGE, 12f);
        ledge.AddComponent<BoxCollider>();

        m_route = RouteBuilder.Chain(new Vector3(0f, 0f, 2f), new Vector3(0f, LEDGE, 9f));
        // Narrower than the 0.5 that Chain gives, which keeps a pawn's own spot nearer to the
        // centre of the point.
        m_route[1].SampleRadius = 0.3f;

        // The root stays inactive until the end of the constructor, so the parts below it come
        // alive only once the ladder's fields are all set.
        var root = TrapKit.Inactive("Ladder", new Vector3(0f, 0f, 5.4f));
        m_ladderObject = TrapKit.Inactive("Ladder Object", Vector3.Zero, root.Transform);
        m_ladderObject.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.2f, 0.2f);
        m_ladderObject.SetActive(true);
        var ropeObj = TrapKit.Inactive("Rope", new Vector3(0f, 4f, 0f), root.Transform);
        m_rope = ropeObj.AddComponent<SuspendedTrap>();
        ropeObj.SetActive(true);
        var bottom = Trigger("Bottom", new Vector3(0f, 0.5f, 0f), root.Transform);
        var top = Trigger("Top", new Vector3(0f, LEDGE + 0.2f, 0f), root.Transform);
        var forward = TrapKit.Inactive("Forward", new Vector3(0f, 0f, 1.5f), root.Transform);
        forward.SetActive(true);
        m_ladder = m_ladderObject.AddComponent<LadderElement>()
            .Set("m_nextWaypoint", m_route[1])
            .Set("m_ladderObject", m_ladderObject)
            .Set("m_ropeObject", m_rope)
            .Set("m_bottomTrigger", bottom)
            .Set("m_topTrigger", top)
            .Set("m_forwardPoint", forward.Transform)
            .Set("m_ladderInitialHeight", 3f);
        root.SetActive(true);
    }

    public void Dispose() => m_world.Dispose();

    private static LadderTrigger Trigger(string name, Vector3 position, Transform parent)
    {
        var obj = TrapKit.Inactive(name, position, parent);
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        // With these sizes the bottom trigger spans y 0.3 to 0.7 and the top one y 3 to 3.4, both
        // from z 4.8 to 6.
        box.Size = new Vector3(2f, 0.4f, 1.2f);
        var trigger = obj.AddComponent<LadderTrigger>();
        obj.SetActive(true);
        return trigger;
    }

    [Fact]
    public void AtTheStart_TheLadderHangsRaised_TheLedgeIsClosedAndFlat_AndTheCrowdCountsIt()
    {
        m_world.Host.Frame();

        Assert.Equal(3f, m_ladderObject.Transform.LocalPosition.Y, 3);
        // The rope is raised together with the ladder by the initial height: 4 + 3 = 7.
        Assert.Equal(7f, m_rope.Transform.LocalPosition.Y, 3);
        Assert.False(m_route[1].IsActive);
        Assert.True(m_route[1].IsFlatWayPoint);
        Assert.Equal(1, m_world.Crowd.LadderInLevel);
        Assert.True(m_ladder.IsBlockerActive());
    }

    [Fact]
    public void AShotDropsTheLadderOnce_TheRouteOpensEightTenthsLater_AndASurvivorClimbsOntoTheLedge()
    {
        m_world.Play();
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: m_route[0]);
        // Long enough to reach the first point, where the pawn has to stand because the next one
        // is closed.
        m_world.Host.Seconds(2f);
        Assert.Same(m_route[0], pawn.LastWayPoint);
        Assert.False(pawn.HasTargetWaypoint);

        m_ladder.Use(Vector3.UnitZ);
        // The second shot must not reach the rope again.
        m_ladder.Use(Vector3.UnitZ);
        Assert.Equal(1, m_rope.UseCount);
        // Checks at 0.7 and 0.85 seconds bracket the opening; by 1.15 seconds the ladder is down.
        m_world.Host.Seconds(0.7f);
        Assert.False(m_route[1].IsActive);
        m_world.Host.Seconds(0.15f);
        Assert.True(m_route[1].IsActive);
        m_world.Host.Seconds(0.3f);
        Assert.Equal(0f, m_ladderObject.Transform.LocalPosition.Y, 2);

        Assert.True(m_world.Host.FramesUntil(() => pawn.IsClimbing, 400), $"never climbed; at {pawn.Transform.Position}");
        Assert.False(pawn.Agent!.UseGravity);
        Assert.Equal(Pawn.CLIMB_LADDER_ANIM_ID, pawn.AnimInstancing!.CurrentClip);
        var foot = pawn.Transform.Position;
        m_world.Host.Seconds(0.3f);
        Assert.True(pawn.Transform.Position.Y > foot.Y + 0.5f, $"going up from {foot} to {pawn.Transform.Position}");
        Assert.Equal(foot.Z, pawn.Transform.Position.Z, 1);

        Assert.True(m_world.Host.FramesUntil(() => !pawn.IsClimbing, 400), $"never stepped off; at {pawn.Transform.Position}");
        Assert.True(pawn.Agent.UseGravity);
        // The forward point lies 1.5 ahead. The pawn must be past the ledge's edge at z 6 and at
        // least 1.3 beyond the foot: from z 5 that means past 6.3.
        Assert.True(pawn.Transform.Position.Z > MathF.Max(6f, foot.Z + 1.3f), $"stepped forward onto the ledge from {foot}, at {pawn.Transform.Position}");
        m_world.Host.Seconds(2f);
        Assert.Same(m_route[1], pawn.LastWayPoint);
        Assert.Equal(LEDGE, pawn.Transform.Position.Y, 1);
    }

    [Fact]
    public void OutsidePlay_APawnAtTheFoot_DoesNotClimb_AndTheTopLeavesAWalkingPawnAlone()
    {
        var pawn = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 5.4f));
        m_world.Host.Frame();

        pawn.StartClimbingLadder(m_ladderObject.Transform);
        Assert.False(pawn.IsClimbing);

        var before = pawn.Transform.Position;
        // Ending a climb that never began must not start the forward step, even after more than a
        // second.
        pawn.EndClimbingLadder(1.5f);
        m_world.Host.Seconds(1.2f);
        Assert.False(pawn.IsClimbing);
        Assert.Equal(before.Y, pawn.Transform.Position.Y, 2);
        Assert.True(pawn.Agent!.UseGravity);
    }

    [Fact]
    public void APawnPooledWhileClimbing_ComesBackWithGravity()
    {
        m_world.Play();
        var pawn = m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 5.4f));
        pawn.StartClimbingLadder(m_ladderObject.Transform);
        Assert.True(pawn.IsClimbing);

        // Climbing turned gravity off. Unless pooling undoes that, the next use of this pawn would
        // float.
        pawn.Unspawn();
        pawn.SceneObject.SetActive(true);

        Assert.False(pawn.IsClimbing);
        Assert.True(pawn.Agent!.UseGravity);
    }
}
