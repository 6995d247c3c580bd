/*
 * Turns a position into a value by looking it up in a table sorted by key, and publishes the
 * result through its observable base. ChangeKeys sorts the table and caches its ends, Evaluate
 * does the lookup, and a change in the observed source, the table or a flag runs Evaluate again.
 * At most one source, float or int, is held at a time; without one, callers use Evaluate or Sample
 * directly.
 */
using System.Linq.Expressions;
using Engine;

namespace Korvalet;

/// <summary>
/// An observable value read from a sorted table of keyed values (steps or linear), optionally driven by an
/// observed float or int. Value types with subtraction, addition and float scaling interpolate; others step.
/// </summary>
public sealed class VariationalValue<T> : ObservableValue<T>
{
    private static readonly Func<T, T, float, T>? s_lerp = BuildLerp();

    private ObservableValue<float>? source;
    private ObservableValue<int>? intSource;
    private KeyValue<T>[] keys = Array.Empty<KeyValue<T>>();
    private KeyValue<T> firstKey;
    private KeyValue<T> lastKey;
    private bool _interpolate;
    private bool _loop;

    /// <summary>
    /// The starting value is the first element as passed, read before ChangeKeys sorts, so the
    /// array must not be null or empty; the fallback in ChangeKeys comes too late for that.
    /// </summary>
    public VariationalValue(KeyValue<T>[] keys, bool interpolate, bool loop)
        : base(keys[0].value)
    {
        ChangeKeys(keys);
        _interpolate = interpolate;
        _loop = loop;
    }

    public VariationalValue(KeyValue<T>[] keys, ObservableValue<float>? source, bool interpolate, bool loop)
        : base(keys[0].value)
    {
        this.source = source;
        ChangeKeys(keys);
        _interpolate = interpolate;
        _loop = loop;
        source?.RegisterObserver(OnSource);
    }

    public VariationalValue(KeyValue<T>[] keys, ObservableValue<int>? intSource, bool interpolate, bool loop)
        : base(keys[0].value)
    {
        this.intSource = intSource;
        ChangeKeys(keys);
        _interpolate = interpolate;
        _loop = loop;
        intSource?.RegisterObserver(OnIntSource);
    }

    public bool interpolate
    {
        get => _interpolate;
        set
        {
            if (_interpolate != value)
            {
                _interpolate = value;
                Refresh();
            }
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            if (_loop != value)
            {
                _loop = value;
                Refresh();
            }
        }
    }

    /// <summary>
    /// Sorts first so that the constructor's keys[0] is the lowest key; the caller's own array is
    /// reordered.
    /// </summary>
    public static implicit operator VariationalValue<T>?(KeyValue<T>[]? entries)
    {
        if (entries == null || entries.Length == 0)
        {
            return null;
        }

        Array.Sort(entries);
        return new VariationalValue<T>(entries, true, false);
    }

    public void ChangeKeys(KeyValue<T>[]? newKeys)
    {
        if (newKeys == null || newKeys.Length == 0)
        {
            // One default-valued key at 0 keeps firstKey and lastKey usable; Evaluate then returns
            // that default for every position.
            newKeys = new[] { new KeyValue<T>(0f, default!) };
        }
        else
        {
            Array.Sort(newKeys);
        }

        keys = newKeys;
        firstKey = keys[0];
        lastKey = keys[^1];
        Refresh();
    }

    public void SetObservedValue(ObservableValue<float>? newSource)
    {
        // Must run before the field is overwritten, or the old source could no longer be
        // unregistered. A null newSource therefore just detaches.
        StopObserving();
        source = newSource;
        source?.RegisterObserver(OnSource);
    }

    public void SetObservedIntValue(ObservableValue<int>? newSource)
    {
        StopObserving();
        intSource = newSource;
        intSource?.RegisterObserver(OnIntSource);
    }

    public T Evaluate(float s)
    {
        var f = firstKey.key;
        var l = lastKey.key;
        // A single key, or keys that are all equal, span 0, and a remainder by 0 would be NaN.
        if (_loop && l > f)
        {
            if (s < f)
            {
                s = f + ((f - s) % (l - f));
            }
            else if (s > l)
            {
                // With keys from 0 to 10, 12 wraps to 2 and 20 to 0, while exactly 10 is not
                // wrapped and yields the last value.
                s = f + ((s - f) % (l - f));
            }
        }

        if (s <= f)
        {
            return firstKey.value;
        }

        if (s >= l)
        {
            return lastKey.value;
        }

        for (var i = 0; i < keys.Length - 1; i++)
        {
            // The first key above s closes its segment. With keys 0, 5, 5, 10, position 5 lands in
            // the last segment, so equal keys never make the divisor below zero.
            if (s < keys[i + 1].key)
            {
                if (!_interpolate || s_lerp == null)
                {
                    return keys[i].value;
                }

                // Keys 2 and 6 at s = 3 give t = 0.25; values 10 and 20 then yield 12.5.
                var t = (s - keys[i].key) / (keys[i + 1].key - keys[i].key);
                return s_lerp(keys[i].value, keys[i + 1].value, t);
            }
        }

        // Reached when s is NaN, since every comparison above is then false.
        return lastKey.value;
    }

    public T Sample() => Evaluate(firstKey.key + Rand.Value * (lastKey.key - firstKey.key));

    private static Func<T, T, float, T>? BuildLerp()
    {
        // value(i) + t * (value(i + 1) - value(i)), only where the type's operators give back a T.
        try
        {
            var a = Expression.Parameter(typeof(T), "a");
            var b = Expression.Parameter(typeof(T), "b");
            var t = Expression.Parameter(typeof(float), "t");
            var difference = Expression.Subtract(b, a);
            var scaled = Scale(t, difference);
            if (scaled == null)
            {
                return null;
            }

            var sum = Expression.Add(a, scaled);
            if (sum.Type != typeof(T))
            {
                return null;
            }

            return Expression.Lambda<Func<T, T, float, T>>(sum, a, b, t).Compile();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        catch (ArgumentException)
        {
            return null;
        }
    }

    /// <summary>
    /// t times the difference with the type's own operator, or, as C# would, with t converted to the value type
    /// where float converts to it implicitly (a double); none otherwise.
    /// </summary>
    private static Expression? Scale(ParameterExpression t, Expression difference)
    {
        // Operator lookup depends on operand order: unlimited defines only number times float, so
        // the second pair is the one that matches it.
        foreach (var (left, right) in new[] { (t, difference), (difference, (Expression)t) })
        {
            try
            {
                return Expression.Multiply(left, right);
            }
            catch (InvalidOperationException)
            {
            }
        }

        // float converts implicitly to double only: int and decimal values step, as in C#.
        if (typeof(T) != typeof(double))
        {
            return null;
        }

        return Expression.Multiply(Expression.Convert(t, typeof(double)), difference);
    }

    private void StopObserving()
    {
        source?.UnregisterObserver(OnSource);
        intSource?.UnregisterObserver(OnIntSource);
        source = null;
        intSource = null;
    }

    /// <summary>
    /// With no source there is no position to evaluate, so new keys or flags leave the published
    /// value as it was.
    /// </summary>
    private void Refresh()
    {
        if (source != null)
        {
            base.SetValue(Evaluate(source.GetValue()));
        }
        else if (intSource != null)
        {
            base.SetValue(Evaluate(intSource.GetValue()));
        }
    }

    private void OnSource(float value) => base.SetValue(Evaluate(value));

    /// <summary>
    /// The int widens to float, so positions beyond 16,777,216 in size may be rounded.
    /// </summary>
    private void OnIntSource(int value) => base.SetValue(Evaluate(value));
}
