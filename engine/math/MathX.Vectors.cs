using System.Numerics;

namespace Engine;

public static partial class MathX
{
    /// <summary>+Z, the forward direction of an unrotated object.</summary>
    public static Vector3 Forward => Vector3.UnitZ;

    public static Vector3 Back => -Vector3.UnitZ;

    /// <summary>+Y.</summary>
    public static Vector3 Up => Vector3.UnitY;

    public static Vector3 Down => -Vector3.UnitY;

    /// <summary>+X.</summary>
    public static Vector3 Right => Vector3.UnitX;

    public static Vector3 Left => -Vector3.UnitX;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Clamp01(t));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));

    public static Vector4 Lerp(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Clamp01(t));

    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);

    /// <summary>Moves current towards target by at most maxDistance along the straight line.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistance >= 0f && sqr <= maxDistance * maxDistance))
        {
            return target;
        }
        return current + delta / MathF.Sqrt(sqr) * maxDistance;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistance)
    {
        var delta = target - current;
        var sqr = delta.LengthSquared();
        if (sqr == 0f || (maxDistance >= 0f && sqr <= maxDistance * maxDistance))
        {
            return target;
        }
        return current + delta / MathF.Sqrt(sqr) * maxDistance;
    }

    /// <summary>The vector scaled down to at most maxLength.</summary>
    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sqr = vector.LengthSquared();
        if (sqr > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqr) * maxLength;
        }
        return vector;
    }

    public static Vector2 ClampMagnitude(Vector2 vector, float maxLength)
    {
        var sqr = vector.LengthSquared();
        if (sqr > maxLength * maxLength)
        {
            return vector / MathF.Sqrt(sqr) * maxLength;
        }
        return vector;
    }

    /// <summary>The unit vector in the same direction, or zero for a (near) zero vector.</summary>
    public static Vector3 NormalizeSafe(Vector3 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector3.Zero;
    }

    public static Vector2 NormalizeSafe(Vector2 vector)
    {
        var length = vector.Length();
        return length > 1e-5f ? vector / length : Vector2.Zero;
    }

    /// <summary>The part of vector along onNormal (need not be unit length); zero for a zero normal.</summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = onNormal.LengthSquared();
        if (sqr < 1e-15f)
        {
            return Vector3.Zero;
        }
        return onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    /// <summary>The vector with its part along planeNormal removed.</summary>
    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    /// <summary>Unsigned angle between two vectors in degrees, 0..180; 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        var dot = Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }
        var dot = Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Rad2Deg;
    }

    /// <summary>
    /// Angle from 'from' to 'to' in degrees, -180..180, positive when the turn is a positive rotation
    /// about axis (SignedAngle(Forward, Right, Up) is +90).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0f ? -angle : angle;
    }

    /// <summary>Signed angle in degrees in the plane, positive counter-clockwise (from +X towards +Y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to)
    {
        var angle = Angle(from, to);
        return from.X * to.Y - from.Y * to.X < 0f ? -angle : angle;
    }

    /// <summary>Spherical interpolation of direction and linear interpolation of length; t clamped to [0, 1].</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        var lengthA = a.Length();
        var lengthB = b.Length();
        if (lengthA < 1e-6f || lengthB < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }
        var dirA = a / lengthA;
        var dirB = b / lengthB;
        var dot = Clamp(Vector3.Dot(dirA, dirB), -1f, 1f);
        var length = lengthA + (lengthB - lengthA) * t;
        if (dot > 0.9999f)
        {
            return NormalizeSafe(Vector3.Lerp(dirA, dirB, t)) * length;
        }
        Vector3 axis;
        if (dot < -0.9999f)
        {
            axis = AnyPerpendicular(dirA);
        }
        else
        {
            axis = Vector3.Normalize(Vector3.Cross(dirA, dirB));
        }
        var angle = MathF.Acos(dot) * t;
        var rotated = Vector3.Transform(dirA, Quaternion.CreateFromAxisAngle(axis, angle));
        return rotated * length;
    }

    /// <summary>A unit vector perpendicular to the given unit vector.</summary>
    public static Vector3 AnyPerpendicular(Vector3 unit)
    {
        var other = MathF.Abs(unit.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY;
        return Vector3.Normalize(Vector3.Cross(unit, other));
    }

    /// <summary>Vector form of the scalar <see cref="SmoothDamp(float, float, ref float, float, float, float)"/>; the speed limit applies to the whole vector.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var decay = SpringDecay(smoothTime, deltaTime, out var omega);
        var change = ClampMagnitude(current - target, maxSpeed * smoothTime);
        var goal = target;
        target = current - change;
        var temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * decay;
        var output = target + (change + temp) * decay;
        // Past the goal: stop there instead of springing back.
        if (Vector3.Dot(goal - current, output - goal) > 0f)
        {
            output = goal;
            velocity = Vector3.Zero;
        }
        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        return SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, deltaTime);
    }

    /// <summary>Component-wise product.</summary>
    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// Translation, rotation, scale matrix in System.Numerics' row-vector convention
    /// (Vector3.Transform(point, matrix) scales, then rotates, then translates).
    /// </summary>
    public static Matrix4x4 TRS(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X;
        m.M12 *= scale.X;
        m.M13 *= scale.X;
        m.M21 *= scale.Y;
        m.M22 *= scale.Y;
        m.M23 *= scale.Y;
        m.M31 *= scale.Z;
        m.M32 *= scale.Z;
        m.M33 *= scale.Z;
        m.M41 = position.X;
        m.M42 = position.Y;
        m.M43 = position.Z;
        return m;
    }
}
