using System.Numerics;

namespace Engine;

/// <summary>A 3x3 matrix acting on column vectors (M * v): inertia tensors and their inverses.</summary>
internal struct Matrix3
{
    public Vector3 Row0;
    public Vector3 Row1;
    public Vector3 Row2;

    public Matrix3(Vector3 row0, Vector3 row1, Vector3 row2)
    {
        Row0 = row0;
        Row1 = row1;
        Row2 = row2;
    }

    public static Matrix3 Zero => default;

    public static Matrix3 Identity => new(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);

    public static Matrix3 Diagonal(Vector3 d) => new(new Vector3(d.X, 0f, 0f), new Vector3(0f, d.Y, 0f), new Vector3(0f, 0f, d.Z));

    /// <summary>The rotation matrix R with R * v = rotate(q, v).</summary>
    public static Matrix3 FromQuaternion(Quaternion q)
    {
        float xx = q.X * q.X, yy = q.Y * q.Y, zz = q.Z * q.Z;
        float xy = q.X * q.Y, xz = q.X * q.Z, yz = q.Y * q.Z;
        float wx = q.W * q.X, wy = q.W * q.Y, wz = q.W * q.Z;
        return new Matrix3(
            new Vector3(1f - 2f * (yy + zz), 2f * (xy - wz), 2f * (xz + wy)),
            new Vector3(2f * (xy + wz), 1f - 2f * (xx + zz), 2f * (yz - wx)),
            new Vector3(2f * (xz - wy), 2f * (yz + wx), 1f - 2f * (xx + yy)));
    }

    /// <summary>The matrix of <c>a x v</c> (cross product with a).</summary>
    public static Matrix3 Skew(Vector3 a) => new(new Vector3(0f, -a.Z, a.Y), new Vector3(a.Z, 0f, -a.X), new Vector3(-a.Y, a.X, 0f));

    public static Matrix3 OuterProduct(Vector3 a, Vector3 b) => new(a.X * b, a.Y * b, a.Z * b);

    public readonly Vector3 Column0 => new(Row0.X, Row1.X, Row2.X);

    public readonly Vector3 Column1 => new(Row0.Y, Row1.Y, Row2.Y);

    public readonly Vector3 Column2 => new(Row0.Z, Row1.Z, Row2.Z);

    public readonly Matrix3 Transposed => new(Column0, Column1, Column2);

    public readonly Vector3 Transform(Vector3 v) => new(Vector3.Dot(Row0, v), Vector3.Dot(Row1, v), Vector3.Dot(Row2, v));

    public static Matrix3 operator *(Matrix3 a, Matrix3 b)
    {
        var c0 = b.Column0;
        var c1 = b.Column1;
        var c2 = b.Column2;
        return new Matrix3(
            new Vector3(Vector3.Dot(a.Row0, c0), Vector3.Dot(a.Row0, c1), Vector3.Dot(a.Row0, c2)),
            new Vector3(Vector3.Dot(a.Row1, c0), Vector3.Dot(a.Row1, c1), Vector3.Dot(a.Row1, c2)),
            new Vector3(Vector3.Dot(a.Row2, c0), Vector3.Dot(a.Row2, c1), Vector3.Dot(a.Row2, c2)));
    }

    public static Matrix3 operator +(Matrix3 a, Matrix3 b) => new(a.Row0 + b.Row0, a.Row1 + b.Row1, a.Row2 + b.Row2);

    public static Matrix3 operator -(Matrix3 a, Matrix3 b) => new(a.Row0 - b.Row0, a.Row1 - b.Row1, a.Row2 - b.Row2);

    public static Matrix3 operator *(Matrix3 a, float s) => new(a.Row0 * s, a.Row1 * s, a.Row2 * s);

    /// <summary>R * M * R^T: a tensor given in a rotated frame, expressed in the outer frame.</summary>
    public static Matrix3 Rotate(Matrix3 rotation, Matrix3 tensor) => rotation * tensor * rotation.Transposed;

    /// <summary>Scales rows and columns by d: D * M * D with D diagonal (freezing axes).</summary>
    public readonly Matrix3 ScaleRowsColumns(Vector3 d) => new(Row0 * d * d.X, Row1 * d * d.Y, Row2 * d * d.Z);

    public readonly float Determinant =>
        Row0.X * (Row1.Y * Row2.Z - Row1.Z * Row2.Y)
        - Row0.Y * (Row1.X * Row2.Z - Row1.Z * Row2.X)
        + Row0.Z * (Row1.X * Row2.Y - Row1.Y * Row2.X);

    /// <summary>The inverse, or zero when singular.</summary>
    public readonly Matrix3 Inverse()
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-20f)
        {
            return Zero;
        }

        var inv = 1f / det;
        var c0 = Vector3.Cross(Row1, Row2);
        var c1 = Vector3.Cross(Row2, Row0);
        var c2 = Vector3.Cross(Row0, Row1);

        // The adjugate's columns are the cross products of the rows.
        return new Matrix3(
            new Vector3(c0.X, c1.X, c2.X) * inv,
            new Vector3(c0.Y, c1.Y, c2.Y) * inv,
            new Vector3(c0.Z, c1.Z, c2.Z) * inv);
    }

    /// <summary>Solves M x = b for x (zero when singular).</summary>
    public readonly Vector3 Solve(Vector3 b)
    {
        var det = Determinant;
        if (MathF.Abs(det) < 1e-20f)
        {
            return Vector3.Zero;
        }

        return Inverse().Transform(b);
    }
}
