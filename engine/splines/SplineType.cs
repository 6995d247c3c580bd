namespace Engine;

public enum SplineType
{
    /// <summary>Centripetal Catmull-Rom through every point (no cusps or loops on uneven spacing).</summary>
    CatmullRom,

    /// <summary>Straight segments between the points.</summary>
    Linear,
}
