/*
 * Picks the function that blends two values of a type at a ratio r. For tries the named types
 * first, then ranges, and falls back to keeping the first value. TickedValue and Ranged store the
 * result in static fields, so the choice is made once per closed generic type.
 */
using System.Numerics;
using Engine;

namespace Korvalet.Internal.Dosage;

/// <summary>The interpolation rule of each value type, chosen once per type.</summary>
internal static class Interpolation
{
    public static Func<T, T, float, T> For<T>(bool allowRanged)
    {
        if (TypeHelper.typeToString.TryGetValue(typeof(T), out var name))
        {
            object rule = name switch
            {
                "int" => new Func<int, int, float, int>(Int),
                "float" => new Func<float, float, float, float>(Float),
                "Vector2" => new Func<Vector2, Vector2, float, Vector2>((a, b, r) => (1 - r) * a + r * b),
                "Vector3" => new Func<Vector3, Vector3, float, Vector3>((a, b, r) => (1 - r) * a + r * b),
                "Color" => new Func<Color, Color, float, Color>(ColorHsv),
                _ => new Func<T, T, float, T>(NoInterpolate),
            };
            // The cast holds because each name maps to the very type its case builds; bool, string
            // and ObjectReference keep the first value.
            return (Func<T, T, float, T>)rule;
        }

        if (allowRanged && typeof(T).IsGenericType && typeof(T).GetGenericTypeDefinition() == typeof(Ranged<>))
        {
            var method = typeof(T).GetMethod(nameof(Ranged<int>.Interpolate))!;
            return (Func<T, T, float, T>)Delegate.CreateDelegate(typeof(Func<T, T, float, T>), method);
        }

        return NoInterpolate;
    }

    public static T NoInterpolate<T>(T a, T b, float r) => a;

    public static float Float(float a, float b, float r) => (1 - r) * a + r * b;

    /// <summary>
    /// Rounds down, not towards zero: from 10 to 7 at 0.5, -1.5 floors to -2 and gives 8.
    /// </summary>
    public static int Int(int a, int b, float r) => a + (int)MathF.Floor((b - a) * r);

    /// <summary>Blends in hue, saturation and value the shorter way round the hue circle; alpha is 1.</summary>
    public static Color ColorHsv(Color a, Color b, float r) => HsvBlend.Lerp(a, b, r);
}
