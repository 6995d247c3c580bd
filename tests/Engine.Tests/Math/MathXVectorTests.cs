/*
 * Checks the vector side of MathX: angles, projections, length limits, turning, smoothing and
 * transform matrices. Inputs are often not unit length on purpose, because the helpers must not
 * depend on normalized arguments, and zero vectors are included to show that they give a defined
 * result. The damping test runs a frame loop that feeds each position and velocity into the next
 * step.
 */
using System.Numerics;

namespace Engine.Tests;

public class MathXVectorTests
{
    /// <summary>
    /// Length must not affect the angle, as the 45 degree row shows. A zero vector has no direction
    /// and gives 0.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Angles => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, 90f },
        { Vector3.UnitZ, -Vector3.UnitZ, 180f },
        { new Vector3(1, 1, 0), Vector3.UnitX * 5f, 45f },
        { Vector3.Zero, Vector3.UnitX, 0f },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angle_between_vectors(Vector3 from, Vector3 to, float expected)
    {
        MathAssert.Near(expected, MathX.Angle(from, to), 1e-2f);
    }

    [Fact]
    public void SignedAngle_is_positive_for_a_right_turn_about_up()
    {
        // Turning from forward to right about up counts as positive. In two dimensions the turn
        // from +X to +Y is the positive one.
        MathAssert.Near(90f, MathX.SignedAngle(MathX.Forward, MathX.Right, MathX.Up), 1e-3f);
        MathAssert.Near(-90f, MathX.SignedAngle(MathX.Forward, MathX.Left, MathX.Up), 1e-3f);
        MathAssert.Near(90f, MathX.SignedAngle(Vector2.UnitX, Vector2.UnitY), 1e-3f);
    }

    [Fact]
    public void Projections()
    {
        var v = new Vector3(3, 4, 5);
        // The axis length cancels out, so 7 × UnitY gives the same projection as UnitY. The part
        // along the axis and the part on the plane add up to v. For a zero axis the first is zero
        // and the second is all of v.
        MathAssert.Near(new Vector3(0, 4, 0), MathX.Project(v, Vector3.UnitY * 7f));
        MathAssert.Near(new Vector3(3, 0, 5), MathX.ProjectOnPlane(v, Vector3.UnitY * 2f));
        MathAssert.Near(Vector3.Zero, MathX.Project(v, Vector3.Zero));
        MathAssert.Near(v, MathX.ProjectOnPlane(v, Vector3.Zero));
    }

    [Fact]
    public void ClampMagnitude_and_MoveTowards()
    {
        MathAssert.Near(new Vector3(0, 0, 2), MathX.ClampMagnitude(new Vector3(0, 0, 10), 2f));
        MathAssert.Near(new Vector3(0, 1, 0), MathX.ClampMagnitude(new Vector3(0, 1, 0), 2f));
        MathAssert.Near(new Vector3(3, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 3f));
        MathAssert.Near(new Vector3(10, 0, 0), MathX.MoveTowards(Vector3.Zero, new Vector3(10, 0, 0), 30f));
    }

    [Fact]
    public void Slerp_turns_direction_and_lerps_length()
    {
        // The lengths are 1 and 3, so halfway the length is 2, while the direction has turned 45
        // of the 90 degrees. A factor of 5 is clamped and returns the end vector.
        var halfway = MathX.Slerp(Vector3.UnitZ, Vector3.UnitX * 3f, 0.5f);
        MathAssert.Near(2f, halfway.Length());
        MathAssert.Near(45f, MathX.Angle(Vector3.UnitZ, halfway), 1e-2f);
        MathAssert.Near(Vector3.UnitX * 3f, MathX.Slerp(Vector3.UnitZ, Vector3.UnitX * 3f, 5f));

        // Opposite vectors still pass through a perpendicular.
        var opposite = MathX.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        // Opposite vectors leave the turning plane undefined, so the test accepts any
        // perpendicular direction and checks only the right angle and the length.
        MathAssert.Near(0f, Vector3.Dot(opposite, Vector3.UnitZ));
        MathAssert.Near(1f, opposite.Length());
    }

    [Fact]
    public void SmoothDamp_vector_converges_without_overshoot_under_speed_limit()
    {
        var target = new Vector3(10, -4, 6);
        var current = Vector3.Zero;
        var velocity = Vector3.Zero;
        var maxSpeed = 5f;
        var previousDistance = Vector3.Distance(current, target);
        for (var frame = 0; frame < 1500; frame++)
        {
            var next = MathX.SmoothDamp(current, target, ref velocity, 0.4f, maxSpeed, 0.02f);
            // A step of 0.02 seconds at speed 5 may cover at most 0.1 units.
            Assert.True(Vector3.Distance(current, next) <= maxSpeed * 0.02f + 1e-3f, $"too fast at frame {frame}");
            var distance = Vector3.Distance(next, target);
            Assert.True(distance <= previousDistance + 1e-5f, $"moved away at frame {frame}");
            // The motion starts at zero, so target is also the direction of travel. The dot
            // product turns negative once the position has passed the target along that line.
            Assert.True(Vector3.Dot(target - next, target) >= -1e-4f, $"overshot at frame {frame}");
            previousDistance = distance;
            current = next;
        }
        // The target is √152 ≈ 12.3 units away, about 2.5 seconds at full speed, and the loop
        // covers 30 seconds.
        MathAssert.Near(target, current, 1e-3f);
    }

    [Fact]
    public void TRS_matches_scale_then_rotate_then_translate()
    {
        var rotation = MathX.Euler(10, 70, -30);
        var scale = new Vector3(2, 3, 4);
        var position = new Vector3(5, -6, 7);
        var point = new Vector3(1, 2, 3);
        // The three scale factors differ and the rotation uses three axes, so applying the steps
        // in another order would give a different point. The scaled point is (2, 6, 12) before it
        // is rotated and moved.
        var expected = Vector3.Transform(point * scale, rotation) + position;
        MathAssert.Near(expected, Vector3.Transform(point, MathX.TRS(position, rotation, scale)));
    }
}
