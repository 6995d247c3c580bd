/*
 * Fixes the conventions of the `MathX` rotation helpers: angles in degrees, pitch about X, yaw
 * about Y, roll about Z, with Z as forward, Y as up and X as right. Tables of cases feed the
 * direction tests, and later tests build on those conventions by converting to Euler angles and
 * back or by comparing against `Euler` results. A quaternion and its negative describe the same
 * turn, so rotations are mostly compared with `SameRotation` and exact equality is kept for
 * results that must be returned unchanged.
 */
using System.Numerics;

namespace Engine.Tests;

public class RotationTests
{
    /// <summary>
    /// The rows with two angles pin the order. For (90, 90, 0) applied to Z, the pitch turns Z to
    /// -Y and the yaw about Y leaves it there; with the yaw first, Z would become X and stay there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Directions => new()
    {
        // Euler angles, vector, expected rotated vector.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(0, -90, 0), Vector3.UnitZ, -Vector3.UnitX },
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(0, 180, 0), Vector3.UnitZ, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(-90, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // Roll first, then pitch, then yaw: the roll leaves forward alone.
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void Euler_direction_conventions(Vector3 euler, Vector3 vector, Vector3 expected)
    {
        MathAssert.Near(expected, MathX.Rotate(MathX.Euler(euler), vector));
    }

    [Fact]
    public void Euler_applies_roll_then_pitch_then_yaw()
    {
        // In a quaternion product the right factor acts first, so this reads from right to left:
        // roll, pitch, yaw.
        var composed = MathX.Euler(0, 40, 0) * MathX.Euler(25, 0, 0) * MathX.Euler(0, 0, -70);
        MathAssert.SameRotation(composed, MathX.Euler(25, 40, -70));
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The same order as nested calls: the innermost rotation, the roll, reaches the vector
        // first.
        var stepwise = MathX.Rotate(MathX.AngleAxis(40, Vector3.UnitY), MathX.Rotate(MathX.AngleAxis(25, Vector3.UnitX), MathX.Rotate(MathX.AngleAxis(-70, Vector3.UnitZ), v)));
        MathAssert.Near(stepwise, MathX.Rotate(MathX.Euler(25, 40, -70), v));
    }

    /// <summary>
    /// These inputs keep the pitch within 90 degrees of level, written as 0 to 90 or 270 to 360.
    /// Outside that band another set of angles describes the same rotation, and the original
    /// numbers could not be expected back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(89f, 10f, 20f)]
    [InlineData(271f, 359f, 1f)]
    [InlineData(300f, 120f, 180f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(0f, 0f, 270f)]
    public void ToEuler_round_trips_canonical_angles(float x, float y, float z)
    {
        var angles = MathX.ToEuler(MathX.Euler(x, y, z));
        // Angles are compared around the circle, so an expected 0 and a result of 359.99 differ by
        // 0.01 and not by almost a full turn.
        MathAssert.Near(0f, MathX.DeltaAngle(x, angles.X), 0.02f);
        MathAssert.Near(0f, MathX.DeltaAngle(y, angles.Y), 0.02f);
        MathAssert.Near(0f, MathX.DeltaAngle(z, angles.Z), 0.02f);
    }

    /// <summary>
    /// These angles may come back as different numbers: (100, 0, 0) is the same rotation as (80,
    /// 180, 180). At a pitch of 90 or -90, yaw and roll turn about the same axis and cannot be told
    /// apart, so the rotations are compared and not the angles.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f)]
    [InlineData(-30f, -45f, -60f)]
    [InlineData(720f, 400f, -370f)]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    [InlineData(180f, 180f, 180f)]
    public void ToEuler_gives_angles_in_range_for_the_same_rotation(float x, float y, float z)
    {
        var rotation = MathX.Euler(x, y, z);
        var angles = MathX.ToEuler(rotation);
        foreach (var angle in new[] { angles.X, angles.Y, angles.Z })
        {
            // The upper limit just under 360 demands that a full turn is reported as 0.
            Assert.InRange(angle, 0f, 359.9999f);
        }
        // Pitch has to be folded to within 90 degrees of level; values such as 100 must be
        // expressed through yaw and roll.
        Assert.True(angles.X <= 90.001f || angles.X >= 269.999f, $"pitch {angles.X}");
        MathAssert.SameRotation(rotation, MathX.Euler(angles), 0.01f);
    }

    [Fact]
    public void ToEuler_round_trips_random_rotations()
    {
        var random = new Rand(7);
        for (var i = 0; i < 500; i++)
        {
            var rotation = random.NextRotation();
            MathAssert.SameRotation(rotation, MathX.Euler(MathX.ToEuler(rotation)), 0.01f);
        }
    }

    /// <summary>
    /// Forward vectors need not have unit length, and up vectors need not be perpendicular to them,
    /// as in (0, -1, 1) with Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Looks => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { new Vector3(1, 2, -3), Vector3.UnitY },
        { new Vector3(0, -1, 1), Vector3.UnitY },
        { Vector3.UnitZ, Vector3.UnitX },
        { -Vector3.UnitZ, new Vector3(0, 1, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void LookRotation_points_forward_and_keeps_up_upright(Vector3 forward, Vector3 up)
    {
        var rotation = MathX.LookRotation(forward, up);
        var f = Vector3.Normalize(forward);
        MathAssert.Near(f, MathX.Rotate(rotation, Vector3.UnitZ));
        var rotatedUp = MathX.Rotate(rotation, Vector3.UnitY);
        MathAssert.Near(0f, Vector3.Dot(rotatedUp, f));
        // The new up is the requested up with its forward part removed.
        MathAssert.Near(Vector3.Normalize(MathX.ProjectOnPlane(up, f)), rotatedUp);
        // Right stays on the right: X, Y, Z keep their orientation.
        MathAssert.Near(Vector3.Cross(rotatedUp, f), MathX.Rotate(rotation, Vector3.UnitX));
    }

    [Fact]
    public void LookRotation_of_right_is_a_yaw_of_90()
    {
        MathAssert.SameRotation(MathX.Euler(0, 90, 0), MathX.LookRotation(Vector3.UnitX));
        // Looking straight down is parallel to Y, so Z is passed as up to settle the roll. It
        // matches a pitch of 90, which turns Z to -Y and Y to Z.
        MathAssert.SameRotation(MathX.Euler(90, 0, 0), MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ));
    }

    [Fact]
    public void LookRotation_degenerate_inputs()
    {
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        // Forward parallel to up still points forward.
        MathAssert.Near(Vector3.UnitY, MathX.Rotate(MathX.LookRotation(Vector3.UnitY * 3f, Vector3.UnitY), Vector3.UnitZ));
        // With forward and up on one line the roll is undetermined, so the forward direction is
        // all that is checked.
        MathAssert.Near(-Vector3.UnitY, MathX.Rotate(MathX.LookRotation(-Vector3.UnitY, Vector3.UnitY), Vector3.UnitZ));
    }

    /// <summary>
    /// The last two rows are opposite directions, where the axis is not unique: each one
    /// perpendicular to the vector will do. The row with Y and 4Y needs no turn at all.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromTo => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { new Vector3(1, 2, 3), new Vector3(-3, 0.5f, 2) },
        { Vector3.UnitY, Vector3.UnitY * 4f },
        { Vector3.UnitX, -Vector3.UnitX },
        { new Vector3(0, 0, 2), new Vector3(0, 0, -1) },
    };

    [Theory]
    [MemberData(nameof(FromTo))]
    public void FromToRotation_turns_from_into_to(Vector3 from, Vector3 to)
    {
        var rotation = MathX.FromToRotation(from, to);
        // Both sides are normalized because a rotation keeps the length of from, which may differ
        // from that of to.
        MathAssert.Near(Vector3.Normalize(to), Vector3.Normalize(MathX.Rotate(rotation, from)));
        // The rotation must turn by exactly the angle between the vectors; a longer way round, or
        // an added twist about the target, would also reach it.
        MathAssert.Near(MathX.Angle(from, to), MathX.Angle(Quaternion.Identity, rotation), 0.05f);
    }

    [Fact]
    public void AngleAxis_and_angle_between_rotations()
    {
        // The axis has length 2 on purpose: its length must not change the angle.
        var rotation = MathX.AngleAxis(90f, Vector3.UnitY * 2f);
        MathAssert.SameRotation(MathX.Euler(0, 90, 0), rotation);
        MathAssert.Near(90f, MathX.Angle(Quaternion.Identity, rotation), 0.01f);
        MathAssert.Near(0f, MathX.Angle(rotation, -rotation), 0.01f);
        // A zero axis gives no direction to turn about, and the result is identity, not NaN.
        Assert.Equal(Quaternion.Identity, MathX.AngleAxis(45f, Vector3.Zero));

        MathX.ToAngleAxis(MathX.AngleAxis(-30f, Vector3.UnitX), out var degrees, out var axis);
        // The angle comes back positive, so -30 about X is returned as 30 about -X.
        MathAssert.Near(30f, degrees, 0.01f);
        MathAssert.Near(-Vector3.UnitX, axis);
    }

    [Fact]
    public void RotateTowards_steps_and_stops_at_target()
    {
        var from = Quaternion.Identity;
        var to = MathX.Euler(0, 90, 0);
        var step = MathX.RotateTowards(from, to, 30f);
        MathAssert.Near(30f, MathX.Angle(from, step), 0.01f);
        MathAssert.Near(60f, MathX.Angle(step, to), 0.01f);
        // A step larger than the remaining 90 degrees lands on the target itself, so exact
        // equality holds.
        Assert.Equal(to, MathX.RotateTowards(from, to, 200f));
    }

    [Fact]
    public void Slerp_takes_the_short_way_and_clamps()
    {
        // Yaws of 10 and 350 are 20 degrees apart through 0. Halfway is therefore 0; averaging the
        // numbers would give 180.
        var a = MathX.Euler(0, 10, 0);
        var b = MathX.Euler(0, 350, 0);
        var half = MathX.Slerp(a, b, 0.5f);
        MathAssert.SameRotation(Quaternion.Identity, half);
        // t is clamped from 3 to 1, and the negated end must still lead to the same rotation as b.
        MathAssert.SameRotation(b, MathX.Slerp(a, -b, 3f));
        // Without clamping, t of 2 carries on past the end, from 20 to 40 degrees.
        MathAssert.SameRotation(MathX.Euler(0, 40, 0), MathX.SlerpUnclamped(Quaternion.Identity, MathX.Euler(0, 20, 0), 2f));
    }

    [Fact]
    public void Rotation_matches_System_Numerics_matrix_convention()
    {
        var rotation = MathX.Euler(20, -50, 75);
        var v = new Vector3(1, -2, 3);
        // Agreement with the matrix route means these quaternions can be passed to
        // `System.Numerics` transforms without conversion.
        MathAssert.Near(MathX.Rotate(rotation, v), Vector3.Transform(v, Matrix4x4.CreateFromQuaternion(rotation)));
    }
}
