using Engine;

namespace QuenLib;

/// <summary>
/// A full-screen image that fades to an opaque colour, calls an action at full colour and fades back to
/// transparent, on scaled time with the tweening default ease. The image catches touches from the start of a
/// fade until its full-colour moment. A fade started while another runs replaces it; the replaced fade's action,
/// when it had not run yet, runs at the new fade's full colour just before the new action, so no screen waits
/// forever for it. Registers itself as the single instance when created.
/// </summary>
public sealed class FadeToColor : Behaviour
{
    [Authored] private Image? m_blackImage = null;

    private Sequence m_lastTween;
    private Action? m_pendingAction;

    /// <summary>A fade is running (fading in or out).</summary>
    public bool IsFading => m_lastTween.IsActive;

    /// <summary>The image's colour now.</summary>
    public Color CurrentColor => Image.Color;

    /// <summary>
    /// Fades to <paramref name="fadeColor"/> (its alpha is not used) over <paramref name="fadeIn"/> seconds,
    /// calls <paramref name="action"/> once there, then fades back to transparent over <paramref name="fadeOut"/> seconds.
    /// </summary>
    public void Show(float fadeIn, float fadeOut, Color fadeColor, Action? action)
    {
        var image = Image;
        if (m_lastTween.IsActive)
        {
            m_lastTween.Kill();
        }

        m_pendingAction += action;
        image.RaycastTarget = true;
        var opaque = new Color(fadeColor.r, fadeColor.g, fadeColor.b, 1f);
        var clear = new Color(fadeColor.r, fadeColor.g, fadeColor.b, 0f);
        m_lastTween = Sequence.Create()
            .Append(ColorTween(image, opaque, fadeIn))
            .AppendCallback(ReachFullColor)
            .Append(ColorTween(image, clear, fadeOut))
            .SetLink(SceneObject);
    }

    /// <summary>
    /// Runs <paramref name="action"/> behind the scene's fade when <paramref name="useFade"/>, else at once; a fade
    /// asked for in a scene without one is logged as coming from <paramref name="caller"/> and skipped.
    /// </summary>
    public static void RunBehindFade(Component caller, bool useFade, float fadeIn, float fadeOut, Color fadeColor, Action action)
    {
        if (!useFade)
        {
            action();
            return;
        }

        var fade = SingletonHelper.Get<FadeToColor>();
        if (fade == null)
        {
            Log.Error($"{caller.GetType().Name} on '{caller.Name}' fades, but there is no FadeToColor: going on without it");
            action();
            return;
        }

        fade.Show(fadeIn, fadeOut, fadeColor, action);
    }

    /// <summary>Sets the image's colour at once (a running fade goes on from there).</summary>
    public void SetFullColor(Color color)
    {
        Image.Color = color;
    }

    protected override void OnCreated()
    {
        SingletonHelper.InitSingleton(this, true);
        m_blackImage ??= GetComponent<Image>();
    }

    private Image Image => m_blackImage ??= GetComponent<Image>()
        ?? throw new InvalidOperationException($"FadeToColor on '{Name}' has no image to fade");

    private static Tween ColorTween(Image image, Color end, float duration) =>
        Tween.To(image, static o => ((Image)o).Color, static (o, v) => ((Image)o).Color = v, end, MathF.Max(0f, duration));

    private void ReachFullColor()
    {
        Image.RaycastTarget = false;
        var actions = m_pendingAction;
        m_pendingAction = null;
        actions?.Invoke();
    }
}
