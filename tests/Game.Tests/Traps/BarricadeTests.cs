/*
 * Checks that barricades and drawbridges stop pawns while closed and let them through once shot
 * open, yet stop bullets in both states. Place puts an element across the road and ShootOpen opens
 * it; each confirms through the next waypoint's IsActive that the state really changed. The tests
 * then send a zombie across, first walking and then as a falling body, and compare its Z with the
 * element's. The last test inspects the level templates for the same blocking setup.
 */
using System.Numerics;
using Base.Tests.Flow;
using Engine;
using Game.Tests.Pawns;
using Game.Tests.Route;

namespace Game.Tests.Traps;

/// <summary>
/// The barricade and drawbridge templates in the pawns' way: closed they hold zombies back on their side (walking
/// or handed to physics) and take shots; shot open they let everyone through and still take shots.
/// </summary>
[Collection("Engine")]
public sealed class BarricadeTests : IDisposable
{
    /// <summary>
    /// Z of the element and the dividing line of these tests: zombies start beyond it, and a
    /// smaller Z means that they got across.
    /// </summary>
    private const float ELEMENT_Z = 10f;

    private readonly CrowdWorld m_world = new(poolSize: 8);

    public void Dispose() => m_world.Dispose();

    /// <summary>The element across the road at <see cref="ELEMENT_Z"/>, closing the waypoint behind it.</summary>
    private BlockingElement Place(string template)
    {
        var next = RouteBuilder.Point(new Vector3(0f, 0f, ELEMENT_Z + 8f));
        var obj = Assets.Load<SceneObject>("templates/traps/" + template);
        var element = World.Require().Instantiate(obj, new Vector3(0f, 0.1f, ELEMENT_Z), Quaternion.Identity).GetComponent<BlockingElement>()!;
        element.Set("m_nextWaypoint", next);
        // The waypoint is assigned after instantiation, so a frame is needed before the element
        // has closed it. The assertion guards the tests against an element that was never linked.
        m_world.Host.Frame();
        Assert.False(next.IsActive);
        return element;
    }

    /// <summary>Opens the element the way a shot does, and waits out a drawbridge's swing.</summary>
    private void ShootOpen(BlockingElement element)
    {
        element.Use(Vector3.UnitZ);
        m_world.Host.Seconds(0.7f);
        Assert.True(element.NextWaypoint!.IsActive);
    }

    /// <summary>Whether the plain gun's ray, at chest height towards the element and clear of the pawns, stops on it.</summary>
    private static bool ShotHits(BlockingElement element)
    {
        var gun = Assets.Load<SceneObject>("templates/guns/RaycastLogic").GetComponent<RaycastLogic>()!;
        // The mask is read from the gun template's private field, so the ray hits the layers that
        // the authored gun hits and follows any change to them.
        var mask = (LayerMask)AuthoredFields.Find(typeof(RaycastLogic), "m_bulletLayerMask")!.GetValue(gun)!;
        var origin = new Vector3(-1.5f, 1f, ELEMENT_Z - 6f);
        // The ray starts 6 units before the element and runs 12, so it has room to pass beyond it
        // if nothing stops it. The blocking component is looked for in the parents because the
        // collider may sit on a child.
        return Physics.Raycast(origin, Vector3.UnitZ, out var hit, 12f, mask.Value, QueryTriggerInteraction.Ignore)
            && hit.Collider.GetComponentInParent<BlockingElement>() == element;
    }

    [Theory]
    [InlineData("Barricade")]
    [InlineData("Drawbridge")]
    public void AZombieChasingAcrossTheClosedElement_StaysOnItsSide_AndCrossesOnceItIsShotOpen(string template)
    {
        m_world.Play();
        var element = Place(template);
        // The two stand 1.9 units apart with the element between them, near enough for the zombie
        // to give chase.
        var survivor = m_world.Spawn(Team.SURVIVOR, new Vector3(0.3f, 0f, ELEMENT_Z - 0.9f));
        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, ELEMENT_Z + 1f));

        m_world.Host.Seconds(3f);
        // Without a chase, a zombie staying on its side would prove nothing about the element.
        Assert.Same(survivor.Transform, zombie.ChaseTarget);
        Assert.True(zombie.Transform.Position.Z > ELEMENT_Z, $"the zombie got through to z {zombie.Transform.Position.Z}");
        Assert.Equal(Team.SURVIVOR, survivor.Team);
        Assert.True(ShotHits(element));

        ShootOpen(element);
        m_world.Host.Seconds(2f);

        // A caught survivor changes team, so this shows that the zombie reached it and did not
        // merely cross.
        Assert.Equal(Team.ZOMBIE, survivor.Team);
        Assert.True(zombie.Transform.Position.Z < ELEMENT_Z, $"the zombie stayed at z {zombie.Transform.Position.Z}");
        Assert.True(ShotHits(element));
    }

    [Theory]
    [InlineData("Barricade", false)]
    [InlineData("Barricade", true)]
    [InlineData("Drawbridge", false)]
    [InlineData("Drawbridge", true)]
    public void AZombieFallingAsOneBodyTowardsTheElement_IsStoppedByItOnlyWhileItIsClosed(string template, bool open)
    {
        m_world.Play();
        var element = Place(template);
        if (open)
        {
            ShootOpen(element);
        }

        var zombie = m_world.Spawn(Team.ZOMBIE, new Vector3(0f, 0f, ELEMENT_Z + 1.5f));
        m_world.Host.Seconds(0.5f);
        // From here physics moves the zombie: its body must no longer be kinematic, or the
        // velocity set below would have no effect.
        zombie.OnFallTrigger();
        var body = zombie.SceneObject.GetComponent<Rigidbody>()!;
        Assert.False(body.IsKinematic);
        // At 8 units a second the 1.5 units to the element take about 0.2 s, so the 1 s wait is
        // ample for crossing.
        body.Velocity = new Vector3(0f, 0f, -8f);

        m_world.Host.Seconds(1f);

        // One comparison covers both cases: across when open, still beyond when closed.
        Assert.Equal(open, zombie.Transform.Position.Z < ELEMENT_Z);
    }

    [Theory]
    [InlineData("Level04")]
    [InlineData("Level06")]
    [InlineData("Level11")]
    [InlineData("Level12")]
    public void TheLevelsBarricadesAndDrawbridges_StandInEveryPawnsWay(string level)
    {
        var template = Assets.Load<SceneObject>("levels/" + level);
        var physics = World.Require().GetSystem<PhysicsWorld>();
        // The loaded template is inspected without being instantiated, and elements that are
        // switched off count too. Ladders are blocking elements as well but are exempt from this
        // rule.
        var elements = template.GetComponentsInChildren<BlockingElement>(includeInactive: true).Where(e => e is not LadderElement).ToList();

        Assert.NotEmpty(elements);
        foreach (var element in elements)
        {
            Assert.True(element.BlocksPawns, element.SceneObject.Name);
            Assert.Contains(element.SceneObject.GetComponents<Collider>(), c => !c.IsTrigger);
            foreach (var layer in new[] { Pawn.SURVIVOR_LAYER, Pawn.ZOMBIE_LAYER, Pawn.BOSS_LAYER, Pawn.LAST_SURVIVOR_LAYER })
            {
                // A pawn is held only if the layer pair is not ignored, so a solid collider on the
                // wrong layer would still let it through.
                Assert.False(physics.GetIgnoreLayerCollision(element.SceneObject.Layer, layer), $"{element.SceneObject.Name} on layer {element.SceneObject.Layer} lets layer {layer} through");
            }
        }
    }
}
