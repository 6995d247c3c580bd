/*
 * Builds every tween that animates a value through delegates or a transform, plus delayed calls,
 * punches and shakes. Each factory takes a TweenCore from the current world's TweenSystem through
 * Rent, packs its end value into a Vector4, fills in the core and returns it in a Tween handle.
 * Start values are not read here: the core reads them when its delay is over, and only Float
 * supplies its own. The kind, the property and the delegate types must agree, because the core
 * casts the delegates by those two fields. The kill and query methods at the end work by target
 * and tolerate a missing world.
 */
using System.Numerics;

namespace Engine;

public readonly partial struct Tween
{
    /// <summary>
    /// Runs in the engine's Reset start phase. The default ease is looked up at each evaluation by
    /// tweens that set none, so a value left over from an earlier run would change how they all
    /// move.
    /// </summary>
    [EngineStart(EngineStartPhase.Reset)]
    internal static void ResetStatics() => DefaultEase = Ease.OutQuad;

    // ---- values through a getter and a setter ----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Closure(TweenValueKind.Float, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    /// <summary>
    /// Unused components are zero here and in the core's Read alike, so their difference stays zero
    /// during interpolation.
    /// </summary>
    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Closure(TweenValueKind.Vector2, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Closure(TweenValueKind.Vector3, getter, setter, new Vector4(end, 0f), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration) =>
        Closure(TweenValueKind.Vector4, getter, setter, end, duration);

    /// <summary>
    /// Color converts implicitly to Vector4, so it is interpolated component by component like any
    /// other vector.
    /// </summary>
    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Closure(TweenValueKind.Color, getter, setter, end, duration);

    /// <summary>A rotation by spherical interpolation (shortest way).</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        Closure(TweenValueKind.Quaternion, getter, setter, TweenCore.FromQuaternion(end), duration);

    // ---- values of a target object through static accessors (no closure: nothing allocated) ----

    /// <summary>
    /// Tweens a value of <paramref name="target"/> read and written by accessors that take the target, so
    /// static lambdas do: <c>Tween.To(image, static o => ((Image)o).color, static (o, v) => ((Image)o).color = v, end, 0.3f)</c>.
    /// The tween dies with the target when it is an engine object.
    /// </summary>
    public static Tween To(object target, Func<object, float> getter, Action<object, float> setter, float end, float duration) =>
        Accessor(TweenValueKind.Float, target, getter, setter, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(object target, Func<object, Vector2> getter, Action<object, Vector2> setter, Vector2 end, float duration) =>
        Accessor(TweenValueKind.Vector2, target, getter, setter, new Vector4(end, 0f, 0f), duration);

    public static Tween To(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 end, float duration) =>
        Accessor(TweenValueKind.Vector3, target, getter, setter, new Vector4(end, 0f), duration);

    public static Tween To(object target, Func<object, Vector4> getter, Action<object, Vector4> setter, Vector4 end, float duration) =>
        Accessor(TweenValueKind.Vector4, target, getter, setter, end, duration);

    public static Tween To(object target, Func<object, Color> getter, Action<object, Color> setter, Color end, float duration) =>
        Accessor(TweenValueKind.Color, target, getter, setter, end, duration);

    /// <summary>
    /// The four quaternion components are only stored in the vector; the core turns them back into
    /// a rotation and interpolates on the sphere instead of per component.
    /// </summary>
    public static Tween To(object target, Func<object, Quaternion> getter, Action<object, Quaternion> setter, Quaternion end, float duration) =>
        Accessor(TweenValueKind.Quaternion, target, getter, setter, TweenCore.FromQuaternion(end), duration);

    /// <summary>A float from <paramref name="from"/> to <paramref name="to"/> handed to <paramref name="onValue"/> each step.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> onValue)
    {
        // The order matters: SetFrom computes the change from End and writes through Setter at
        // once, so kind, property, setter and end must be in place before it. As a result onValue
        // receives the from value during this call, before the first step.
        var core = Rent(duration);
        core.Kind = TweenValueKind.Float;
        core.Property = TweenProperty.Closure;
        // There is nothing to read back from a callback, so this getter supplies 0 wherever the
        // core reads the current value, as when the end is changed with a snapped start. The
        // normal start uses the from value instead.
        core.Getter = s_zeroFloat;
        core.Setter = onValue;
        core.End = new Vector4(to, 0f, 0f, 0f);
        core.SetFrom(new Vector4(from, 0f, 0f, 0f));
        return new Tween(core);
    }

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="delay"/> seconds (scaled, or unscaled).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        // The wait is stored as the duration, not as the core's Delay. No property is set, so the
        // core writes no value and simply completes when the time is up; a delay of 0 completes in
        // the first step that reaches it.
        var core = Rent(MathF.Max(0f, delay));
        // The callback takes the completion slot, so a later OnComplete on the returned handle
        // replaces it.
        core.OnComplete = callback;
        core.Unscaled = unscaledTime;
        return new Tween(core);
    }

    // ---- punch and shake of any 3-vector ----

    /// <summary>Pushes a vector along <paramref name="punch"/> and lets it spring back to where it started.</summary>
    public static Tween Punch(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        // End holds the push itself, not a destination: the core adds a decaying multiple of it to
        // the start vector.
        var tween = Accessor(TweenValueKind.Vector3, target, getter, setter, new Vector4(punch, 0f), duration);
        SetPunch(tween.Core!, vibrato, elasticity);
        return tween;
    }

    /// <summary>Jitters a vector randomly within <paramref name="strength"/> and brings it back to where it started.</summary>
    public static Tween Shake(object target, Func<object, Vector3> getter, Action<object, Vector3> setter, Vector3 strength, float duration, int vibrato = 10, bool fadeOut = true)
    {
        // End holds the largest offset per axis, so a strength of (1, 0, 0) jitters X only.
        var tween = Accessor(TweenValueKind.Vector3, target, getter, setter, new Vector4(strength, 0f), duration);
        SetShake(tween.Core!, vibrato, fadeOut);
        return tween;
    }

    // ---- by target ----

    /// <summary>Kills every top-level tween on <paramref name="target"/>; returns how many.</summary>
    public static int Kill(object target, bool complete = false) => System?.KillTarget(target, complete) ?? 0;

    /// <summary>
    /// Without a current world there is nothing to find, so the answer is false.
    /// </summary>
    public static bool IsTweening(object target) => System?.IsTweening(target) ?? false;

    /// <summary>
    /// Counts as 0 when no world is current.
    /// </summary>
    public static int KillAll(bool complete = false) => System?.KillAll(complete) ?? 0;

    // ---- internals ----

    private static readonly Func<float> s_zeroFloat = static () => 0f;

    /// <summary>
    /// Null when there is no current world, which lets the kill and query methods do nothing.
    /// Creating a tween goes through World.Require instead.
    /// </summary>
    private static TweenSystem? System => World.Current?.GetSystem<TweenSystem>();

    /// <summary>
    /// Every factory gets its core here. Only the duration is set, with NaN and negative values
    /// becoming 0, which the core treats as finishing at once; the caller fills in the rest.
    /// </summary>
    internal static TweenCore Rent(float duration)
    {
        var core = World.Require().GetSystem<TweenSystem>().Rent();
        core.Duration = MathF.Max(0f, float.IsNaN(duration) ? 0f : duration);
        return core;
    }

    /// <summary>
    /// Sets up a tween that reads and writes a transform property without delegates. An axis of 0,
    /// 1 or 2 selects X, Y or Z and expects the value in End.X; any other axis means the whole
    /// vector.
    /// </summary>
    internal static Tween Transform(Transform transform, TweenProperty property, TweenValueKind kind, int axis, Vector4 end, float duration)
    {
        // Checked before renting, so a bad argument does not take a core out of the pool.
        ArgumentNullException.ThrowIfNull(transform);
        var core = Rent(duration);
        core.Kind = kind;
        core.Property = property;
        core.Axis = axis;
        core.Target = transform;
        core.End = end;
        return new Tween(core);
    }

    /// <summary>
    /// Vibrato is the number of full swings over the whole duration, at least one. Elasticity
    /// scales the backward half of each swing: 0 removes it, 1 makes it as strong as the forward
    /// half.
    /// </summary>
    internal static void SetPunch(TweenCore core, int vibrato, float elasticity)
    {
        core.Mode = TweenMode.Punch;
        core.Vibrato = Math.Max(1, vibrato);
        core.Elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    /// <summary>
    /// Here vibrato counts changes per second, unlike in a punch.
    /// </summary>
    internal static void SetShake(TweenCore core, int vibrato, bool fadeOut)
    {
        core.Mode = TweenMode.Shake;
        core.Vibrato = Math.Max(1, vibrato);
        core.FadeOut = fadeOut;
        // The jitter is computed from this seed rather than drawn step by step, so the same
        // position in the tween gives the same offset after a rewind or a jump.
        core.Seed = core.System.NextSeed();
    }

    private static Tween Closure(TweenValueKind kind, Delegate getter, Delegate setter, Vector4 end, float duration) =>
        Delegates(kind, TweenProperty.Closure, null, getter, setter, end, duration);

    /// <summary>
    /// The target is mandatory because the core passes it to both delegates at each read and write.
    /// </summary>
    private static Tween Accessor(TweenValueKind kind, object target, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Delegates(kind, TweenProperty.Accessor, target, getter, setter, end, duration);
    }

    /// <summary>
    /// Shared end of the closure and accessor paths. The delegates arrive untyped, so a type that
    /// does not match kind and property would only fail at the cast when the core first reads or
    /// writes.
    /// </summary>
    private static Tween Delegates(TweenValueKind kind, TweenProperty property, object? target, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var core = Rent(duration);
        core.Kind = kind;
        core.Property = property;
        core.Target = target;
        core.Getter = getter;
        core.Setter = setter;
        core.End = end;
        return new Tween(core);
    }
}
