using System.Numerics;
using System.Runtime.InteropServices;

namespace Rampart.Desktop;

/// <summary>One instance as the scene shader reads it: the object-to-world matrix (row-vector layout, which
/// GLSL reads as the column-vector matrix) and the colour.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public const int Size = 80;

    public Matrix4x4 Transform;
    public Vector4 Color;
}
