/*
 * Extension methods that set, add to, multiply or divide one coordinate of a transform's world
 * position, plus one that reaches a wanted world scale through the local scale. They keep no state
 * and don't call each other, so successive edits build on whatever the transform then holds.
 */
using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>Per-axis edits of a transform's world position; each reads the position once and writes it once.</summary>
public static class TransformExt
{
    public static void SetX(this Transform transform, float x)
    {
        var p = transform.Position;
        // The vector is a value, so changing the local copy alone would not move the transform; a
        // whole new one is assigned, with Y and Z carried over.
        transform.Position = new Vector3(x, p.Y, p.Z);
    }

    public static void SetY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, y, p.Z);
    }

    public static void SetZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, z);
    }

    public static void AddX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X + x, p.Y, p.Z);
    }

    public static void AddY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y + y, p.Z);
    }

    public static void AddZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, p.Z + z);
    }

    /// <summary>
    /// Scales the world coordinate, so the distance from the world origin changes, not the one from
    /// a parent: 4 times 0.5 gives 2, and 0 stays 0.
    /// </summary>
    public static void MulX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X * x, p.Y, p.Z);
    }

    public static void MulY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y * y, p.Z);
    }

    public static void MulZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, p.Z * z);
    }

    /// <summary>
    /// Float division does not throw: a divisor of 0 gives infinity, or NaN when the coordinate is
    /// 0 too.
    /// </summary>
    public static void DivX(this Transform transform, float x)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X / x, p.Y, p.Z);
    }

    public static void DivY(this Transform transform, float y)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y / y, p.Z);
    }

    public static void DivZ(this Transform transform, float z)
    {
        var p = transform.Position;
        transform.Position = new Vector3(p.X, p.Y, p.Z / z);
    }

    /// <summary>Sets the local scale so that the world (lossy) scale becomes <paramref name="globalScale"/>.</summary>
    public static void SetGlobalScale(this Transform t, Vector3 globalScale)
    {
        // Must come before the read below: with a local scale of one, the lossy scale holds just
        // what the parents contribute.
        t.LocalScale = Vector3.One;
        var lossy = t.LossyScale;
        // With parents scaling X by 2 and a wanted 6, the local X becomes 3; an old local scale of
        // 5 left in place would have read 10 and given 0.6.
        t.LocalScale = new Vector3(globalScale.X / lossy.X, globalScale.Y / lossy.Y, globalScale.Z / lossy.Z);
    }
}
