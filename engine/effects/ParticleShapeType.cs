namespace Engine;

/// <summary>Where particles are born and which way they start moving (cones along the object's +Z).</summary>
public enum ParticleShapeType
{
    Point,
    Sphere,
    Hemisphere,
    Cone,
    Box,
    Circle,
}
