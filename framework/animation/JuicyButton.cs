using System.Numerics;
using Engine;
using Korvalet.Internal.Strumel.Feel;

namespace Korvalet;

/// <summary>
/// A button that plays <see cref="haptic"/> on every click, then calls <see cref="OnClick"/> (override it to act
/// on a click). While <see cref="isPulsing"/> it swings its scale by ±<see cref="pulseAmplitude"/> around a base
/// scale, one cycle per <see cref="pulsePeriod"/> seconds of scaled time, starting upwards from the scale it had
/// when pulsing was switched on; a scale set by other code while pulsing becomes the new base. The pulse only
/// advances on frames while the component is enabled. <see cref="isShining"/> switches the shader property
/// "_ShineUI" of the target graphic's (shared) material.
/// </summary>
public class JuicyButton : Button
{
    public const string ShineProperty = "_ShineUI";

    /// <summary>2π in single precision.</summary>
    private const float TwoPi = 6.2831855f;

    public Haptic haptic = new(0.25f, 0.8f);

    /// <summary>Seconds per pulse cycle; the pulse holds still while it is 0 or less.</summary>
    public float pulsePeriod = 2f;

    /// <summary>Relative scale swing (0.05: plus or minus 5 percent).</summary>
    public float pulseAmplitude = 0.05f;

    /// <summary>Kept for authoring; the shine is switched through <see cref="ShineProperty"/> alone.</summary>
    public string? shineShader;

    /// <summary>Pulse phase in radians; -1 while not pulsing. Grows without wrapping.</summary>
    protected float pulsor = -1f;

    /// <summary>The local scale the button set on its last pulse frame.</summary>
    protected Vector3 lastScale;

    /// <summary>The scale the pulse swings around.</summary>
    private Vector3 pulseBase;

    private bool _shining;

    public bool isPulsing
    {
        get => pulsor >= 0f;
        set
        {
            if (!value)
            {
                pulsor = -1f;
                return;
            }

            if (pulsor >= 0f)
            {
                return;
            }

            pulsor = 0f;
            lastScale = Transform.LocalScale;
            pulseBase = lastScale;
        }
    }

    public bool isShining
    {
        get => _shining;
        set
        {
            if (value == _shining)
            {
                return;
            }

            _shining = value;
            var material = TargetGraphic is { IsDestroyed: false } graphic ? graphic.Material : null;
            material?.SetInt(ShineProperty, value ? 1 : 0);
        }
    }

    /// <summary>Called on every click, after the haptic; does nothing here.</summary>
    public new virtual void OnClick()
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        base.OnClick.AddListener(_OnClick);
    }

    protected override void OnUpdate()
    {
        if (pulsor < 0f || !(pulsePeriod > 0f))
        {
            return;
        }

        var scale = Transform.LocalScale;
        if (Vector3.DistanceSquared(scale, lastScale) < 1e-10f)
        {
            // Our own last pulse frame: swing around the base again rather than dividing the pulse out.
            scale = pulseBase;
        }

        pulsor += Time.DeltaTime * TwoPi / pulsePeriod;
        var factor = 1f + pulseAmplitude * MathF.Sin(pulsor);
        pulseBase = scale;
        lastScale = scale * factor;
        Transform.LocalScale = lastScale;
    }

    private void _OnClick()
    {
        HapticEngine.PlayImpact(haptic.intensity, haptic.sharpness);
        OnClick();
    }
}
