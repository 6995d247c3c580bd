namespace Engine;

/// <summary>
/// The built-in meshes, all centred on the local origin (scale them to size):
/// <see cref="Box"/> 1 x 1 x 1; <see cref="Sphere"/> diameter 1; <see cref="Capsule"/> and <see cref="Cylinder"/>
/// height 2, radius 0.5, along Y; <see cref="Cone"/> height 1 (base at y = -0.5, tip at +0.5), base radius 0.5;
/// <see cref="Plane"/> 1 x 1 in XZ facing +Y; <see cref="Quad"/> 1 x 1 in XY facing -Z (towards a camera looking
/// along +Z). Planes and quads are visible from both sides.
/// </summary>
public enum PrimitiveShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Plane,
    Quad,
}
