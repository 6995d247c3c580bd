using System.Numerics;

namespace Engine;

public static partial class MathX
{
    /// <summary>
    /// Rotation from Euler angles in degrees. The rotation about Z (roll) is applied first, then about
    /// X (pitch), then about Y (yaw): Euler(x, y, z) = Y(y) * X(x) * Z(z). Euler(0, 90, 0) turns +Z
    /// into +X; Euler(90, 0, 0) turns +Z into -Y.
    /// </summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var hx = x * Deg2Rad * 0.5f;
        var hy = y * Deg2Rad * 0.5f;
        var hz = z * Deg2Rad * 0.5f;
        var (sx, cx) = MathF.SinCos(hx);
        var (sy, cy) = MathF.SinCos(hy);
        var (sz, cz) = MathF.SinCos(hz);
        // Expanded product qY * qX * qZ.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>
    /// Euler angles in degrees, each in [0, 360), such that <see cref="Euler(Vector3)"/> gives back the
    /// same rotation. Pitch is reported in [0, 90] or [270, 360); at straight up or down the roll is 0
    /// and the yaw carries the rest.
    /// </summary>
    public static Vector3 ToEuler(Quaternion rotation)
    {
        double x = rotation.X;
        double y = rotation.Y;
        double z = rotation.Z;
        double w = rotation.W;
        var norm = x * x + y * y + z * z + w * w;
        if (norm < 1e-20)
        {
            return Vector3.Zero;
        }
        var s = 2.0 / norm;
        // Rotation matrix entries (column-vector form, row r, column c).
        var m00 = 1.0 - s * (y * y + z * z);
        var m02 = s * (x * z + w * y);
        var m10 = s * (x * y + w * z);
        var m11 = 1.0 - s * (x * x + z * z);
        var m12 = s * (y * z - w * x);
        var m20 = s * (x * z - w * y);
        var m22 = 1.0 - s * (x * x + y * y);

        var cosPitch = Math.Sqrt(m02 * m02 + m22 * m22);
        var pitch = Math.Atan2(-m12, cosPitch);
        double yaw;
        double roll;
        if (cosPitch > 1e-6)
        {
            yaw = Math.Atan2(m02, m22);
            roll = Math.Atan2(m10, m11);
        }
        else
        {
            // Looking straight up or down: yaw and roll turn about the same axis.
            yaw = Math.Atan2(-m20, m00);
            roll = 0.0;
        }
        return new Vector3(WrapDegrees(pitch), WrapDegrees(yaw), WrapDegrees(roll));
    }

    private static float WrapDegrees(double radians)
    {
        var degrees = radians * (180.0 / Math.PI);
        degrees -= Math.Floor(degrees / 360.0) * 360.0;
        var result = (float)degrees;
        // Rounding can land exactly on 360.
        return result >= 360f ? 0f : result;
    }

    /// <summary>Rotation of angle degrees about axis (need not be unit length); identity for a zero axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < 1e-9f)
        {
            return Quaternion.Identity;
        }
        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Deg2Rad);
    }

    /// <summary>The rotation's angle in degrees (0..180) and its unit axis (+X for the identity).</summary>
    public static void ToAngleAxis(Quaternion rotation, out float degrees, out Vector3 axis)
    {
        var q = Quaternion.Normalize(rotation);
        if (q.W < 0f)
        {
            q = -q;
        }
        var sinHalf = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        degrees = 2f * MathF.Acos(Clamp(q.W, -1f, 1f)) * Rad2Deg;
        axis = sinHalf > 1e-6f ? new Vector3(q.X, q.Y, q.Z) / sinHalf : Vector3.UnitX;
    }

    /// <summary>
    /// Rotation whose forward (+Z) points along forward and whose up (+Y) is as close to up as possible.
    /// Identity for a zero forward; when forward is parallel to up the shortest turn from +Z is used.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var forwardLength = forward.Length();
        if (forwardLength < 1e-9f)
        {
            return Quaternion.Identity;
        }
        var f = forward / forwardLength;
        var right = Vector3.Cross(up, f);
        var rightLength = right.Length();
        if (rightLength < 1e-6f)
        {
            return FromToRotation(Vector3.UnitZ, f);
        }
        right /= rightLength;
        var u = Vector3.Cross(f, right);
        // Row-vector matrix: the rows are the images of +X, +Y and +Z.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation turning direction 'from' into direction 'to'.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = NormalizeSafe(from);
        var b = NormalizeSafe(to);
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }
        var dot = Vector3.Dot(a, b);
        if (dot >= 1f - 1e-7f)
        {
            return Quaternion.Identity;
        }
        if (dot <= -1f + 1e-6f)
        {
            var axis = AnyPerpendicular(a);
            return new Quaternion(axis, 0f);
        }
        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Angle in degrees (0..180) of the rotation that turns a into b.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation stays precise for small angles, where acos of the dot does not.
        var relative = Quaternion.Conjugate(Quaternion.Normalize(a)) * Quaternion.Normalize(b);
        var sinHalf = new Vector3(relative.X, relative.Y, relative.Z).Length();
        return 2f * MathF.Atan2(sinHalf, MathF.Abs(relative.W)) * Rad2Deg;
    }

    /// <summary>Rotates from towards to by at most maxDegrees (never past to).</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle <= maxDegrees)
        {
            return to;
        }
        return SlerpUnclamped(from, to, maxDegrees / angle);
    }

    /// <summary>Spherical interpolation the short way round; t clamped to [0, 1].</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = Quaternion.Normalize(a);
        b = Quaternion.Normalize(b);
        var dot = Quaternion.Dot(a, b);
        if (dot < 0f)
        {
            b = -b;
            dot = -dot;
        }
        if (dot > 0.9995f)
        {
            return Quaternion.Normalize(new Quaternion(
                a.X + (b.X - a.X) * t,
                a.Y + (b.Y - a.Y) * t,
                a.Z + (b.Z - a.Z) * t,
                a.W + (b.W - a.W) * t));
        }
        var theta = MathF.Acos(dot);
        var sinTheta = MathF.Sin(theta);
        var wa = MathF.Sin((1f - t) * theta) / sinTheta;
        var wb = MathF.Sin(t * theta) / sinTheta;
        return Quaternion.Normalize(new Quaternion(
            a.X * wa + b.X * wb,
            a.Y * wa + b.Y * wb,
            a.Z * wa + b.Z * wb,
            a.W * wa + b.W * wb));
    }

    /// <summary>Normalised linear interpolation the short way round; t clamped to [0, 1].</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }
        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    /// <summary>The vector rotated by the rotation.</summary>
    public static Vector3 Rotate(Quaternion rotation, Vector3 vector) => Vector3.Transform(vector, rotation);
}
