namespace Engine;

/// <summary>How a view appears or disappears.</summary>
[Flags]
public enum UiAnimationKind
{
    /// <summary>At once, whatever the duration.</summary>
    None = 0,
    Fade = 1,
    Slide = 2,
    FadeSlide = Fade | Slide,
}
