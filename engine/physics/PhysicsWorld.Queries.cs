using System.Numerics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    private RaycastHit[] m_hitScratch = new RaycastHit[16];

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The nearest collider hit by a ray within <paramref name="maxDistance"/>, on a layer of <paramref name="layerMask"/>.
    /// Colliders the ray starts inside are not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, 0f, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, 0f, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider the ray hits, nearest first (allocates the array).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        while (true)
        {
            var count = CastAll(origin, direction, 0f, m_hitScratch, maxDistance, layerMask, queryTriggerInteraction, out var total);
            if (total <= m_hitScratch.Length)
            {
                var result = new RaycastHit[count];
                Array.Copy(m_hitScratch, result, count);
                return result;
            }

            m_hitScratch = new RaycastHit[total];
        }
    }

    public RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest hits, as many as <paramref name="results"/> holds, nearest first; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        return CastAll(origin, direction, 0f, results, maxDistance, layerMask, queryTriggerInteraction, out _);
    }

    public int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastNonAlloc(ray.Origin, ray.Direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere along a ray; colliders it overlaps at the start are not hit.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    public bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(ray.Origin, ray.Direction, MathF.Max(0f, radius), out hit, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching or inside the sphere (allocates the array).</summary>
    public Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var list = new List<Collider>();
        OverlapSphere(position, radius, list, layerMask, queryTriggerInteraction);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the sphere; returns the count.</summary>
    public int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var triggers = HitsTriggers(queryTriggerInteraction);
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (OverlapsSphere(collider, position, radius, layerMask, triggers))
            {
                results.Add(collider);
            }
        }

        return results.Count;
    }

    /// <summary>Writes the colliders touching the sphere into <paramref name="results"/> until it is full; returns how many. Allocates nothing.</summary>
    public int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        var triggers = HitsTriggers(queryTriggerInteraction);
        var count = 0;
        for (var i = 0; i < m_colliders.Count && count < results.Length; i++)
        {
            var collider = m_colliders[i];
            if (OverlapsSphere(collider, position, radius, layerMask, triggers))
            {
                results[count++] = collider;
            }
        }

        return count;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var triggers = HitsTriggers(queryTriggerInteraction);
        for (var i = 0; i < m_colliders.Count; i++)
        {
            if (OverlapsSphere(m_colliders[i], position, radius, layerMask, triggers))
            {
                return true;
            }
        }

        return false;
    }

    private bool HitsTriggers(QueryTriggerInteraction interaction) =>
        interaction == QueryTriggerInteraction.Collide || (interaction == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static bool Accepts(Collider collider, int layerMask, bool triggers) =>
        (layerMask & (1 << (collider.SceneObject.Layer & 31))) != 0 && (triggers || !collider.IsTrigger);

    private static bool OverlapsSphere(Collider collider, Vector3 position, float radius, int layerMask, bool triggers)
    {
        if (!Accepts(collider, layerMask, triggers))
        {
            return false;
        }

        collider.RefreshShape();
        ref var shape = ref collider.Shape;
        if (position.X + radius < shape.Min.X || position.X - radius > shape.Max.X
            || position.Y + radius < shape.Min.Y || position.Y - radius > shape.Max.Y
            || position.Z + radius < shape.Min.Z || position.Z - radius > shape.Max.Z)
        {
            return false;
        }

        return ShapeGeometry.OverlapsSphere(shape, position, MathF.Max(0f, radius));
    }

    private bool Cast(Vector3 origin, Vector3 direction, float radius, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction interaction)
    {
        hit = default;
        var unit = MathX.NormalizeSafe(direction);
        if (unit == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return false;
        }

        var triggers = HitsTriggers(interaction);
        var best = maxDistance;
        var found = false;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (!CastOne(collider, origin, unit, radius, best, layerMask, triggers, out var distance, out var normal))
            {
                continue;
            }

            if (!found || distance < best)
            {
                best = distance;
                found = true;
                hit = MakeHit(collider, origin, unit, radius, distance, normal);
            }
        }

        return found;
    }

    /// <summary>Collects hits nearest first into <paramref name="results"/>; <paramref name="total"/> counts all of them.</summary>
    private int CastAll(Vector3 origin, Vector3 direction, float radius, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction interaction, out int total)
    {
        total = 0;
        var unit = MathX.NormalizeSafe(direction);
        if (unit == Vector3.Zero || float.IsNaN(maxDistance) || maxDistance < 0f)
        {
            return 0;
        }

        var triggers = HitsTriggers(interaction);
        var count = 0;
        for (var i = 0; i < m_colliders.Count; i++)
        {
            var collider = m_colliders[i];
            if (!CastOne(collider, origin, unit, radius, maxDistance, layerMask, triggers, out var distance, out var normal))
            {
                continue;
            }

            total++;
            if (count == results.Length && (count == 0 || distance >= results[count - 1].Distance))
            {
                continue;
            }

            // Insertion keeps the buffer sorted; a full buffer drops its farthest hit.
            var at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1].Distance > distance)
            {
                results[at] = results[at - 1];
                at--;
            }

            results[at] = MakeHit(collider, origin, unit, radius, distance, normal);
        }

        return count;
    }

    private static bool CastOne(Collider collider, Vector3 origin, Vector3 unit, float radius, float maxDistance, int layerMask, bool triggers, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (!Accepts(collider, layerMask, triggers))
        {
            return false;
        }

        collider.RefreshShape();
        ref var shape = ref collider.Shape;
        var bounds = Bounds.FromMinMax(shape.Min - new Vector3(radius), shape.Max + new Vector3(radius));
        if (!bounds.IntersectRay(new Ray(origin, unit), out var entry) || entry > maxDistance)
        {
            return false;
        }

        return ShapeGeometry.Cast(shape, origin, unit, radius, maxDistance, out distance, out normal);
    }

    private static RaycastHit MakeHit(Collider collider, Vector3 origin, Vector3 unit, float radius, float distance, Vector3 normal) => new()
    {
        Point = origin + unit * distance - normal * radius,
        Normal = normal,
        Distance = distance,
        Collider = collider,
    };
}
