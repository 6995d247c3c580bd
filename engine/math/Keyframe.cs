using System.Globalization;

namespace Engine;

/// <summary>
/// One key of a <see cref="Curve"/>: a value at a time and the slopes (value per unit time) on the
/// side before and after it. An infinite tangent holds the previous key's value up to the next key
/// (a step).
/// </summary>
public struct Keyframe : ITimedKey
{
    public float time;
    public float value;
    public float inTangent;
    public float outTangent;

    public Keyframe(float time, float value)
    {
        this.time = time;
        this.value = value;
        inTangent = 0f;
        outTangent = 0f;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        this.time = time;
        this.value = value;
        this.inTangent = inTangent;
        this.outTangent = outTangent;
    }

    public override readonly string ToString()
    {
        return string.Create(CultureInfo.InvariantCulture, $"({time}: {value}, in {inTangent}, out {outTangent})");
    }

    readonly float ITimedKey.Time => time;
}
