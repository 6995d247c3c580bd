using System.Numerics;
using Engine;

namespace Korvalet.Internal.UIEssentials;

/// <summary>Applies one <see cref="LivingProperty"/> to one text vertex at a character's rate.</summary>
public static class LivingPropertyCalculator
{
    /// <summary>
    /// Scales the vertex about the character's <paramref name="center"/>, moves it, or sets its alpha, by the
    /// curve value at <paramref name="rate"/> (the vertex is changed in place).
    /// </summary>
    public static void ApplyTransform(LivingProperty property, float rate, Vector3 center, ref UiVertex vertex)
    {
        var a = property.useCustomCurve
            ? property.customCurve?.Evaluate(rate) ?? 0f
            : Curves.Apply(property.curveModifier, rate);
        switch (property.name)
        {
            case "Scale":
            {
                var factor = a * property.amplitude;
                var position = vertex.Position;
                if (property.axis is LivingProperty.Axis.Y or LivingProperty.Axis.XY)
                {
                    position.Y = center.Y + factor * (position.Y - center.Y);
                }

                if (property.axis is LivingProperty.Axis.X or LivingProperty.Axis.XY)
                {
                    position.X = center.X + factor * (position.X - center.X);
                }

                vertex.Position = position;
                break;
            }

            case "Offset":
            {
                var shift = a * property.amplitude;
                var position = vertex.Position;
                if (property.axis is LivingProperty.Axis.X or LivingProperty.Axis.XY)
                {
                    position.X += shift;
                }

                if (property.axis is LivingProperty.Axis.Y or LivingProperty.Axis.XY)
                {
                    position.Y += shift;
                }

                vertex.Position = position;
                break;
            }

            case "Alpha":
            {
                var color = vertex.Color;
                color.a = (byte)MathF.Round(MathX.Clamp01(a) * 255f, MidpointRounding.ToEven);
                vertex.Color = color;
                break;
            }
        }
    }
}
