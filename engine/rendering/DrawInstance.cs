using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// One instance as the host's scene shader reads it: the object-to-world matrix (row-vector layout, which
/// GLSL reads as the column-vector matrix), the colour, and the shader properties packed in two vectors.
/// <see cref="Effect"/>: x "_Dissolve" (1 whole), y "_HitTime", z "_Percent" (-1: no fill), w 1 to char
/// towards <see cref="Burnt"/>'s colour; <see cref="Burnt"/>: rgb "_BurntColor", w the beam's flicker cycles
/// along its length (0: not a beam).
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct DrawInstance
{
    public const int Size = 112;

    public Matrix4x4 Transform;
    public Vector4 Color;
    public Vector4 Effect;
    public Vector4 Burnt;
}
