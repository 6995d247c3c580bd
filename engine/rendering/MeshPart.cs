using System.Numerics;

namespace Engine;

/// <summary>One primitive of a composed <see cref="Mesh"/>, placed in the mesh's local space.</summary>
public sealed class MeshPart
{
    public PrimitiveShape Shape = PrimitiveShape.Box;

    public Vector3 Position;

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation;

    public Vector3 Scale = Vector3.One;

    /// <summary>Material slot of the renderer drawing this part (the last slot when out of range).</summary>
    public int MaterialIndex;

    private Vector3 m_cachedPosition;
    private Vector3 m_cachedRotation;
    private Vector3 m_cachedScale;
    private Matrix4x4 m_cachedMatrix = Matrix4x4.Identity;
    private bool m_cacheValid;

    public MeshPart()
    {
    }

    public MeshPart(PrimitiveShape shape, Vector3 position, Vector3 scale, Vector3 rotation = default, int materialIndex = 0)
    {
        Shape = shape;
        Position = position;
        Scale = scale;
        Rotation = rotation;
        MaterialIndex = materialIndex;
    }

    /// <summary>Part-to-mesh matrix (row-vector convention: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (!m_cacheValid || m_cachedPosition != Position || m_cachedRotation != Rotation || m_cachedScale != Scale)
            {
                m_cachedPosition = Position;
                m_cachedRotation = Rotation;
                m_cachedScale = Scale;
                m_cachedMatrix = MathX.TRS(Position, MathX.Euler(Rotation), Scale);
                m_cacheValid = true;
            }

            return m_cachedMatrix;
        }
    }

    public Bounds LocalBounds => Primitives.Transform(Primitives.LocalBounds(Shape), LocalMatrix);
}
