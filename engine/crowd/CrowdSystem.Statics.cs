using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

public sealed partial class CrowdSystem
{
    /// <summary>Columns of the static colliders' grid, in metres: level geometry is larger than agents.</summary>
    private const float StaticCellSize = 4f;

    /// <summary>A static spanning more columns than this (a ground slab) is tried by every agent instead.</summary>
    private const int StaticCellLimit = 64;

    private Collider[] m_statics = new Collider[32];
    private Vector3[] m_staticMin = new Vector3[32];
    private Vector3[] m_staticMax = new Vector3[32];
    private int[] m_staticLayer = new int[32];

    /// <summary>Per static: an unrotated box, whose ground is its top face (no ray cast needed).</summary>
    private bool[] m_staticLevelBox = new bool[32];
    private int[] m_staticCellX = new int[32];
    private int[] m_staticCellZ = new int[32];
    private int m_staticCount;
    private int[] m_largeStatics = new int[8];
    private int m_largeCount;
    private int[] m_entryStatic = new int[64];
    private int[] m_entryX = new int[64];
    private int[] m_entryZ = new int[64];
    private int[] m_entryBucket = new int[64];
    private int[] m_entrySorted = new int[64];
    private int m_entryCount;
    private int[] m_staticBucketStart = new int[65];
    private int m_staticBucketMask = 63;
    private int[] m_candidates = new int[32];
    private bool m_loggedBadMove;
    private ShapeData m_agentShape;
    private Manifold m_manifold;

    private void ClearStatics()
    {
        Array.Clear(m_statics);
        m_staticCount = 0;
        m_largeCount = 0;
        m_entryCount = 0;
    }

    /// <summary>
    /// The colliders agents slide on and stand on: solid ones without a body or on a kinematic body that no agent
    /// owns. Their grid is rebuilt only when one of them appeared, went, moved or changed layer.
    /// </summary>
    private void GatherStatics()
    {
        var colliders = m_physics.CollidersForCrowd;
        var changed = false;
        var n = 0;
        for (var i = 0; i < colliders.Count; i++)
        {
            var collider = colliders[i];
            var body = collider.Body;
            if (collider.IsTrigger || (body != null && (body.IsDynamic || body.CrowdAgent != null)))
            {
                continue;
            }

            collider.RefreshShape();
            ref var shape = ref collider.Shape;
            var layer = collider.SceneObject.Layer & 31;
            if (n == m_statics.Length)
            {
                var size = n * 2;
                Array.Resize(ref m_statics, size);
                Array.Resize(ref m_staticMin, size);
                Array.Resize(ref m_staticMax, size);
                Array.Resize(ref m_staticLayer, size);
                Array.Resize(ref m_staticLevelBox, size);
                Array.Resize(ref m_staticCellX, size);
                Array.Resize(ref m_staticCellZ, size);
            }

            if (!changed && (n >= m_staticCount || m_statics[n] != collider || m_staticMin[n] != shape.Min || m_staticMax[n] != shape.Max || m_staticLayer[n] != layer))
            {
                changed = true;
            }

            m_statics[n] = collider;
            m_staticMin[n] = shape.Min;
            m_staticMax[n] = shape.Max;
            m_staticLayer[n] = layer;
            m_staticLevelBox[n] = shape.Kind == ShapeKind.Box && shape.Rotation == Quaternion.Identity;
            n++;
        }

        if (n != m_staticCount)
        {
            changed = true;
            Array.Clear(m_statics, n, Math.Max(0, m_staticCount - n));
        }

        m_staticCount = n;
        if (changed)
        {
            BuildStaticGrid();
        }
    }

    private void BuildStaticGrid()
    {
        const float inverse = 1f / StaticCellSize;
        m_largeCount = 0;
        m_entryCount = 0;
        for (var s = 0; s < m_staticCount; s++)
        {
            var x0 = CellOf(m_staticMin[s].X, inverse);
            var z0 = CellOf(m_staticMin[s].Z, inverse);
            var x1 = CellOf(m_staticMax[s].X, inverse);
            var z1 = CellOf(m_staticMax[s].Z, inverse);
            m_staticCellX[s] = x0;
            m_staticCellZ[s] = z0;
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > StaticCellLimit)
            {
                if (m_largeCount == m_largeStatics.Length)
                {
                    Array.Resize(ref m_largeStatics, m_largeCount * 2);
                }

                m_largeStatics[m_largeCount++] = s;
                continue;
            }

            for (var x = x0; x <= x1; x++)
            {
                for (var z = z0; z <= z1; z++)
                {
                    if (m_entryCount == m_entryStatic.Length)
                    {
                        var size = m_entryCount * 2;
                        Array.Resize(ref m_entryStatic, size);
                        Array.Resize(ref m_entryX, size);
                        Array.Resize(ref m_entryZ, size);
                        Array.Resize(ref m_entryBucket, size);
                        Array.Resize(ref m_entrySorted, size);
                    }

                    m_entryStatic[m_entryCount] = s;
                    m_entryX[m_entryCount] = x;
                    m_entryZ[m_entryCount] = z;
                    m_entryCount++;
                }
            }
        }

        var buckets = 64;
        while (buckets < m_entryCount * 2)
        {
            buckets *= 2;
        }

        if (m_staticBucketStart.Length < buckets + 1)
        {
            m_staticBucketStart = new int[buckets + 1];
        }

        m_staticBucketMask = buckets - 1;
        var start = m_staticBucketStart;
        Array.Clear(start, 0, buckets + 1);
        for (var e = 0; e < m_entryCount; e++)
        {
            var bucket = Hash(m_entryX[e], m_entryZ[e]) & m_staticBucketMask;
            m_entryBucket[e] = bucket;
            start[bucket]++;
        }

        var end = 0;
        for (var b = 0; b < buckets; b++)
        {
            end += start[b];
            start[b] = end;
        }

        start[buckets] = m_entryCount;
        for (var e = m_entryCount - 1; e >= 0; e--)
        {
            m_entrySorted[--start[m_entryBucket[e]]] = e;
        }
    }

    /// <summary>Integrates every agent, applies its neighbours' pushes, then the static colliders and the ground.</summary>
    private void Move(float dt)
    {
        var gravity = m_physics.Gravity.Y;
        var matrix = m_physics.LayerCollisionMasks;
        for (var i = 0; i < m_count; i++)
        {
            var start = m_position[i];
            var velocity = m_desired[i];
            if (m_gravity[i])
            {
                velocity.Y = m_velocity[i].Y + gravity * dt;
            }

            // A crowd squeezed onto one spot spreads out over a few steps instead of jumping apart.
            var push = m_push[i];
            var radius = m_radius[i];
            var pushLength = push.Length();
            if (pushLength > radius)
            {
                push *= radius / pushLength;
            }

            var p = start + velocity * dt + push;
            p = Resolve(i, start, p, matrix[m_layer[i]]);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
            {
                if (!m_loggedBadMove)
                {
                    m_loggedBadMove = true;
                    Log.Warning($"Crowd agent '{m_agents[i].SceneObject.Name}' reached an invalid position and was stopped");
                }

                p = start;
            }

            m_velocity[i] = (p - start) / dt;
            m_position[i] = p;
        }

        m_gridDirty = true;
    }

    /// <summary>
    /// Pushes the agent's capsule (lifted by the step height, so kerbs and slopes are for the ground to handle)
    /// out of the static colliders along the ground plane, twice for corners; then stands it on the highest ground
    /// below its step height, or lets it fall.
    /// </summary>
    private Vector3 Resolve(int i, Vector3 start, Vector3 p, int layerMask)
    {
        var radius = m_radius[i];
        var height = m_height[i];
        var count = GatherCandidates(p, radius, layerMask);
        var step = MathF.Max(0f, StepHeight);
        var lift = MathF.Min(step, MathF.Max(0f, height - 2f * radius));
        if (NearAny(p, count, lift, radius, height))
        {
            p = PushOut(p, count, lift, radius, height);
        }

        if (!m_gravity[i])
        {
            m_grounded[i] = false;
            return p;
        }

        var snap = m_grounded[i] ? step : 0f;
        var from = MathF.Max(start.Y, p.Y) + step;
        var ground = p.Y <= GroundHeight + snap ? GroundHeight : float.NegativeInfinity;
        var cast = false;
        for (var c = 0; c < count; c++)
        {
            var s = m_candidates[c];
            var min = m_staticMin[s];
            var max = m_staticMax[s];
            if (max.Y < p.Y - snap || min.Y > from || p.X < min.X || p.X > max.X || p.Z < min.Z || p.Z > max.Z)
            {
                continue;
            }

            // Straight down onto an unrotated box: its top, unless the ray starts inside it. Other shapes are cast
            // against after the loop (a call in it slowed every agent's step).
            if (!m_staticLevelBox[s])
            {
                cast = true;
            }
            else if (from > max.Y)
            {
                ground = MathF.Max(ground, max.Y);
            }
        }

        if (cast)
        {
            ground = MathF.Max(ground, CastGround(count, new Vector3(p.X, from, p.Z), p.Y - snap));
        }

        if (ground > float.NegativeInfinity)
        {
            p.Y = ground;
            m_grounded[i] = true;
        }
        else
        {
            m_grounded[i] = false;
        }

        return p;
    }

    /// <summary>Whether a candidate's bounds reach the agent's lifted capsule at <paramref name="p"/> (most agents are clear of every wall).</summary>
    private bool NearAny(Vector3 p, int count, float lift, float radius, float height)
    {
        var bottom = p.Y + lift + radius;
        var top = MathF.Max(bottom, p.Y + height - radius);
        for (var c = 0; c < count; c++)
        {
            var s = m_candidates[c];
            var min = m_staticMin[s];
            var max = m_staticMax[s];
            if (!(max.Y < bottom - radius || min.Y > top + radius || max.X < p.X - radius || min.X > p.X + radius || max.Z < p.Z - radius || min.Z > p.Z + radius))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Pushes the agent's lifted capsule out of the candidates along the ground plane, twice for corners. Out of
    /// line: its calls inside the loop of <see cref="Resolve"/> slowed every agent's step.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Vector3 PushOut(Vector3 p, int count, float lift, float radius, float height)
    {
        for (var pass = 0; pass < 2; pass++)
        {
            var moved = false;
            for (var c = 0; c < count; c++)
            {
                var s = m_candidates[c];
                var bottom = p.Y + lift + radius;
                var top = MathF.Max(bottom, p.Y + height - radius);
                var min = m_staticMin[s];
                var max = m_staticMax[s];
                if (max.Y < bottom - radius || min.Y > top + radius || max.X < p.X - radius || min.X > p.X + radius || max.Z < p.Z - radius || min.Z > p.Z + radius)
                {
                    continue;
                }

                m_agentShape.SetCapsule(new Vector3(p.X, bottom, p.Z), new Vector3(p.X, top, p.Z), radius);
                ContactGeneration.Collide(m_agentShape, m_statics[s].Shape, 0f, ref m_manifold);
                if (m_manifold.Count == 0)
                {
                    continue;
                }

                var separation = m_manifold.MinSeparation;
                if (separation >= 0f)
                {
                    continue;
                }

                // The normal points from the agent into the collider; only its part along the ground moves the agent.
                var outward = new Vector3(-m_manifold.Normal.X, 0f, -m_manifold.Normal.Z);
                var length = outward.Length();
                if (length < 0.2f)
                {
                    continue;
                }

                p += outward * ((-separation / length + 1e-4f) / length);
                moved = true;
            }

            if (!moved)
            {
                break;
            }
        }

        return p;
    }

    /// <summary>
    /// The highest point where a ray straight down from <paramref name="origin"/> to <paramref name="lowest"/> meets
    /// a candidate that is not an unrotated box; -infinity when it meets none.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private float CastGround(int count, Vector3 origin, float lowest)
    {
        var ground = float.NegativeInfinity;
        var reach = origin.Y - lowest;
        for (var c = 0; c < count; c++)
        {
            var s = m_candidates[c];
            var min = m_staticMin[s];
            var max = m_staticMax[s];
            if (m_staticLevelBox[s] || max.Y < lowest || min.Y > origin.Y || origin.X < min.X || origin.X > max.X || origin.Z < min.Z || origin.Z > max.Z)
            {
                continue;
            }

            if (ShapeGeometry.Cast(m_statics[s].Shape, origin, -Vector3.UnitY, 0f, reach, out var distance, out _))
            {
                ground = MathF.Max(ground, origin.Y - distance);
            }
        }

        return ground;
    }

    /// <summary>The statics whose columns the agent's footprint covers (each once), then the large ones; returns how many.</summary>
    private int GatherCandidates(Vector3 p, float radius, int layerMask)
    {
        const float inverse = 1f / StaticCellSize;
        var count = 0;
        if (m_entryCount > 0)
        {
            var x0 = CellOf(p.X - radius, inverse);
            var x1 = CellOf(p.X + radius, inverse);
            var z0 = CellOf(p.Z - radius, inverse);
            var z1 = CellOf(p.Z + radius, inverse);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cz = z0; cz <= z1; cz++)
                {
                    var bucket = Hash(cx, cz) & m_staticBucketMask;
                    var stop = m_staticBucketStart[bucket + 1];
                    for (var k = m_staticBucketStart[bucket]; k < stop; k++)
                    {
                        var e = m_entrySorted[k];
                        if (m_entryX[e] != cx || m_entryZ[e] != cz)
                        {
                            continue;
                        }

                        var s = m_entryStatic[e];
                        // A static covering several of these columns is taken in the first one they share.
                        if (cx != Math.Max(x0, m_staticCellX[s]) || cz != Math.Max(z0, m_staticCellZ[s]) || (layerMask & (1 << m_staticLayer[s])) == 0)
                        {
                            continue;
                        }

                        AddCandidate(s, ref count);
                    }
                }
            }
        }

        for (var l = 0; l < m_largeCount; l++)
        {
            var s = m_largeStatics[l];
            if ((layerMask & (1 << m_staticLayer[s])) != 0)
            {
                AddCandidate(s, ref count);
            }
        }

        return count;
    }

    private void AddCandidate(int s, ref int count)
    {
        if (count == m_candidates.Length)
        {
            Array.Resize(ref m_candidates, count * 2);
        }

        m_candidates[count++] = s;
    }
}
