using System.Runtime.CompilerServices;

namespace Bench;

/// <summary>
/// The baseline: the same crowd as plain arrays with nothing else around it. Each step every walker seeks its
/// goal (a new random one when it gets there), overlapping neighbours found through a hashed column grid push
/// apart, and positions integrate. With a range, each walker also finds the nearest other within it (what the
/// pawns look up each step), through a dense grid of cells as wide as the range: the least the pawns' own
/// look-ups cost with no objects around them.
/// </summary>
internal sealed class BareCrowdSim
{
    private const float Radius = 0.22f;
    private const float Speed = 3f;
    private const float CellSize = 1f;
    private readonly int m_count;
    private readonly float m_side;
    private readonly float[] m_x;
    private readonly float[] m_z;
    private readonly float[] m_goalX;
    private readonly float[] m_goalZ;
    private readonly float[] m_pushX;
    private readonly float[] m_pushZ;
    private readonly int[] m_cellX;
    private readonly int[] m_cellZ;
    private readonly int[] m_bucketOf;
    private readonly int[] m_sorted;
    private readonly int[] m_start;
    private readonly int m_mask;
    private readonly float m_range;
    private readonly float[]? m_nearest;
    private readonly int[]? m_nearestOf;
    private readonly int m_rows;
    private uint m_random = 2463534242;

    public BareCrowdSim(int count, float side, float range = 0f)
    {
        m_count = count;
        m_side = side;
        m_x = new float[count];
        m_z = new float[count];
        m_goalX = new float[count];
        m_goalZ = new float[count];
        m_pushX = new float[count];
        m_pushZ = new float[count];
        m_cellX = new int[count];
        m_cellZ = new int[count];
        m_bucketOf = new int[count];
        m_sorted = new int[count];
        var buckets = 128;
        while (buckets < count * 2)
        {
            buckets *= 2;
        }

        m_start = new int[buckets + 1];
        m_mask = buckets - 1;
        for (var i = 0; i < count; i++)
        {
            m_x[i] = Next() * side;
            m_z[i] = Next() * side;
            m_goalX[i] = Next() * side;
            m_goalZ[i] = Next() * side;
        }

        if (range > 0f)
        {
            m_range = range;
            m_nearest = new float[count];
            m_nearestOf = new int[count];
            m_rows = (int)(side / range) + 3;
            m_start = new int[m_rows * m_rows + 1];
        }
    }

    /// <summary>The nearest other walker within the range at the last step, -1 for none (without a range, always -1).</summary>
    public int NearestOf(int i) => m_nearestOf != null && m_nearest![i] <= m_range * m_range ? m_nearestOf[i] : -1;

    public void Step(float dt)
    {
        if (m_range > 0f)
        {
            SweepWithRanges();
        }
        else
        {
            Sweep();
        }

        for (var i = 0; i < m_count; i++)
        {
            var dx = m_goalX[i] - m_x[i];
            var dz = m_goalZ[i] - m_z[i];
            var length = MathF.Sqrt(dx * dx + dz * dz);
            if (length < 0.5f)
            {
                m_goalX[i] = Next() * m_side;
                m_goalZ[i] = Next() * m_side;
                continue;
            }

            m_x[i] += dx / length * Speed * dt + m_pushX[i];
            m_z[i] += dz / length * Speed * dt + m_pushZ[i];
        }
    }

    private void Sweep()
    {
        Bucket();
        Array.Clear(m_pushX);
        Array.Clear(m_pushZ);
        const float reach = 2f * Radius;
        for (var i = 0; i < m_count; i++)
        {
            var x = m_x[i];
            var z = m_z[i];
            var x0 = Cell(x - reach);
            var x1 = Cell(x + reach);
            var z0 = Cell(z - reach);
            var z1 = Cell(z + reach);
            for (var cx = x0; cx <= x1; cx++)
            {
                for (var cz = z0; cz <= z1; cz++)
                {
                    var bucket = Hash(cx, cz) & m_mask;
                    for (var k = m_start[bucket]; k < m_start[bucket + 1]; k++)
                    {
                        var j = m_sorted[k];
                        if (j <= i || m_cellX[j] != cx || m_cellZ[j] != cz)
                        {
                            continue;
                        }

                        var dx = m_x[j] - x;
                        var dz = m_z[j] - z;
                        var distanceSq = dx * dx + dz * dz;
                        if (distanceSq < reach * reach && distanceSq >= 1e-10f)
                        {
                            Push(i, j, dx, dz, distanceSq);
                        }
                    }
                }
            }
        }

    }

    /// <summary>
    /// Each pair within the range once (cells in rows, each walker's rows from its own on): both sides keep the
    /// nearer, and the overlapping push apart as in <see cref="Sweep"/>.
    /// </summary>
    private void SweepWithRanges()
    {
        var rows = m_rows;
        var inverse = 1f / m_range;
        Array.Clear(m_start);
        for (var i = 0; i < m_count; i++)
        {
            var cell = Row(m_z[i], inverse) * rows + Row(m_x[i], inverse);
            m_bucketOf[i] = cell;
            m_start[cell]++;
        }

        SortByBucket();

        Array.Clear(m_pushX);
        Array.Clear(m_pushZ);
        var nearest = m_nearest!;
        var nearestOf = m_nearestOf!;
        Array.Fill(nearest, float.PositiveInfinity);
        Array.Fill(nearestOf, -1);
        const float reach = 2f * Radius;
        var rangeSq = m_range * m_range;
        for (var i = 0; i < m_count; i++)
        {
            var x = m_x[i];
            var z = m_z[i];
            var x0 = Row(x - m_range, inverse);
            var x1 = Row(x + m_range, inverse);
            var z1 = Row(z + m_range, inverse);
            for (var row = Row(z - m_range, inverse); row <= z1; row++)
            {
                for (var k = m_start[row * rows + x0]; k < m_start[row * rows + x1 + 1]; k++)
                {
                    var j = m_sorted[k];
                    if (j <= i)
                    {
                        continue;
                    }

                    var dx = m_x[j] - x;
                    var dz = m_z[j] - z;
                    var distanceSq = dx * dx + dz * dz;
                    if (distanceSq > rangeSq)
                    {
                        continue;
                    }

                    if (distanceSq < nearest[i])
                    {
                        nearest[i] = distanceSq;
                        nearestOf[i] = j;
                    }

                    if (distanceSq < nearest[j])
                    {
                        nearest[j] = distanceSq;
                        nearestOf[j] = i;
                    }

                    if (distanceSq < reach * reach && distanceSq >= 1e-10f)
                    {
                        Push(i, j, dx, dz, distanceSq);
                    }
                }
            }
        }
    }

    /// <summary>Row or column of the dense range grid, one spare on each side, walkers past the edges kept in the outer ones.</summary>
    private int Row(float value, float inverse) => Math.Clamp((int)MathF.Floor(value * inverse) + 1, 0, m_rows - 1);

    /// <summary>Walkers <paramref name="i"/> and <paramref name="j"/> overlap: each moves a quarter of the overlap away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Push(int i, int j, float dx, float dz, float distanceSq)
    {
        const float reach = 2f * Radius;
        var distance = MathF.Sqrt(distanceSq);
        var push = (reach - distance) * 0.25f / distance;
        m_pushX[i] -= dx * push;
        m_pushZ[i] -= dz * push;
        m_pushX[j] += dx * push;
        m_pushZ[j] += dz * push;
    }

    private void Bucket()
    {
        Array.Clear(m_start);
        for (var i = 0; i < m_count; i++)
        {
            var x = Cell(m_x[i]);
            var z = Cell(m_z[i]);
            m_cellX[i] = x;
            m_cellZ[i] = z;
            var bucket = Hash(x, z) & m_mask;
            m_bucketOf[i] = bucket;
            m_start[bucket]++;
        }

        SortByBucket();
    }

    /// <summary>With each bucket's count in its start, makes the starts and sorts the walkers by bucket (in index order within one).</summary>
    private void SortByBucket()
    {
        var end = 0;
        for (var b = 0; b < m_start.Length - 1; b++)
        {
            end += m_start[b];
            m_start[b] = end;
        }

        m_start[^1] = m_count;
        for (var i = m_count - 1; i >= 0; i--)
        {
            m_sorted[--m_start[m_bucketOf[i]]] = i;
        }
    }

    private static int Cell(float v) => (int)MathF.Floor(v * (1f / CellSize));

    private static int Hash(int x, int z) => (x * 73856093) ^ (z * 83492791);

    private float Next()
    {
        m_random ^= m_random << 13;
        m_random ^= m_random >> 17;
        m_random ^= m_random << 5;
        return (m_random >> 8) * (1f / 16777216f);
    }
}
