using System.Numerics;
using Base.Tests.Flow;
using Engine;

namespace Game.Tests.Traps;

/// <summary>Level elements built in a test: objects made inactive, their authored fields set (<see cref="Authoring"/>), then activated.</summary>
internal static class TrapKit
{
    public static SceneObject Inactive(string name, Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        obj.SetActive(false);
        if (parent != null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
            obj.Transform.LocalPosition = position;
        }
        else
        {
            obj.Transform.Position = position;
        }

        return obj;
    }

    /// <summary>A barrel standing at a position, seeing pawns and other elements (layer 0).</summary>
    public static T Barrel<T>(Vector3 position, bool canBeShot = true)
        where T : ExplosiveBarrel, new()
    {
        var obj = Inactive(typeof(T).Name, position);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var barrel = obj.AddComponent<T>();
        barrel.Set("m_detectionMask", (LayerMask)(Pawn.PAWN_MASK | 1));
        barrel.Set("m_explosionSound", "explosion");
        barrel.CanBeShot = canBeShot;
        return barrel;
    }

    /// <summary>A dynamic sphere body carrying an obstacle of a type, its position frozen until released.</summary>
    public static PawnKillerObstacle Obstacle(ObstacleType type, Vector3 position, bool frozen, int layerMask, Transform? parent = null)
    {
        var obj = Inactive(type.ToString(), position, parent);
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = 0.5f;
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = 50f;
        body.Constraints = frozen ? RigidbodyConstraints.FreezeAll : RigidbodyConstraints.None;
        var obstacle = obj.AddComponent<PawnKillerObstacle>();
        obstacle.Set("m_obstacleType", type);
        obstacle.Set("m_body", body);
        obstacle.Set("m_layerMask", (LayerMask)layerMask);
        obstacle.Set("m_useSound", "trap_thud");
        return obstacle;
    }

    /// <summary>Counts the calls of a static trap event and the hits passed to it.</summary>
    public sealed class HitLog
    {
        public List<int> Hits { get; } = new();

        public void Record(int hits) => Hits.Add(hits);
    }
}
