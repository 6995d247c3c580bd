namespace Engine;

/// <summary>Easing curves of a tween: how its progress (0 to 1 in time) maps to progress in value.</summary>
public enum Ease
{
    /// <summary>The tween system's default (<see cref="Tween.DefaultEase"/>).</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InBack,
    OutBack,
    InOutBack,
    InElastic,
    OutElastic,
    InOutElastic,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>A keyframe curve set with <see cref="Tween.SetEase(Curve)"/>, evaluated over 0..1.</summary>
    Custom,
}
