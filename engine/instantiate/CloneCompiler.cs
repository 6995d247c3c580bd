using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles, once per type, what a clone does with it: a constructor call, a copier of the authored fields
/// (plain values assigned, references remapped, lists, arrays and records copied deeply) and a copier for
/// values held in fields of a wider type. Nothing here is reflection per clone.
/// </summary>
internal static class CloneCompiler
{
    private static readonly ConcurrentDictionary<Type, Action<object, object, CloneContext>> s_copiers = new();
    private static readonly ConcurrentDictionary<Type, Func<object>> s_factories = new();
    private static readonly ConcurrentDictionary<Type, Func<object, CloneContext, object?>> s_values = new();

    private static readonly MethodInfo s_map = typeof(CloneContext).GetMethod(nameof(CloneContext.Map))!;
    private static readonly MethodInfo s_value = typeof(CloneContext).GetMethod(nameof(CloneContext.Value))!;
    private static readonly MethodInfo s_list = typeof(CloneContext).GetMethod(nameof(CloneContext.List))!;
    private static readonly MethodInfo s_array = typeof(CloneContext).GetMethod(nameof(CloneContext.Array))!;
    private static readonly MethodInfo s_collection = typeof(CloneContext).GetMethod(nameof(CloneContext.Collection))!;

    /// <summary>Copies the authored fields of one object onto another of the same type.</summary>
    public static Action<object, object, CloneContext> Copier(Type type) => s_copiers.GetOrAdd(type, BuildCopier);

    /// <summary>A new instance as the type's parameterless constructor makes it (field initialisers run).</summary>
    public static Func<object> Factory(Type type) => s_factories.GetOrAdd(type, BuildFactory);

    /// <summary>Copies a value held by a field of a wider type (object, a base record, an interface), by its own type.</summary>
    public static Func<object, CloneContext, object?> ValueCopier(Type type) => s_values.GetOrAdd(type, BuildValueCopier);

    private static Action<object, object, CloneContext> BuildCopier(Type type)
    {
        var fields = AuthoredFields.Of(type);
        if (type.IsValueType)
        {
            // Boxed structs are rare (a struct with references in a field of a wider type): set through the box.
            return (source, target, context) =>
            {
                foreach (var field in fields)
                {
                    field.SetValue(target, context.Value(field.GetValue(source)));
                }
            };
        }

        var sourceParameter = Expression.Parameter(typeof(object), "source");
        var targetParameter = Expression.Parameter(typeof(object), "target");
        var contextParameter = Expression.Parameter(typeof(CloneContext), "context");
        var source = Expression.Variable(type, "s");
        var target = Expression.Variable(type, "t");
        var body = new List<Expression>(fields.Count + 2)
        {
            Expression.Assign(source, Expression.Convert(sourceParameter, type)),
            Expression.Assign(target, Expression.Convert(targetParameter, type)),
        };
        foreach (var field in fields)
        {
            body.Add(Expression.Assign(Expression.Field(target, field), CopyOf(Expression.Field(source, field), field.FieldType, contextParameter)));
        }

        var block = Expression.Block(new[] { source, target }, body);
        return Expression.Lambda<Action<object, object, CloneContext>>(block, sourceParameter, targetParameter, contextParameter).Compile();
    }

    private static Expression CopyOf(Expression value, Type type, ParameterExpression context)
    {
        switch (CloneKinds.Of(type))
        {
            case CloneKind.Plain:
                return value;
            case CloneKind.Reference:
                return Expression.Convert(Expression.Call(context, s_map, value), type);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Expression.Call(context, s_list.MakeGenericMethod(type.GetGenericArguments()[0]), value);
        }

        if (type.IsSZArray)
        {
            return Expression.Call(context, s_array.MakeGenericMethod(type.GetElementType()!), value);
        }

        var boxed = type.IsValueType ? Expression.Convert(value, typeof(object)) : value;
        return Expression.Convert(Expression.Call(context, s_value, boxed), type);
    }

    private static Func<object> BuildFactory(Type type)
    {
        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor == null)
        {
            return () => RuntimeHelpers.GetUninitializedObject(type);
        }

        return Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    }

    /// <summary>The same decisions, in the same order, as the reflection path's value copy.</summary>
    private static Func<object, CloneContext, object?> BuildValueCopier(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(decimal))
        {
            return static (value, _) => value;
        }

        if (type.IsArray)
        {
            if (!type.IsSZArray)
            {
                return static (value, context) => context.OddArray((Array)value);
            }

            var array = s_array.MakeGenericMethod(type.GetElementType()!);
            return Typed(array, type);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return Typed(s_list.MakeGenericMethod(type.GetGenericArguments()[0]), type);
        }

        if (typeof(IDictionary).IsAssignableFrom(type))
        {
            return static (value, context) => context.Dictionary(value);
        }

        if (CloneKinds.IsPlainCollection(type, out var element))
        {
            var collection = s_collection.MakeGenericMethod(element).CreateDelegate<Func<CloneContext, object, object>>();
            return (value, context) => collection(context, value);
        }

        if (type.IsValueType)
        {
            if (!CloneKinds.HasReferenceFields(type))
            {
                return static (value, _) => value;
            }

            var structCopier = Copier(type);
            return (value, context) => context.BoxedStruct(value, structCopier);
        }

        if (type.IsDefined(typeof(SerializableAttribute), inherit: false) || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null)
        {
            var create = Factory(type);
            var copy = Copier(type);
            return (value, context) => context.Record(value, create, copy);
        }

        return static (value, _) => value;
    }

    /// <summary>Calls a typed list or array copy on a value known to be of <paramref name="type"/>.</summary>
    private static Func<object, CloneContext, object?> Typed(MethodInfo method, Type type)
    {
        var value = Expression.Parameter(typeof(object), "value");
        var context = Expression.Parameter(typeof(CloneContext), "context");
        var call = Expression.Call(context, method, Expression.Convert(value, type));
        return Expression.Lambda<Func<object, CloneContext, object?>>(Expression.Convert(call, typeof(object)), value, context).Compile();
    }
}
