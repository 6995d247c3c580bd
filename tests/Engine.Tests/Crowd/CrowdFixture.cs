/*
 * Builds agents from a body capsule, a child head sphere and a CrowdAgent of the same radius and
 * height, and measures how deep such an agent reaches into a collider. It works on the current
 * world, so a host must exist first.
 */
using System.Numerics;

namespace Engine.Tests.CrowdTests;

/// <summary>Crowd agents shaped like pawns (a capsule body and a head sphere) in the current world.</summary>
internal static class CrowdFixture
{
    public static CrowdAgent Agent(Vector3 position, int layer = 0, float radius = 0.22f, float height = 1.8f, string name = "Agent")
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = height;
        // Raised by half the height, so the object's position is at the feet and the capsule spans
        // 0 to 1.8 by default.
        capsule.Center = new Vector3(0f, height * 0.5f, 0f);
        var head = new SceneObject(name + "Head") { Layer = layer };
        head.Transform.SetParent(obj.Transform, worldPositionStays: false);
        head.Transform.LocalPosition = new Vector3(0f, height + 0.15f, 0f);
        head.AddComponent<SphereCollider>().Radius = 0.15f;
        var agent = obj.AddComponent<CrowdAgent>();
        agent.Radius = radius;
        agent.Height = height;
        return agent;
    }

    public static CrowdSystem Crowd => World.Require().GetSystem<CrowdSystem>();

    /// <summary>How far the agent's lifted capsule reaches into the collider (0 when outside).</summary>
    public static float Penetration(CrowdAgent agent, Collider collider)
    {
        var p = agent.Position;
        var r = agent.Radius;
        var worst = 0f;
        // Samples sphere centres up the capsule, leaving out its lowest 0.3. With the default
        // sizes they run from 0.52 to 1.52 above the feet, and 1e-4 keeps rounding from dropping a
        // last sample on the limit.
        for (var y = p.Y + 0.3f + r; y <= p.Y + agent.Height - r + 1e-4f; y += 0.1f)
        {
            var center = new Vector3(p.X, y, p.Z);
            var closest = collider.ClosestPoint(center);
            // A closest point equal to the centre means the centre is inside, where the distance
            // no longer tells the depth. The extra 0.05 ranks that above any outside centre: 0.27
            // against at most 0.22.
            var depth = closest == center ? r + 0.05f : r - Vector3.Distance(closest, center);
            worst = MathF.Max(worst, depth);
        }

        return worst;
    }
}
