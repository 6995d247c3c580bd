/*
 * Turns the textual description of an animated value into a target object and two float delegates
 * that read and write it. Bind looks up the object under the given root, then takes either a
 * hand-written transform accessor or a member compiled from reflection, and the private
 * constructor reads the starting value through the new getter. Compiled pairs sit in a static
 * dictionary, so components of the same type share delegates, and the target is passed in on each
 * call. Animator binds each property key of its controller, then writes poses through Setter after
 * checking IsAlive.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// An <see cref="AnimatedProperty"/> resolved on one animator's object: a target with compiled float
/// accessors and the value it had when bound (written back by <see cref="Animator.WriteDefaultValues"/>).
/// </summary>
internal sealed class AnimatedPropertyBinding
{
    /// <summary>
    /// Keyed by the component's runtime type and the member name. A null result is stored as well,
    /// so a name that cannot be animated is searched for only once per type.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), (Func<object, float>, Action<object, float>)?> s_members = new();

    private AnimatedPropertyBinding(object target, Func<object, float> getter, Action<object, float> setter)
    {
        Target = target;
        Getter = getter;
        Setter = setter;
        // The default is whatever the target holds at this moment, so binding has to happen before
        // a pose is written; otherwise that pose would become the value restored later.
        Default = getter(target);
    }

    public object Target { get; }

    public Func<object, float> Getter { get; }

    public Action<object, float> Setter { get; }

    public float Default { get; }

    /// <summary>
    /// The binding keeps its reference after the target is destroyed, so callers test this before
    /// each write. A target that is not an EngineObject counts as alive.
    /// </summary>
    public bool IsAlive => Target is not EngineObject o || !o.IsDestroyed;

    /// <summary>
    /// Exactly one of the returned binding and the problem text is null, so a caller may test
    /// either. A failure is reported through the text, not thrown.
    /// </summary>
    public static AnimatedPropertyBinding? Bind(Transform root, AnimatedProperty property, out string? problem)
    {
        var transform = string.IsNullOrEmpty(property.path) ? root : root.Find(property.path);
        if (transform == null)
        {
            problem = $"no object at path '{property.path}'";
            return null;
        }

        // An empty component name means the transform too, and this case never reaches the
        // reflection path below.
        if (string.IsNullOrEmpty(property.component) || property.component == nameof(Transform))
        {
            if (TransformAccessor(property.property) is { } accessors)
            {
                problem = null;
                return new AnimatedPropertyBinding(transform, accessors.Item1, accessors.Item2);
            }

            problem = $"'{property.property}' is not an animatable transform value (localPosition.x, localScale.y, localEulerAngles.z...)";
            return null;
        }

        foreach (var component in transform.SceneObject.Components)
        {
            var type = component.GetType();
            // Compares the runtime type's own short or full name, so naming a base class does not
            // match a derived component. The first component that matches decides the outcome,
            // even when it lacks the member.
            if (type.Name != property.component && type.FullName != property.component)
            {
                continue;
            }

            var members = s_members.GetOrAdd((type, property.property), static key => CompileMember(key.Item1, key.Item2));
            if (members is { } m)
            {
                problem = null;
                return new AnimatedPropertyBinding(component, m.Item1, m.Item2);
            }

            problem = $"{type.Name} has no float, int or bool field or property '{property.property}'";
            return null;
        }

        problem = $"no {property.component} on '{transform.SceneObject.Name}'";
        return null;
    }

    /// <summary>
    /// Each setter reads the whole vector, replaces one axis and assigns the vector back, so the
    /// change goes through the Transform property and the other two axes carry over what was just
    /// read. An unlisted name gives null, which Bind reports.
    /// </summary>
    private static (Func<object, float>, Action<object, float>)? TransformAccessor(string name) => name switch
    {
        "localPosition.x" => (static o => ((Transform)o).LocalPosition.X, static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.X = v; t.LocalPosition = p; }),
        "localPosition.y" => (static o => ((Transform)o).LocalPosition.Y, static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; }),
        "localPosition.z" => (static o => ((Transform)o).LocalPosition.Z, static (o, v) => { var t = (Transform)o; var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; }),
        "localScale.x" => (static o => ((Transform)o).LocalScale.X, static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.X = v; t.LocalScale = s; }),
        "localScale.y" => (static o => ((Transform)o).LocalScale.Y, static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.Y = v; t.LocalScale = s; }),
        "localScale.z" => (static o => ((Transform)o).LocalScale.Z, static (o, v) => { var t = (Transform)o; var s = t.LocalScale; s.Z = v; t.LocalScale = s; }),
        "localEulerAngles.x" => (static o => ((Transform)o).LocalEulerAngles.X, static (o, v) => { var t = (Transform)o; var e = t.LocalEulerAngles; e.X = v; t.LocalEulerAngles = e; }),
        "localEulerAngles.y" => (static o => ((Transform)o).LocalEulerAngles.Y, static (o, v) => { var t = (Transform)o; var e = t.LocalEulerAngles; e.Y = v; t.LocalEulerAngles = e; }),
        "localEulerAngles.z" => (static o => ((Transform)o).LocalEulerAngles.Z, static (o, v) => { var t = (Transform)o; var e = t.LocalEulerAngles; e.Z = v; t.LocalEulerAngles = e; }),
        _ => null,
    };

    /// <summary>
    /// Walks from the runtime type up through its bases with DeclaredOnly, because reflection on a
    /// derived type does not return the private members of its base classes. The most derived
    /// declaration wins, and within one type a field is tried before a property.
    /// </summary>
    private static (Func<object, float>, Action<object, float>)? CompileMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null; t = t.BaseType)
        {
            MemberInfo? member = t.GetField(name, flags);
            Type? memberType = (member as FieldInfo)?.FieldType;
            if (member == null && t.GetProperty(name, flags) is { CanRead: true, CanWrite: true } property)
            {
                member = property;
                memberType = property.PropertyType;
            }

            if (member == null || memberType == null)
            {
                continue;
            }

            // A member of another type ends the search with null; a base class member of the same
            // name is not tried.
            if (memberType != typeof(float) && memberType != typeof(double) && memberType != typeof(int) && memberType != typeof(bool))
            {
                return null;
            }

            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(float), "value");
            var access = Expression.MakeMemberAccess(Expression.Convert(target, type), member);
            Expression read = memberType == typeof(bool)
                ? Expression.Condition(access, Expression.Constant(1f), Expression.Constant(0f))
                : Expression.Convert(access, typeof(float));
            // Converts the curve's float back to the member's type. A bool is true only above 0.5,
            // so 0.5 itself gives false. An int is rounded rather than cut off, with halves going
            // to the even number: 2.6 gives 3, 2.5 gives 2 and 3.5 gives 4.
            Expression written = memberType == typeof(bool)
                ? Expression.GreaterThan(value, Expression.Constant(0.5f))
                : memberType == typeof(int)
                    ? Expression.Convert(Expression.Call(typeof(MathF).GetMethod(nameof(MathF.Round), new[] { typeof(float) })!, value), typeof(int))
                    : Expression.Convert(value, memberType);
            var getter = Expression.Lambda<Func<object, float>>(read, target).Compile();
            var setter = Expression.Lambda<Action<object, float>>(Expression.Assign(access, written), target, value).Compile();
            return (getter, setter);
        }

        return null;
    }
}
