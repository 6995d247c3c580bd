/*
 * Translates between shape names and SpriteShape values by scanning one table in both directions,
 * with the rectangle as the fallback.
 */
namespace Engine;

/// <summary>The names sprite files use for their shapes.</summary>
internal static class SpriteShapes
{
    /// <summary>
    /// Order matters where a shape has two names: NameOf returns the first, so "rect" wins over
    /// "rectangle". Parse accepts either.
    /// </summary>
    private static readonly (string Name, SpriteShape Shape)[] s_names =
    {
        ("rect", SpriteShape.Rectangle),
        ("rectangle", SpriteShape.Rectangle),
        ("roundedRect", SpriteShape.RoundedRectangle),
        ("roundedRectangle", SpriteShape.RoundedRectangle),
        ("circle", SpriteShape.Circle),
        ("ring", SpriteShape.Ring),
        ("triangle", SpriteShape.Triangle),
        ("arrow", SpriteShape.Arrow),
        ("play", SpriteShape.Play),
        ("coin", SpriteShape.Coin),
        ("check", SpriteShape.Check),
        ("cross", SpriteShape.Cross),
        ("star", SpriteShape.Star),
        ("softCircle", SpriteShape.SoftCircle),
        ("pixels", SpriteShape.Pixels),
    };

    /// <summary>
    /// Ignores case. A null, empty or unknown name gives a rectangle instead of an error, so
    /// callers can't tell a misspelt name from a real "rect".
    /// </summary>
    public static SpriteShape Parse(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return SpriteShape.Rectangle;
        }

        foreach (var (n, shape) in s_names)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                return shape;
            }
        }

        return SpriteShape.Rectangle;
    }

    /// <summary>
    /// Parse turns the returned name back into the same shape for every value in the table.
    /// </summary>
    public static string NameOf(SpriteShape shape)
    {
        foreach (var (n, s) in s_names)
        {
            if (s == shape)
            {
                return n;
            }
        }

        return "rect";
    }
}
