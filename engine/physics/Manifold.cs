using System.Numerics;

namespace Engine;

/// <summary>Up to four contacts of a pair sharing one normal, pointing from collider A to collider B.</summary>
internal struct Manifold
{
    public const int MaxPoints = 4;

    public Vector3 Normal;

    public int Count;

    public ManifoldPointBuffer Points;

    public void Add(Vector3 point, float separation)
    {
        if (Count >= MaxPoints)
        {
            return;
        }

        ref var p = ref Points[Count];
        p = default;
        p.Point = point;
        p.Separation = separation;
        Count++;
    }

    public readonly float MinSeparation
    {
        get
        {
            var min = float.PositiveInfinity;
            for (var i = 0; i < Count; i++)
            {
                min = MathF.Min(min, Points[i].Separation);
            }

            return min;
        }
    }

    public void Flip() => Normal = -Normal;
}
