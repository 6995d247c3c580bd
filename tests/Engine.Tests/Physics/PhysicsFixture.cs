/*
 * Builds the objects that physics tests share and advances their world. The Static methods make a
 * collider without a body; Ball and Crate build on them and add a Rigidbody, while Pawn makes an
 * upright capsule with its own. Objects go into the current world, so a TestHost must exist first.
 * Steps and Seconds then move that host forward in fixed frames.
 */
using System.Numerics;

namespace Engine.Tests.PhysicsTests;

/// <summary>Builds small physics scenes in the current world.</summary>
internal static class PhysicsFixture
{
    /// <summary>
    /// The parameter y is the height of the walkable surface: the box is 1 thick and centred half a
    /// unit lower.
    /// </summary>
    public static BoxCollider Ground(float y = 0f, float size = 100f)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.Position = new Vector3(0f, y - 0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static BoxCollider StaticBox(Vector3 position, Vector3 size, Quaternion? rotation = null, string name = "Box")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static SphereCollider StaticSphere(Vector3 position, float radius, string name = "Sphere")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        return sphere;
    }

    /// <summary>
    /// Height is the full height, caps included. Direction is the index of the long axis, 0 to 2,
    /// and 1 stands the capsule upright.
    /// </summary>
    public static CapsuleCollider StaticCapsule(Vector3 position, float radius, float height, int direction = 1, string name = "Capsule")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Direction = direction;
        return capsule;
    }

    public static Rigidbody Ball(Vector3 position, float radius = 0.5f, float mass = 1f, string name = "Ball")
    {
        var sphere = StaticSphere(position, radius, name);
        var body = sphere.SceneObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody Crate(Vector3 position, Vector3 size, float mass = 1f, Quaternion? rotation = null, string name = "Crate")
    {
        var box = StaticBox(position, size, rotation, name);
        var body = box.SceneObject.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody Pawn(Vector3 position, float radius = 0.22f, float height = 1.8f, string name = "Pawn")
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Lifts the capsule by half its height so that position means the pawn's feet: at Y 0 it
        // stands on the default ground.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var body = obj.AddComponent<Rigidbody>();
        // With rotation frozen the capsule cannot topple when it is pushed.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        return body;
    }

    /// <summary>
    /// Looked up on each use, so it follows whichever world is current; a value kept from an
    /// earlier host would belong to that host's world.
    /// </summary>
    public static PhysicsWorld World => Engine.World.Require().GetSystem<PhysicsWorld>();

    /// <summary>Runs whole fixed steps through the frame loop (one 0.02 s frame each).</summary>
    public static void Steps(TestHost host, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            host.World.Step(0.02f);
        }
    }

    /// <summary>
    /// Rounds before the cast, because a float quotient just under a whole number would otherwise
    /// lose a step; 2 seconds gives 100 steps.
    /// </summary>
    public static void Seconds(TestHost host, float seconds) => Steps(host, (int)MathF.Round(seconds / 0.02f));
}
