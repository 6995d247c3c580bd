/*
 * Answers size queries by scanning the object's components on each call, with nothing cached. The
 * public getters, by name or by axis (0 is horizontal, anything else vertical), all end in Get,
 * which picks one winning value per property. Sizes that a layout group computes are those of its
 * last calculate pass, so query them after that pass has run.
 */
namespace Engine;

/// <summary>
/// Reads the layout sizes of an object from its enabled <see cref="ILayoutElement"/> components: the highest
/// priority with a value of 0 or more wins, ties take the largest. Preferred sizes are at least the minimum.
/// </summary>
public static class LayoutUtility
{
    private enum Property
    {
        MinWidth,
        PreferredWidth,
        FlexibleWidth,
        MinHeight,
        PreferredHeight,
        FlexibleHeight,
    }

    public static float GetMinWidth(RectTransform rect) => Get(rect, Property.MinWidth, 0f);

    /// <summary>
    /// The minimum may come from a different component than the preferred size, so the two are
    /// resolved separately: minimum 150 and preferred 120 give 150.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetMinWidth(rect), Get(rect, Property.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, Property.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => Get(rect, Property.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetMinHeight(rect), Get(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, Property.FlexibleHeight, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>Whether parent layout groups skip this object.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            // One enabled ignorer that says yes is enough; a disabled one has no effect.
            if (components[i] is ILayoutIgnorer ignorer && components[i] is Behaviour { IsActiveAndEnabled: true } && ignorer.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Priority is compared before size. With a group at priority 0 preferring 300 and a
    /// LayoutElement at priority 1 preferring 120, the result is 120; if the LayoutElement holds
    /// -1, it is skipped and 300 stands.
    /// </summary>
    private static float Get(RectTransform rect, Property property, float fallback)
    {
        var components = rect.SceneObject.Components;
        var best = fallback;
        var bestPriority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is not Behaviour { IsActiveAndEnabled: true })
            {
                continue;
            }

            var value = property switch
            {
                Property.MinWidth => element.MinWidth,
                Property.PreferredWidth => element.PreferredWidth,
                Property.FlexibleWidth => element.FlexibleWidth,
                Property.MinHeight => element.MinHeight,
                Property.PreferredHeight => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            // Skipped before its priority is looked at, so an unset value can't hide a
            // lower-priority component that has one.
            if (value < 0f)
            {
                continue;
            }

            var priority = element.LayoutPriority;
            if (priority > bestPriority)
            {
                // A higher priority replaces the value even when it is smaller; only equal
                // priorities compare sizes.
                best = value;
                bestPriority = priority;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }

        // Still the fallback when no enabled element gave a value of 0 or more.
        return best;
    }
}
