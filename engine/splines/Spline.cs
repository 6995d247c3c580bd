/*
 * Turns authored points into a curve that can be queried by fraction of its world length. Public
 * position queries first call EnsureBuilt, which compares the cached inputs with the current ones
 * and refills the arc-length table if they differ. A percent then becomes a distance,
 * ParamAtDistance looks up the raw parameter (segment index plus fraction), and WorldPosition,
 * Tangent, Up and Size evaluate there. These private helpers read the cached matrix and table
 * without checking them, so a new entry point must call EnsureBuilt before using them. Trigger
 * checks work on percents alone and need no table.
 */
using System.Buffers;
using System.Numerics;

namespace Engine;

/// <summary>
/// A curve through authored points (local space of its object) with per-point up vectors and sizes,
/// and named trigger groups along it. Percents are fractions of the length (arc-length parameterised):
/// percent 0.5 is half-way along. Lengths and positions are in world space. An arc-length table is built
/// on first use and rebuilt when points are moved through this API, when their count or the curve type
/// changes, or when the object moves; after editing <see cref="points"/> in place call <see cref="Rebuild"/>.
/// </summary>
public sealed class Spline : Behaviour
{
    /// <summary>
    /// Up to this many triggers the crossing buffer lives on the stack, at two ints each (64
    /// triggers take 512 bytes); larger totals rent from the array pool.
    /// </summary>
    private const int StackTriggerLimit = 64;

    public List<SplinePoint> points = new();
    public bool closed;
    public SplineType splineType = SplineType.CatmullRom;

    /// <summary>Arc-length table entries per segment.</summary>
    public int samplesPerSegment = 16;

    /// <summary>
    /// List order matters: name lookups return the first match, and triggers at equal positions
    /// fire in group order, then trigger order.
    /// </summary>
    public List<SplineTriggerGroup> triggerGroups = new();

    /// <summary>
    /// Running world distance at each table entry, never decreasing; entry i belongs to raw
    /// parameter i / samples per segment. The array is reused when large enough, so only the first
    /// m_tableSize entries are valid.
    /// </summary>
    [NonSerialized]
    private float[] m_distances = Array.Empty<float>();

    /// <summary>
    /// World position of each table entry, index for index with m_distances; Project scans it for
    /// the nearest entry.
    /// </summary>
    [NonSerialized]
    private Vector3[] m_tablePositions = Array.Empty<Vector3>();

    [NonSerialized]
    private int m_tableSize;

    [NonSerialized]
    private float m_length;

    [NonSerialized]
    private bool m_dirty = true;

    /// <summary>
    /// Starts at -1, which no list count can equal, so the first query builds the table.
    /// </summary>
    [NonSerialized]
    private int m_builtCount = -1;

    [NonSerialized]
    private bool m_builtClosed;

    [NonSerialized]
    private SplineType m_builtType;

    [NonSerialized]
    private int m_builtSamples;

    /// <summary>
    /// The matrix the table was built with. Evaluation uses it rather than the live transform, so
    /// positions and distances agree with each other.
    /// </summary>
    [NonSerialized]
    private Matrix4x4 m_matrix = Matrix4x4.Identity;

    public int PointCount => points.Count;

    /// <summary>
    /// A closed spline adds one segment from the last point back to the first: 4 points give 3
    /// segments open and 4 closed.
    /// </summary>
    public int SegmentCount => points.Count < 2 ? 0 : closed ? points.Count : points.Count - 1;

    /// <summary>World-space length.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return m_length;
        }
    }

    /// <summary>Rebuilds the arc-length table now.</summary>
    public void Rebuild()
    {
        // The matrix has to be set before the build, because BuildTable samples world positions
        // through it.
        m_matrix = IsAttached ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        BuildTable();
    }

    /// <summary>Marks the table stale (rebuilt on the next query).</summary>
    public void SetDirty() => m_dirty = true;

    public void SetPoints(IEnumerable<SplinePoint> newPoints)
    {
        points.Clear();
        points.AddRange(newPoints);
        // EnsureBuilt notices a changed count but not changed contents, so a new set with the same
        // number of points needs this flag.
        m_dirty = true;
    }

    public Vector3 GetPointPosition(int index)
    {
        // Also refreshes m_matrix, so the result follows the object even when only its transform
        // changed.
        EnsureBuilt();
        return Vector3.Transform(points[index].position, m_matrix);
    }

    /// <summary>Moves a point to a world position; the table is rebuilt now or on the next query.</summary>
    public void SetPointPosition(int index, Vector3 worldPosition, bool rebuildNow = true)
    {
        var local = IsAttached ? Transform.InverseTransformPoint(worldPosition) : worldPosition;
        points[index].position = local;
        m_dirty = true;
        // Each rebuild resamples the whole curve, so when moving several points pass false and let
        // the next query rebuild once.
        if (rebuildNow)
        {
            Rebuild();
        }
    }

    /// <summary>Sets a point's up vector from a world direction.</summary>
    public void SetPointNormal(int index, Vector3 worldNormal)
    {
        // The table holds only positions, and Up reads normals directly, so it need not be marked
        // stale; the same goes for sizes.
        points[index].normal = IsAttached ? Transform.InverseTransformDirection(worldNormal) : worldNormal;
    }

    public void SetPointSize(int index, float size) => points[index].size = size;

    public SplineSample Evaluate(double percent)
    {
        Evaluate(percent, out var sample);
        return sample;
    }

    public void Evaluate(double percent, out SplineSample sample)
    {
        EnsureBuilt();
        percent = ClipPercent(percent);
        sample = default;
        sample.percent = percent;
        // Without points there is no curve: the sample sits at the object's origin with fixed axes
        // and size 0. Up and Size index the list and rely on this early return.
        if (points.Count == 0)
        {
            sample.forward = Vector3.UnitZ;
            sample.up = Vector3.UnitY;
            sample.position = Vector3.Transform(Vector3.Zero, m_matrix);
            return;
        }

        // On a spline of length 10, percent 0.25 becomes distance 2.5, which the table turns into
        // the raw parameter shared by the four evaluators below.
        var u = ParamAtDistance((float)(percent * m_length));
        sample.position = WorldPosition(u);
        sample.forward = Tangent(u);
        sample.up = Up(u);
        sample.size = Size(u);
    }

    public Vector3 EvaluatePosition(double percent)
    {
        EnsureBuilt();
        if (points.Count == 0)
        {
            return Vector3.Transform(Vector3.Zero, m_matrix);
        }

        // Takes the same path as Evaluate but skips the direction, up and size work when only the
        // position is wanted.
        return WorldPosition(ParamAtDistance((float)(ClipPercent(percent) * m_length)));
    }

    /// <summary>Percent at a distance from the start (clamped; wrapped when closed).</summary>
    public double PercentFromDistance(float distance)
    {
        var length = Length;
        // Zero length returns 0 instead of dividing by it. With length 10, distance 12 gives 1 on
        // an open spline and 0.2 on a closed one.
        return length <= 0f ? 0 : ClipPercent(distance / (double)length);
    }

    public float DistanceFromPercent(double percent) => (float)(ClipPercent(percent) * Length);

    /// <summary>Length between two percents (along the spline, in either order).</summary>
    public float CalculateLength(double from = 0, double to = 1) => (float)(Math.Abs(ClipPercent(to) - ClipPercent(from)) * Length);

    /// <summary>The percent reached after travelling <paramref name="distance"/> from <paramref name="from"/> (clamped, or wrapped when closed).</summary>
    public double Travel(double from, float distance, SplineDirection direction = SplineDirection.Forward)
    {
        var length = Length;
        if (length <= 0f)
        {
            return from;
        }

        // On a closed spline of length 10, travelling 2 forward from 0.9 reaches 1.1, which wraps
        // to 0.1; an open one stops at 1.
        var step = distance / (double)length;
        return ClipPercent(direction == SplineDirection.Forward ? from + step : from - step);
    }

    /// <summary>The percent of the point of the spline nearest to <paramref name="worldPoint"/>.</summary>
    public double Project(Vector3 worldPoint)
    {
        EnsureBuilt();
        if (m_tableSize < 2 || m_length <= 0f)
        {
            return 0;
        }

        // Coarse pass: find the table entry nearest to the point, so that the finer search only
        // covers the intervals next to it.
        var best = 0;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < m_tableSize; i++)
        {
            var d = Vector3.DistanceSquared(m_tablePositions[i], worldPoint);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        // Refine between the neighbouring table entries by ternary search along the length.
        var lo = m_distances[Math.Max(0, best - 1)];
        var hi = m_distances[Math.Min(m_tableSize - 1, best + 1)];
        // Each pass keeps two thirds of the interval, so 30 passes shrink it to about five
        // millionths of its starting width. The search assumes the distance has a single minimum
        // inside the interval.
        for (var iteration = 0; iteration < 30; iteration++)
        {
            var a = lo + (hi - lo) / 3f;
            var b = hi - (hi - lo) / 3f;
            var da = Vector3.DistanceSquared(WorldPosition(ParamAtDistance(a)), worldPoint);
            var db = Vector3.DistanceSquared(WorldPosition(ParamAtDistance(b)), worldPoint);
            if (da < db)
            {
                hi = b;
            }
            else
            {
                lo = a;
            }
        }

        return Math.Clamp((lo + hi) * 0.5 / m_length, 0, 1);
    }

    /// <summary>Projects a point and evaluates the spline there.</summary>
    public SplineSample Project(Vector3 worldPoint, out double percent)
    {
        percent = Project(worldPoint);
        return Evaluate(percent);
    }

    public SplineTriggerGroup? FindTriggerGroup(string groupName)
    {
        for (var i = 0; i < triggerGroups.Count; i++)
        {
            // Names are compared exactly, including case; of duplicates the first in the list is
            // returned.
            if (string.Equals(triggerGroups[i].name, groupName, StringComparison.Ordinal))
            {
                return triggerGroups[i];
            }
        }

        return null;
    }

    /// <summary>The first trigger of that name in any group.</summary>
    public SplineTrigger? FindTrigger(string triggerName)
    {
        for (var i = 0; i < triggerGroups.Count; i++)
        {
            var found = triggerGroups[i].Find(triggerName);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public SplineTriggerGroup AddTriggerGroup(string groupName)
    {
        // The name is not checked against existing groups; with a duplicate, FindTriggerGroup
        // keeps returning the earlier one.
        var group = new SplineTriggerGroup { name = groupName };
        triggerGroups.Add(group);
        return group;
    }

    /// <summary>
    /// Fires the triggers of enabled groups crossed when moving from <paramref name="from"/> to <paramref name="to"/>,
    /// in the order they are met. A trigger exactly at the starting percent fires only when that is the
    /// spline's end the movement leaves (0 forwards, 1 backwards), so no trigger fires twice on consecutive moves.
    /// </summary>
    public void CheckTriggers(double from, double to, SplineDirection direction)
    {
        if (from == to || triggerGroups.Count == 0)
        {
            return;
        }

        // Counts disabled triggers too, which gives an upper bound for the buffer before any
        // filtering.
        var total = 0;
        for (var g = 0; g < triggerGroups.Count; g++)
        {
            total += triggerGroups[g].triggers.Count;
        }

        if (total == 0)
        {
            return;
        }

        int[]? rented = null;
        // Holds pairs of ints, group index then trigger index. A rented array may be longer than
        // asked for, so only the first count pairs are meaningful.
        var crossed = total <= StackTriggerLimit ? stackalloc int[total * 2] : (rented = ArrayPool<int>.Shared.Rent(total * 2));
        try
        {
            var forward = direction == SplineDirection.Forward;
            var count = 0;
            for (var g = 0; g < triggerGroups.Count; g++)
            {
                var group = triggerGroups[g];
                if (!group.enabled)
                {
                    continue;
                }

                for (var t = 0; t < group.triggers.Count; t++)
                {
                    var trigger = group.triggers[t];
                    if (!trigger.enabled || !trigger.Accepts(direction) || !Crosses(trigger.position, from, to, forward))
                    {
                        continue;
                    }

                    // Insertion by position in the direction of travel (stable for equal positions).
                    var at = count;
                    // Before is strict, so equal positions are not shifted and stay in list order.
                    // Moving forwards, a trigger at 0.3 found after one at 0.7 pushes that one up
                    // a slot and fires first.
                    while (at > 0 && Before(trigger.position, Position(crossed, at - 1), forward))
                    {
                        crossed[at * 2] = crossed[(at - 1) * 2];
                        crossed[at * 2 + 1] = crossed[(at - 1) * 2 + 1];
                        at--;
                    }

                    crossed[at * 2] = g;
                    crossed[at * 2 + 1] = t;
                    count++;
                }
            }

            // Firing waits until collecting and sorting are finished, so callbacks cannot disturb
            // the scan.
            for (var i = 0; i < count; i++)
            {
                var g = crossed[i * 2];
                var t = crossed[i * 2 + 1];
                // A trigger that fired earlier in this loop may have shortened the lists; pairs
                // whose indices no longer exist are skipped.
                if (g < triggerGroups.Count && t < triggerGroups[g].triggers.Count)
                {
                    triggerGroups[g].triggers[t].Fire();
                }
            }
        }
        finally
        {
            // Runs even when a trigger throws, so the rented buffer goes back to the pool.
            if (rented != null)
            {
                ArrayPool<int>.Shared.Return(rented);
            }
        }
    }

    internal double ClipPercent(double percent)
    {
        if (double.IsNaN(percent))
        {
            return 0;
        }

        if (closed)
        {
            var wrapped = percent - Math.Floor(percent);
            // Whole positive numbers map to 1 rather than 0, so the end of a loop stays distinct
            // from its start: 1 gives 1, 2 gives 1, 1.25 gives 0.25, -0.25 gives 0.75 and 0 gives
            // 0.
            return percent > 0 && wrapped == 0 && percent == Math.Floor(percent) ? 1 : wrapped;
        }

        return Math.Clamp(percent, 0, 1);
    }

    private double Position(Span<int> crossed, int index) => triggerGroups[crossed[index * 2]].triggers[crossed[index * 2 + 1]].position;

    private static bool Before(double a, double b, bool forward) => forward ? a < b : a > b;

    /// <summary>
    /// Tests a plain interval without wrapping: forwards from 0.9 to 0.1 matches nothing. A move
    /// across the seam of a closed spline has to be checked as two ranges, 0.9 to 1 and 0 to 0.1.
    /// </summary>
    private static bool Crosses(double p, double from, double to, bool forward)
    {
        if (forward)
        {
            // The start is excluded and the end included, so a trigger at 0.5 fires on 0.4 to 0.5
            // but not on 0.5 to 0.6. Starting at 0 includes 0, since no earlier range in this
            // direction ended there.
            return (from <= 0 ? p >= from : p > from) && p <= to;
        }

        return (from >= 1 ? p <= from : p < from) && p >= to;
    }

    private void EnsureBuilt()
    {
        var matrix = IsAttached ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        // Each input that shapes the table is compared with the value it was built from. A new
        // field that affects the curve's positions must be recorded in BuildTable and compared
        // here.
        if (m_dirty || m_builtCount != points.Count || m_builtClosed != closed || m_builtType != splineType
            || m_builtSamples != samplesPerSegment || matrix != m_matrix)
        {
            m_matrix = matrix;
            BuildTable();
        }
    }

    private void BuildTable()
    {
        m_dirty = false;
        m_builtCount = points.Count;
        m_builtClosed = closed;
        m_builtType = splineType;
        m_builtSamples = samplesPerSegment;
        var segments = SegmentCount;
        var perSegment = Math.Max(1, samplesPerSegment);
        // One entry per sample plus the starting point: 4 open points at 16 samples give 3 * 16 +
        // 1 = 49. A single point gives one entry and length 0.
        m_tableSize = segments * perSegment + 1;
        // Both arrays are always allocated together, so checking one length covers both.
        if (m_distances.Length < m_tableSize)
        {
            m_distances = new float[m_tableSize];
            m_tablePositions = new Vector3[m_tableSize];
        }

        if (points.Count == 0)
        {
            m_tableSize = 0;
            m_length = 0f;
            return;
        }

        var previous = WorldPosition(0f);
        m_tablePositions[0] = previous;
        m_distances[0] = 0f;
        var length = 0f;
        for (var i = 1; i < m_tableSize; i++)
        {
            var position = WorldPosition(i / (float)perSegment);
            // Sums straight chords between samples, so on curved segments the length is an
            // approximation that improves with more samples.
            length += Vector3.Distance(previous, position);
            m_distances[i] = length;
            m_tablePositions[i] = position;
            previous = position;
        }

        m_length = length;
    }

    /// <summary>Raw parameter (segment index + fraction) at a distance along the spline.</summary>
    private float ParamAtDistance(float distance)
    {
        if (m_tableSize < 2 || m_length <= 0f)
        {
            return 0f;
        }

        if (distance <= 0f)
        {
            return 0f;
        }

        var perSegment = Math.Max(1, m_builtSamples);
        if (distance >= m_length)
        {
            // The last entry's parameter equals the segment count, which Segment maps to the end
            // of the last segment.
            return (m_tableSize - 1) / (float)perSegment;
        }

        // Binary search that keeps m_distances[lo] <= distance < m_distances[hi] until the two are
        // neighbours; the early returns above establish it.
        var lo = 0;
        var hi = m_tableSize - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (m_distances[mid] <= distance)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = m_distances[hi] - m_distances[lo];
        var fraction = span <= 0f ? 0f : (distance - m_distances[lo]) / span;
        // With 16 samples per segment, entry 20 and fraction 0.5 give 20.5 / 16 = 1.28125, which
        // is segment 1 at 0.28125.
        return (lo + fraction) / perSegment;
    }

    private void Segment(float u, out int segment, out float t)
    {
        var segments = SegmentCount;
        if (segments == 0)
        {
            segment = 0;
            t = 0f;
            return;
        }

        // Clamping the index keeps the far end valid: with 3 segments, u = 3 becomes segment 2
        // with t = 1 rather than a fourth segment.
        segment = Math.Clamp((int)MathF.Floor(u), 0, segments - 1);
        t = Math.Clamp(u - segment, 0f, 1f);
    }

    private Vector3 LocalPoint(int index)
    {
        var count = points.Count;
        if (closed)
        {
            // The double modulo also handles negative indices, since % keeps the sign in C#: with
            // 4 points, index -1 gives point 3.
            return points[((index % count) + count) % count].position;
        }

        if (index < 0)
        {
            // Catmull-Rom needs a neighbour beyond each open end, so one is made by mirroring:
            // points at 0 and 2 give -2 before the start.
            return count > 1 ? 2f * points[0].position - points[1].position : points[0].position;
        }

        if (index >= count)
        {
            return count > 1 ? 2f * points[count - 1].position - points[count - 2].position : points[count - 1].position;
        }

        return points[index].position;
    }

    private Vector3 WorldPosition(float u) => Vector3.Transform(LocalPosition(u), m_matrix);

    private Vector3 LocalPosition(float u)
    {
        if (points.Count == 1)
        {
            return points[0].position;
        }

        Segment(u, out var s, out var t);
        var p1 = LocalPoint(s);
        var p2 = LocalPoint(s + 1);
        if (splineType == SplineType.Linear)
        {
            return Vector3.Lerp(p1, p2, t);
        }

        return CentripetalCatmullRom(LocalPoint(s - 1), p1, p2, LocalPoint(s + 2), t);
    }

    /// <summary>
    /// Evaluates the segment from p1 to p2; p0 and p3 only shape it. Knots are spaced by the square
    /// root of the point distances, which prevents cusps and loops within a segment.
    /// </summary>
    private static Vector3 CentripetalCatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        // Minimum knot spacing, so coincident points do not cause a division by zero below.
        const float epsilon = 1e-4f;
        var t0 = 0f;
        var t1 = t0 + MathF.Max(MathF.Sqrt(Vector3.Distance(p0, p1)), epsilon);
        var t2 = t1 + MathF.Max(MathF.Sqrt(Vector3.Distance(p1, p2)), epsilon);
        var t3 = t2 + MathF.Max(MathF.Sqrt(Vector3.Distance(p2, p3)), epsilon);
        // Maps u from 0..1 onto the middle knot interval, so the curve passes through p1 at 0 and
        // p2 at 1. The lines below blend linearly in three rounds, from four points down to one.
        var t = t1 + (t2 - t1) * u;
        var a1 = (t1 - t) / (t1 - t0) * p0 + (t - t0) / (t1 - t0) * p1;
        var a2 = (t2 - t) / (t2 - t1) * p1 + (t - t1) / (t2 - t1) * p2;
        var a3 = (t3 - t) / (t3 - t2) * p2 + (t - t2) / (t3 - t2) * p3;
        var b1 = (t2 - t) / (t2 - t0) * a1 + (t - t0) / (t2 - t0) * a2;
        var b2 = (t3 - t) / (t3 - t1) * a2 + (t - t1) / (t3 - t1) * a3;
        return (t2 - t) / (t2 - t1) * b1 + (t - t1) / (t2 - t1) * b2;
    }

    private Vector3 Tangent(float u)
    {
        var segments = SegmentCount;
        if (segments == 0)
        {
            return Vector3.Transform(Vector3.UnitZ, Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m_matrix)));
        }

        const float h = 1e-3f;
        // The direction comes from the difference between positions just before and just after u.
        // Open splines clamp at the ends, making it one-sided there; closed ones step across the
        // seam through Wrap.
        var a = closed ? u - h : MathF.Max(0f, u - h);
        var b = closed ? u + h : MathF.Min(segments, u + h);
        var delta = WorldPosition(Wrap(b, segments)) - WorldPosition(Wrap(a, segments));
        // When the two samples nearly coincide, the chord between the segment's end points gives
        // the direction; if that is zero too, world Z is returned.
        if (delta.LengthSquared() < 1e-14f)
        {
            Segment(u, out var s, out _);
            delta = Vector3.TransformNormal(LocalPoint(s + 1) - LocalPoint(s), m_matrix);
        }

        var direction = MathX.NormalizeSafe(delta);
        return direction == Vector3.Zero ? Vector3.UnitZ : direction;
    }

    private float Wrap(float u, int segments)
    {
        if (!closed)
        {
            return u;
        }

        if (u < 0f)
        {
            return u + segments;
        }

        // A single correction is enough because callers overshoot by only a tiny step: with 4
        // segments, 4.0005 becomes 0.0005.
        return u >= segments ? u - segments : u;
    }

    private Vector3 Up(float u)
    {
        Vector3 local;
        if (points.Count == 1)
        {
            local = points[0].normal;
        }
        else
        {
            Segment(u, out var s, out var t);
            var count = points.Count;
            var a = points[s % count].normal;
            // The modulo takes the closing segment back to point 0; on an open spline s + 1 never
            // passes the last point.
            var b = points[(s + 1) % count].normal;
            local = Vector3.Lerp(a, b, t);
        }

        var world = MathX.NormalizeSafe(Vector3.TransformNormal(local, m_matrix));
        // Blending opposite normals can cancel to zero, for which world Y is used. The result is
        // not made perpendicular to the forward direction.
        return world == Vector3.Zero ? Vector3.UnitY : world;
    }

    private float Size(float u)
    {
        if (points.Count == 1)
        {
            return points[0].size;
        }

        Segment(u, out var s, out var t);
        var count = points.Count;
        // Linear blend of the authored sizes; the object's scale is not applied to them.
        return points[s % count].size + (points[(s + 1) % count].size - points[s % count].size) * t;
    }
}
