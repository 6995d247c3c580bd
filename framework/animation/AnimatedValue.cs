/*
 * Holds the state behind the typed animated values: a start, an end, a current value and a
 * progress t. Writes to value or target, Force and Play either go through StartAnimation, which
 * rewinds t and has the updater call Step, or settle at once and end a running animation. Step
 * advances t, has the subclass blend through Lerp, and stores the result through the private
 * interpolationValue setter, which notifies the callbacks. Subclasses supply Lerp and Subtract,
 * and may override AreEqual, which decides whether a write counts as a change.
 */
namespace Korvalet.Internal.Forgeon;

/// <summary>
/// A value animated from a start to an end at <see cref="speed"/> progress per second of scaled time along a
/// curve, stepped by the universal updater only while it animates. Every change goes to the change callbacks,
/// and its difference to the delta callbacks.
/// </summary>
public abstract class AnimatedValue<T>
{
    /// <summary>
    /// Marks t as not running; a run starts at 0 and ends once t reaches 1, so this must stay above
    /// 1.
    /// </summary>
    private const float Idle = 2f;

    /// <summary>
    /// Read on each step, so a change takes effect mid-run; 2 makes a run last about half a second,
    /// and 0 holds t still.
    /// </summary>
    public float speed;
    public CurveShape interpolationShape;

    private readonly UniversalUpdater.UpdateFunction m_step;
    private T start;
    private T end;
    private float t = Idle;
    private T _interpolationValue;
    private OnValueChangedCallback[] m_changed = Array.Empty<OnValueChangedCallback>();
    private OnDeltaValueCallback[] m_delta = Array.Empty<OnDeltaValueCallback>();

    protected AnimatedValue(T value, params OnValueChangedCallback[] callbacks)
        : this(value, CurveShape.Linear, 2f, callbacks)
    {
    }

    protected AnimatedValue(T value, CurveShape interpolationShape, params OnValueChangedCallback[] callbacks)
        : this(value, interpolationShape, 2f, callbacks)
    {
    }

    protected AnimatedValue(T value, float speed, params OnValueChangedCallback[] callbacks)
        : this(value, CurveShape.Linear, speed, callbacks)
    {
    }

    protected AnimatedValue(T value, CurveShape interpolationShape, float speed, params OnValueChangedCallback[] callbacks)
    {
        // The fields are written directly, so the callbacks added below do not hear the initial
        // value.
        start = value;
        end = value;
        _interpolationValue = value;
        this.speed = speed;
        this.interpolationShape = interpolationShape;
        m_step = Step;
        foreach (var callback in callbacks)
        {
            onValueChanged += callback;
        }
    }

    public delegate void OnValueChangedCallback(T value);

    public delegate void OnDeltaValueCallback(T delta);

    /// <summary>Change callbacks, in the order added; removing takes out the most recent addition.</summary>
    public event OnValueChangedCallback onValueChanged
    {
        add => m_changed = Add(m_changed, value);
        remove => m_changed = Remove(m_changed, value);
    }

    public event OnDeltaValueCallback onDeltaValue
    {
        add => m_delta = Add(m_delta, value);
        remove => m_delta = Remove(m_delta, value);
    }

    public bool IsAnimating => t != Idle;

    /// <summary>The current value. Writing anything but the target jumps there and animates back to the target.</summary>
    public T value
    {
        get => _interpolationValue;
        set
        {
            if (!AreEqual(value, end))
            {
                // With the target at 0, writing 5 reports 5 at once and then animates back to 0.
                StartAnimation(value, end);
                return;
            }

            interpolationValue = value;
            if (t < Idle)
            {
                StopAnimation();
            }
        }
    }

    /// <summary>The end value. A new target animates from the current value; one equal to it stops there.</summary>
    public T target
    {
        get => end;
        set
        {
            // Both ends take the value already shown, so there is nothing to report.
            if (AreEqual(value, _interpolationValue))
            {
                start = value;
                end = value;
                if (t < Idle)
                {
                    StopAnimation();
                }

                return;
            }

            StartAnimation(_interpolationValue, value);
        }
    }

    private T interpolationValue
    {
        set
        {
            // At t = 0 the equality check is bypassed, so a starting animation reports its first
            // value even when unchanged; above 0, an equal value is dropped.
            if (t > 0f && AreEqual(value, _interpolationValue))
            {
                return;
            }

            var old = _interpolationValue;
            _interpolationValue = value;
            // Add and Remove build new arrays, so a callback that subscribes or unsubscribes here
            // does not disturb this loop.
            var changed = m_changed;
            for (var i = 0; i < changed.Length; i++)
            {
                changed[i](value);
            }

            var delta = m_delta;
            if (delta.Length > 0)
            {
                var difference = Subtract(_interpolationValue, old);
                for (var i = 0; i < delta.Length; i++)
                {
                    delta[i](difference);
                }
            }
        }
    }

    public static implicit operator T(AnimatedValue<T> animated) => animated._interpolationValue;

    /// <summary>
    /// Moves both ends along with the value, so writing the same value again matches the target and
    /// starts no animation.
    /// </summary>
    public void Force(T newValue)
    {
        start = newValue;
        end = newValue;
        interpolationValue = newValue;
        if (t < Idle)
        {
            StopAnimation();
        }
    }

    public void Play(T from, T to)
    {
        if (AreEqual(from, to))
        {
            Force(from);
        }
        else
        {
            StartAnimation(from, to);
        }
    }

    protected abstract T Lerp(T from, T to, float x);

    protected abstract T Subtract(T a, T b);

    /// <summary>Exact equality; floats (and float components) equal as numbers with NaN equal to NaN.</summary>
    protected virtual bool AreEqual(T a, T b) => EqualityComparer<T>.Default.Equals(a, b);

    private static TCallback[] Add<TCallback>(TCallback[] list, TCallback? callback)
        where TCallback : Delegate
    {
        if (callback == null)
        {
            return list;
        }

        var copy = new TCallback[list.Length + 1];
        list.CopyTo(copy, 0);
        copy[^1] = callback;
        return copy;
    }

    private static TCallback[] Remove<TCallback>(TCallback[] list, TCallback? callback)
        where TCallback : Delegate
    {
        if (callback == null)
        {
            return list;
        }

        // Delegates compare by target and method, so a fresh delegate for the same method is found
        // too.
        var index = Array.LastIndexOf(list, callback);
        if (index < 0)
        {
            return list;
        }

        var copy = new TCallback[list.Length - 1];
        Array.Copy(list, 0, copy, 0, index);
        Array.Copy(list, index + 1, copy, index, list.Length - index - 1);
        return copy;
    }

    private void StartAnimation(T from, T to)
    {
        start = from;
        end = to;
        // A restart mid-run is already subscribed; adding m_step again would advance t twice per
        // update.
        if (t == Idle)
        {
            UniversalUpdater.update += m_step;
        }

        t = 0f;
        interpolationValue = from;
    }

    private void StopAnimation()
    {
        if (t == Idle)
        {
            return;
        }

        t = Idle;
        UniversalUpdater.update -= m_step;
    }

    private void Step()
    {
        t += speed * Engine.Time.DeltaTime;
        if (t >= 1f)
        {
            // Stopping before the write lets a callback start a new animation from here without
            // this step ending it.
            StopAnimation();
            interpolationValue = end;
            return;
        }

        // The curve shapes only the in-between values: Pulse is back down to 0.36 at t = 0.9, yet
        // the last step still lands on end.
        interpolationValue = Lerp(start, end, Curves.Apply(interpolationShape, t));
    }
}
