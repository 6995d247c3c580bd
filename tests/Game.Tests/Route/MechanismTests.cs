/*
 * Shoots at single mechanisms by calling Use with the shot's direction and checks what changes: a
 * waypoint opens, a bridge breaks, a body is pushed or a linked element is used. Each test builds
 * its element switched off, sets its fields, activates it and then runs frames of the shared
 * CrowdWorld, which is disposed after the test. Pawns are spawned only where the crowd's reaction
 * matters, as at the drawbridge and the breakable bridge.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using Game.Tests.Traps;

namespace Game.Tests.Route;

/// <summary>Blocking elements, the drawbridge, the breakable bridge, pop boxes and auxiliary targets.</summary>
[Collection("Engine")]
public sealed class MechanismTests : IDisposable
{
    private readonly CrowdWorld m_world = new(poolSize: 16);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Returns the element still inactive, so the caller can set more fields and add children
    /// first. The caller must then activate its object, or the element never starts.
    /// </summary>
    private static T Element<T>(Vector3 position, WayPoint? next = null)
        where T : Interactible, new()
    {
        var obj = TrapKit.Inactive(typeof(T).Name, position);
        obj.AddComponent<BoxCollider>();
        var element = obj.AddComponent<T>();
        if (next != null)
        {
            element.Set("m_nextWaypoint", next);
        }

        return element;
    }

    [Fact]
    public void AShotDrawbridge_SwingsDownOnce_AndTheCrowdWalksOnOnlyWhenTheDeckIsDown()
    {
        var route = RouteBuilder.Chain(new Vector3(0f, 0f, 4f), new Vector3(0f, 0f, 14f));
        var bridge = Element<Bridge>(new Vector3(0f, 0f, 7f), route[1]);
        var deck = TrapKit.Inactive("Deck", Vector3.Zero, bridge.Transform);
        // Starts the deck 80 degrees up; lowered, it has no rotation.
        deck.Transform.LocalRotation = MathX.Euler(-80f, 0f, 0f);
        deck.SetActive(true);
        bridge.Set("m_bridge", deck);
        bridge.SceneObject.SetActive(true);
        var pawn = m_world.Spawn(Team.SURVIVOR, Vector3.Zero, firstWaypoint: route[0]);

        m_world.Host.Seconds(3f);
        Assert.False(route[1].IsActive);
        Assert.True(bridge.IsBlockerActive());
        Assert.Same(route[0], pawn.LastWayPoint);
        Assert.False(pawn.HasTargetWaypoint);

        bridge.Use(Vector3.UnitZ);
        bridge.Use(Vector3.UnitZ);
        Assert.Equal(2, bridge.UseCount);
        // The bridge stops counting as a blocker at the first shot, while its waypoint stays
        // closed until the deck is down, between 0.3 and 0.6 seconds later.
        Assert.False(bridge.IsBlockerActive());
        m_world.Host.Seconds(0.3f);
        Assert.False(route[1].IsActive);
        Assert.False(pawn.HasTargetWaypoint);

        m_world.Host.Seconds(0.3f);
        Assert.True(bridge.IsDown);
        Assert.True(route[1].IsActive);
        // The dot product is the cosine of half the angle between the rotations: about 0.77 for
        // the raised deck, and above 0.999 only within some 5 degrees of flat.
        Assert.True(Quaternion.Dot(Quaternion.Identity, deck.Transform.LocalRotation) > 0.999f);
        // Leaves the standing pawn time to notice the open waypoint.
        m_world.Host.Seconds(0.5f);
        Assert.Same(route[1], pawn.TargetWayPoint);
    }

    /// <summary>
    /// Unlike the drawbridge there is no delay: the waypoint is open as soon as Use returns, with
    /// no frame run in between.
    /// </summary>
    [Fact]
    public void APlainBlockingElement_OpensItsWaypointAtTheFirstShot()
    {
        var next = RouteBuilder.Point(new Vector3(0f, 0f, 10f));
        var element = Element<BlockingElement>(new Vector3(0f, 0.5f, 6f), next);
        element.SceneObject.SetActive(true);
        m_world.Host.Frame();
        Assert.False(next.IsActive);

        element.Use(Vector3.UnitZ);

        Assert.True(next.IsActive);
    }

    [Fact]
    public void ABreakableBridge_BreaksOnlyUnderMoreThanTenLiveZombies_ForgettingThoseThatLeftOrWerePooled()
    {
        m_world.Play();
        var bridge = Element<BreakableBridge>(new Vector3(0f, 1f, 0f));
        var volume = bridge.GetComponent<BoxCollider>()!;
        volume.IsTrigger = true;
        volume.Size = new Vector3(12f, 2f, 12f);
        bridge.SceneObject.SetActive(true);
        var zombies = new List<Pawn>();
        for (var i = 0; i < 10; i++)
        {
            // Spread over x -4.5 to 4.5 and z -1 to 1, well inside the 12 by 12 volume.
            zombies.Add(m_world.Spawn(Team.ZOMBIE, new Vector3(-4.5f + i, 0f, (i % 3) - 1f)));
        }

        // Stands at z 30, outside the volume, which ends at z 6.
        m_world.Spawn(Team.SURVIVOR, new Vector3(0f, 0f, 30f));
        m_world.Host.Frames(3);
        Assert.Equal(10, bridge.ZombieCount);

        // Ten is the limit and not above it, so the bridge holds.
        bridge.Use(Vector3.UnitZ);
        Assert.All(zombies, z => Assert.False(z.InRagdoll));

        // The eleventh arrives, but one goes back to its pool without leaving the bridge: still ten.
        var eleventh = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, 4f));
        zombies[0].Unspawn();
        m_world.Host.Frames(3);
        bridge.Use(Vector3.UnitZ);
        Assert.False(eleventh.InRagdoll);

        var twelfth = m_world.Spawn(Team.ZOMBIE, new Vector3(2f, 0f, 4f));
        m_world.Host.Frames(3);
        // Nine of the first ten, the eleventh and the twelfth make 11, the first count that breaks
        // the bridge.
        Assert.Equal(11, bridge.ZombieCount);
        bridge.Use(Vector3.UnitZ);

        // The first zombie is in its pool and not on the bridge, so it is left out.
        Assert.All(zombies.Skip(1), z => Assert.True(z.InRagdoll));
        Assert.True(eleventh.InRagdoll);
        Assert.True(twelfth.InRagdoll);
        Assert.Equal(0, bridge.ZombieCount);
    }

    [Fact]
    public void APopBox_IsPushedByEveryShot_AndAlwaysShowsTheHitMark()
    {
        var box = Element<PopBox>(new Vector3(0f, 0.5f, 0f)).Set("m_impactForce", 5f);
        var body = box.SceneObject.AddComponent<Rigidbody>();
        body.Mass = 1f;
        box.SceneObject.SetActive(true);
        m_world.Host.Frame();

        box.Use(Vector3.UnitX);
        // With a mass of 1 the force becomes speed directly. No frame runs between the shots, so
        // nothing slows the box and the second adds up to 10.
        Assert.Equal(5f, body.Velocity.X, 2);
        box.Use(Vector3.UnitX);
        Assert.Equal(10f, body.Velocity.X, 2);
        Assert.True(box.ShouldDisplayHitMark());
    }

    [Fact]
    public void AnAuxiliaryTarget_PassesItsFirstShotToTheLinkedTrap_AndStopsBlockingOnceThatIsUsed()
    {
        var next = RouteBuilder.Point(new Vector3(0f, 0f, 10f));
        var blocker = Element<BlockingElement>(new Vector3(0f, 0.5f, 6f), next);
        var target = Element<AuxiliaryTrapTrigger>(new Vector3(5f, 2f, 6f)).Set("m_linkedTrap", blocker.SceneObject);
        blocker.SceneObject.SetActive(true);
        target.SceneObject.SetActive(true);
        m_world.Host.Frame();
        Assert.True(target.IsBlockerActive());
        Assert.True(target.ShouldDisplayHitMark());

        target.Use(Vector3.UnitZ);
        // The target is spent after its first shot, so the linked element is used once and not
        // twice.
        target.Use(Vector3.UnitZ);

        Assert.True(next.IsActive);
        Assert.Equal(1, blocker.UseCount);
        Assert.False(target.IsBlockerActive());
        Assert.False(target.ShouldDisplayHitMark());
    }

    [Fact]
    public void ABarrelBlowBesideMechanisms_SetsNoneOfThemOff()
    {
        m_world.Play();
        var next = RouteBuilder.Point(new Vector3(0f, 0f, 10f));
        // One metre from the barrel, close beside the blow.
        var blocker = Element<BlockingElement>(new Vector3(1f, 0.5f, 0f), next);
        blocker.SceneObject.SetActive(true);
        var barrel = TrapKit.Barrel<ExplosiveBarrel>(new Vector3(0f, 0.5f, 0f));
        barrel.SceneObject.SetActive(true);
        m_world.Host.Frame();

        barrel.Use(Vector3.UnitZ);
        m_world.Host.Seconds(1f);

        Assert.Equal(0, blocker.UseCount);
        Assert.False(next.IsActive);
    }

    [Fact]
    public void ABreakableWall_LosesItsColliderAndThrowsItsPiecesAwayFromTheShot()
    {
        var wall = Element<BreakableElement>(new Vector3(0f, 1f, 0f));
        var shatterObj = TrapKit.Inactive("Shatter", Vector3.Zero, wall.Transform);
        var intact = TrapKit.Inactive("Intact", Vector3.Zero, shatterObj.Transform);
        intact.SetActive(true);
        // This container stays inactive, so the piece inside it is off, though marked active,
        // until the wall shatters.
        var pieces = TrapKit.Inactive("Pieces", Vector3.Zero, shatterObj.Transform);
        var piece = TrapKit.Inactive("Piece", new Vector3(0f, 0.5f, 0.5f), pieces.Transform);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var pieceBody = piece.AddComponent<Rigidbody>();
        piece.SetActive(true);
        var shatter = shatterObj.AddComponent<Shatter>()
            .Set("m_shatterContainer", pieces)
            .Set("m_baseContainer", intact)
            .Set("m_explosionForce", 400f)
            .Set("m_explosionRadius", 6f);
        shatterObj.SetActive(true);
        wall.Set("m_shatterObject", shatter);
        wall.SceneObject.SetActive(true);

        wall.Use(Vector3.UnitZ);
        m_world.Host.Frames(2);

        Assert.False(wall.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(intact.ActiveSelf);
        Assert.True(pieces.ActiveSelf);
        // The shot travels along +Z and the piece lies on that side of the wall, so it has to fly
        // on in the same direction.
        Assert.True(pieceBody.Velocity.Z > 0f, $"pushed away from the shot's side, got {pieceBody.Velocity}");
    }
}
