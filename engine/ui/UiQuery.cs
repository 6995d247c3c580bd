namespace Engine;

/// <summary>
/// Reads what the canvases show, for tests, the test host and tools: visible texts with their screen rectangles
/// (pixels, origin bottom left), and taps on elements or texts.
/// </summary>
public static class UiQuery
{
    /// <summary>Texts shown now on active canvases, bottom to top.</summary>
    public static List<UiTextInfo> VisibleTexts(World? world = null)
    {
        var system = (world ?? World.Require()).FindSystem<CanvasSystem>();
        return system == null ? new List<UiTextInfo>() : system.VisibleTexts();
    }

    /// <summary>The top-most visible text containing <paramref name="fragment"/>, or null.</summary>
    public static UiTextInfo? FindText(string fragment, World? world = null)
    {
        var texts = VisibleTexts(world);
        for (var i = texts.Count - 1; i >= 0; i--)
        {
            if (texts[i].Value.Contains(fragment, StringComparison.Ordinal))
            {
                return texts[i];
            }
        }

        return null;
    }

    /// <summary>Taps the centre of a visible text containing <paramref name="fragment"/>; false when none is shown.</summary>
    public static bool TapText(this TestHost host, string fragment)
    {
        var text = FindText(fragment, host.World);
        if (text == null)
        {
            return false;
        }

        host.Tap(text.Value.ScreenRect.Center);
        return true;
    }

    /// <summary>Taps the centre of a UI element's rectangle.</summary>
    public static void Tap(this TestHost host, Component element)
    {
        var rect = element.SceneObject.GetComponent<RectTransform>()
            ?? throw new ArgumentException($"'{element.Name}' has no rect transform", nameof(element));
        host.Tap(rect.GetWorldRect().Center);
    }
}
