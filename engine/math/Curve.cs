namespace Engine;

/// <summary>
/// Keyframe curve evaluated with cubic Hermite segments between keys (the out tangent of the left key
/// and the in tangent of the right key). Before the first key and after the last, the wrap modes
/// apply. An empty curve evaluates to 0, a single key to its value.
/// <para>Keys are kept in time order; a list filled directly (by a loader) is sorted on the first
/// evaluation that finds it out of order. Evaluate allocates nothing.</para>
/// </summary>
public sealed class Curve
{
    public List<Keyframe> keys = new();
    public WrapMode preWrapMode = WrapMode.Clamp;
    public WrapMode postWrapMode = WrapMode.Clamp;

    public Curve()
    {
    }

    public Curve(params Keyframe[] keys)
    {
        this.keys.AddRange(keys);
        SortKeys();
    }

    public int Length => keys.Count;

    public Keyframe this[int index] => keys[index];

    /// <summary>Straight line from (t0, v0) to (t1, v1).</summary>
    public static Curve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new Curve(new Keyframe(t0, v0, 0f, slope), new Keyframe(t1, v1, slope, 0f));
    }

    /// <summary>S-shaped curve from (t0, v0) to (t1, v1) with zero slope at both ends.</summary>
    public static Curve EaseInOut(float t0, float v0, float t1, float v1)
    {
        return new Curve(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));
    }

    /// <summary>A flat curve of the value from t0 to t1.</summary>
    public static Curve Constant(float t0, float t1, float value)
    {
        return new Curve(new Keyframe(t0, value, 0f, 0f), new Keyframe(t1, value, 0f, 0f));
    }

    /// <summary>Inserts the key in time order; returns its index, or -1 (and adds nothing) when a key already has that time.</summary>
    public int AddKey(Keyframe key)
    {
        SortKeys();
        var index = 0;
        while (index < keys.Count && keys[index].time < key.time)
        {
            index++;
        }
        if (index < keys.Count && keys[index].time == key.time)
        {
            return -1;
        }
        keys.Insert(index, key);
        return index;
    }

    /// <summary>Adds a key with flat tangents.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public void RemoveKey(int index) => keys.RemoveAt(index);

    /// <summary>Sorts the keys by time (the order of keys sharing a time is not kept).</summary>
    public void SortKeys() => TimedKeys.EnsureSorted(keys);

    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }
        if (count == 1)
        {
            return keys[0].value;
        }
        SortKeys();
        var start = keys[0].time;
        var end = keys[count - 1].time;
        var length = end - start;
        if (time < start)
        {
            time = Wrap(time, start, length, preWrapMode);
        }
        else if (time > end)
        {
            time = Wrap(time, start, length, postWrapMode);
        }
        if (time <= start)
        {
            return keys[0].value;
        }
        if (time >= end)
        {
            return keys[count - 1].value;
        }
        // Binary search for the segment [lo, lo + 1] holding time.
        var lo = 0;
        var hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }
        return Hermite(keys[lo], keys[hi], time);
    }

    private static float Wrap(float time, float start, float length, WrapMode mode)
    {
        if (length <= 0f)
        {
            return start;
        }
        return mode switch
        {
            WrapMode.Loop => start + MathX.Repeat(time - start, length),
            WrapMode.PingPong => start + MathX.PingPong(time - start, length),
            _ => time,
        };
    }

    private static float Hermite(Keyframe k0, Keyframe k1, float time)
    {
        var dt = k1.time - k0.time;
        if (dt <= 0f)
        {
            return k1.value;
        }
        if (float.IsInfinity(k0.outTangent) || float.IsInfinity(k1.inTangent))
        {
            return k0.value;
        }
        var s = (time - k0.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * k0.value + h10 * dt * k0.outTangent + h01 * k1.value + h11 * dt * k1.inTangent;
    }
}
