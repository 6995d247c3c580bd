/*
 * Turns clip names into poses and poses into bone angles by formula, with no stored keyframes or
 * state. Classify picks the RigClip and zombie flag that Evaluate takes together with a time, and
 * NaturalLength gives the span over which that pose repeats or finishes. Evaluate never wraps
 * time: cyclic motions repeat through their sines, while movements that end are clamped. The
 * periods in Evaluate and the lengths in NaturalLength must therefore change together. Rotation
 * turns such angles into a quaternion.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Pose functions of the primitive humanoid: for a clip and a time (seconds) the bone angles in degrees.
/// Angles are about the bones' local axes: X swings a limb forwards (negative) or backwards (positive)
/// and pitches the body and head forwards (positive); Z spreads limbs sideways.
/// </summary>
public static class RigPoses
{
    /// <summary>The pose a clip name stands for, by keyword (case ignored), and whether it is a zombie's.</summary>
    public static RigClip Classify(string clip, out bool zombie)
    {
        // The flag is independent of the pose chosen below, so "ZombieDeath" gives Death with
        // zombie true.
        zombie = Has(clip, "zombie");
        // Keywords match anywhere in the name and the first group that matches wins, so the order
        // of the tests is part of the result: "DeathFall" is Death because that group is tested
        // before "fall".
        if (Has(clip, "getup") || Has(clip, "standup") || Has(clip, "wakeup") || Has(clip, "wake"))
        {
            return RigClip.GetUp;
        }

        if (Has(clip, "climb"))
        {
            return RigClip.Climb;
        }

        if (Has(clip, "jump"))
        {
            return RigClip.Jump;
        }

        if (Has(clip, "cheer") || Has(clip, "victory") || Has(clip, "win") || Has(clip, "dance"))
        {
            return RigClip.Cheer;
        }

        if (Has(clip, "scream") || Has(clip, "defeat"))
        {
            return RigClip.Scream;
        }

        if (Has(clip, "death") || Has(clip, "die") || Has(clip, "dead"))
        {
            return RigClip.Death;
        }

        if (Has(clip, "bite") || Has(clip, "biting") || Has(clip, "eating"))
        {
            return RigClip.Bite;
        }

        if (Has(clip, "wave") || Has(clip, "help") || Has(clip, "stuck"))
        {
            return RigClip.Wave;
        }

        if (Has(clip, "sit") || Has(clip, "ride") || Has(clip, "board") || Has(clip, "helicopter"))
        {
            return RigClip.Sit;
        }

        if (Has(clip, "fall") || Has(clip, "knock"))
        {
            return RigClip.Fall;
        }

        if (Has(clip, "run") || Has(clip, "walk") || Has(clip, "chase"))
        {
            return RigClip.Run;
        }

        // A name with no keyword, even an empty one, ends up here.
        return RigClip.Idle;
    }

    /// <summary>
    /// Only Run and the idle default read the zombie flag; the other poses look the same with or
    /// without it.
    /// </summary>
    public static RigPose Evaluate(RigClip clip, float time, bool zombie = false)
    {
        // Starts at the rest pose, so each case sets just the bones it moves.
        var pose = default(RigPose);
        switch (clip)
        {
            case RigClip.Run:
            {
                // One stride takes 0.6 s. At 0.15 s swing is 1, which puts the left leg at 35 and
                // the right at -35 degrees.
                var phase = time * MathF.Tau / 0.6f;
                var swing = MathF.Sin(phase);
                pose.leftLeg.X = 35f * swing;
                pose.rightLeg.X = -35f * swing;
                // The absolute value lifts the body twice per stride, once for each leg's swing.
                pose.bodyOffset.Y = 0.05f * MathF.Abs(MathF.Sin(phase));
                pose.body.X = zombie ? 15f : 10f;
                if (zombie)
                {
                    pose.leftArm.X = -80f + 6f * swing;
                    pose.rightArm.X = -80f - 6f * swing;
                    // Half the stride's frequency makes the head roll repeat after 1.2 s, which is
                    // why NaturalLength doubles the run for zombies.
                    pose.head.Z = 10f * MathF.Sin(phase * 0.5f);
                }
                else
                {
                    pose.leftArm.X = -30f * swing;
                    pose.rightArm.X = 30f * swing;
                }

                break;
            }

            case RigClip.Fall:
            {
                // The drop is complete after 0.3 s and then holds, while the flailing goes on at
                // three cycles per second for as long as time advances.
                var down = Ease01(time / 0.3f);
                var flail = MathF.Sin(time * MathF.Tau * 3f);
                pose.body.X = -80f * down;
                pose.bodyOffset.Y = -0.6f * down;
                pose.leftArm.Z = -60f - 15f * flail;
                pose.rightArm.Z = 60f + 15f * flail;
                pose.leftLeg.X = -20f * down + 10f * flail;
                pose.rightLeg.X = -20f * down - 10f * flail;
                break;
            }

            case RigClip.GetUp:
            {
                var up = Ease01(time / 1f);
                // Begins at the -80 degrees and -0.6 offset where Fall ends, so the two clips
                // join; changing one end means changing the other.
                pose.body.X = -80f * (1f - up);
                pose.bodyOffset.Y = -0.6f * (1f - up);
                // This half sine is zero at both ends, so the limbs bend only on the way up. At
                // 0.5 s up is 0.5: the body is at -40 and the left leg at its full -60.
                pose.leftLeg.X = -60f * MathF.Sin(up * MathF.PI);
                pose.rightLeg.X = -40f * MathF.Sin(up * MathF.PI);
                pose.leftArm.X = -40f * MathF.Sin(up * MathF.PI);
                pose.rightArm.X = -40f * MathF.Sin(up * MathF.PI);
                break;
            }

            case RigClip.Climb:
            {
                var phase = MathF.Sin(time * MathF.Tau / 0.8f);
                pose.leftArm.X = -160f + 20f * phase;
                pose.rightArm.X = -160f - 20f * phase;
                // Clamping opposite signs of the phase raises one leg at a time while the other
                // stays at rest. At 0.2 s the phase is 1: left leg -30, right leg 0, arms -140 and
                // -180.
                pose.leftLeg.X = -30f * MathF.Max(0f, phase);
                pose.rightLeg.X = -30f * MathF.Max(0f, -phase);
                break;
            }

            case RigClip.Jump:
            {
                // The clamp ends the hop on the ground: the offset is 0 at the start, 0.5 at 0.3 s
                // and back to about 0 from 0.6 s on. Without it the sine would go negative and
                // sink the body.
                var t = Math.Clamp(time / 0.6f, 0f, 1f);
                pose.bodyOffset.Y = 0.5f * MathF.Sin(MathF.PI * t);
                pose.leftLeg.X = -40f;
                pose.rightLeg.X = -40f;
                pose.leftArm.X = -150f;
                pose.rightArm.X = -150f;
                break;
            }

            case RigClip.Cheer:
            {
                var wave = MathF.Sin(time * MathF.Tau * 2f);
                pose.leftArm.X = -160f + 15f * wave;
                pose.rightArm.X = -160f - 15f * wave;
                pose.leftArm.Z = -15f;
                pose.rightArm.Z = 15f;
                // Two hops per arm cycle, since the absolute value folds the negative half
                // upwards.
                pose.bodyOffset.Y = 0.1f * MathF.Abs(wave);
                break;
            }

            case RigClip.Bite:
            {
                var nod = MathF.Sin(time * MathF.Tau * 3f);
                pose.body.X = 40f;
                // Nods between 0 and 40 degrees, on top of the body's own 40 degree bend.
                pose.head.X = 20f + 20f * nod;
                pose.leftArm.X = -70f + 10f * nod;
                pose.rightArm.X = -70f - 10f * nod;
                pose.leftLeg.X = -20f;
                pose.rightLeg.X = 10f;
                break;
            }

            case RigClip.Scream:
            {
                // Eight cycles per second fit a whole four times into the 0.5 s natural length, so
                // a loop has no jump.
                var tremble = MathF.Sin(time * MathF.Tau * 8f);
                pose.body.X = -10f;
                pose.head.X = -30f;
                pose.leftArm.Z = -60f - 5f * tremble;
                pose.rightArm.Z = 60f + 5f * tremble;
                pose.leftArm.X = -40f;
                pose.rightArm.X = -40f;
                break;
            }

            case RigClip.Death:
            {
                var down = Ease01(time / 0.5f);
                // Pitches forwards, where Fall goes backwards, and holds the final pose after 0.5
                // s.
                pose.body.X = 85f * down;
                pose.bodyOffset.Y = -0.6f * down;
                pose.leftArm.X = -60f * down;
                pose.rightArm.X = -50f * down;
                break;
            }

            case RigClip.Wave:
            {
                var wave = MathF.Sin(time * MathF.Tau * 2f);
                // Must run before the lines below, because Idle assigns the right arm's Z that the
                // wave then replaces. Its breathing stays visible in the left arm, body height and
                // head pitch.
                Idle(ref pose, time);
                pose.rightArm.X = -150f;
                pose.rightArm.Z = 20f + 25f * wave;
                pose.head.Z = 5f * wave;
                break;
            }

            case RigClip.Sit:
                pose.leftLeg.X = -90f;
                pose.rightLeg.X = -90f;
                pose.bodyOffset.Y = -0.4f;
                pose.leftArm.X = -30f;
                pose.rightArm.X = -30f;
                // Adds to the seated height, giving a shake between -0.41 and -0.39.
                pose.bodyOffset.Y += 0.01f * MathF.Sin(time * MathF.Tau * 4f);
                break;
            default:
                Idle(ref pose, time);
                if (zombie)
                {
                    // Sets X only, so the sideways breathing motion of the arms from Idle is kept.
                    pose.leftArm.X = -70f;
                    pose.rightArm.X = -75f;
                    pose.body.X = 10f;
                }

                break;
        }

        return pose;
    }

    /// <summary>
    /// Seconds of one cycle of a pose (looping clips of this length join up), or of the whole movement for
    /// poses that end (fall, get up, jump, death).
    /// </summary>
    public static float NaturalLength(RigClip clip, bool zombie = false) => clip switch
    {
        RigClip.Run => zombie ? 1.2f : 0.6f,
        RigClip.Fall => 1f / 3f,
        RigClip.GetUp => 1f,
        RigClip.Climb => 0.8f,
        RigClip.Jump => 0.6f,
        RigClip.Cheer => 0.5f,
        RigClip.Bite => 1f / 3f,
        RigClip.Scream => 0.5f,
        RigClip.Death => 0.5f,
        RigClip.Sit => 0.5f,
        _ => 2f,
    };

    /// <summary>
    /// Assigns its values instead of adding to them, so a caller has to apply its own changes
    /// afterwards. One breath takes 2 s, the default natural length.
    /// </summary>
    private static void Idle(ref RigPose pose, float time)
    {
        var breath = MathF.Sin(time * MathF.Tau / 2f);
        pose.bodyOffset.Y = 0.02f * breath;
        pose.leftArm.Z = -3f - 2f * breath;
        pose.rightArm.Z = 3f + 2f * breath;
        pose.head.X = 2f * breath;
    }

    /// <summary>
    /// Smoothstep: starts and stops with zero speed, and inputs outside 0 to 1 hold the nearest
    /// end. For example 0.25 gives 0.0625 * 2.5 = 0.156.
    /// </summary>
    private static float Ease01(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private static bool Has(string text, string word) => text.Contains(word, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// <see cref="MathX.Euler(Vector3)"/>, with the same numbers; a turn about X or Z alone (most rig angles) takes
    /// one sine and cosine instead of three.
    /// </summary>
    internal static Quaternion Rotation(Vector3 degrees)
    {
        // No pose in Evaluate turns a bone about Y, so only bones with both X and Z set, such as
        // the cheering arms, need the general conversion.
        if (degrees.Y == 0f)
        {
            if (degrees.Z == 0f)
            {
                // A quaternion holds the sine and cosine of half the angle: 90 degrees about X
                // gives about (0.707, 0, 0, 0.707), and all zeros give the identity.
                var (s, c) = MathF.SinCos(degrees.X * MathX.Deg2Rad * 0.5f);
                return new Quaternion(s, 0f, 0f, c);
            }

            if (degrees.X == 0f)
            {
                var (s, c) = MathF.SinCos(degrees.Z * MathX.Deg2Rad * 0.5f);
                return new Quaternion(0f, 0f, s, c);
            }
        }

        return MathX.Euler(degrees);
    }
}
