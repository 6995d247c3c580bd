namespace Engine;

/// <summary>A view's show or hide animation: kind, duration and delay in seconds of real time, slide side and distance (in parent sizes).</summary>
[Serializable]
public sealed class UiViewAnimation
{
    public UiAnimationKind kind = UiAnimationKind.Fade;
    public float duration = 0.25f;
    public float delay;
    public SlideDirection slideFrom = SlideDirection.Bottom;
    public float slideDistance = 1f;

    public static UiViewAnimation Instant => new() { kind = UiAnimationKind.None, duration = 0f };

    public float Total => kind == UiAnimationKind.None ? 0f : MathF.Max(0f, duration) + MathF.Max(0f, delay);
}
