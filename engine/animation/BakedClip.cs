using System.Collections.Concurrent;
using System.Numerics;

namespace Engine;

/// <summary>
/// A rig clip sampled once into frames, shared by every player and every table that asks for the same
/// clip: frame i holds the pose at <c>start + i / FramesPerSecond</c>; there is one frame more than
/// <see cref="FrameCount"/>, so the last one can be blended towards. Each bone's rotation in a frame is on the same
/// side as in the frame before, so sampling between two frames is one blend without a sign test.
/// </summary>
public sealed class BakedClip
{
    private static readonly ConcurrentDictionary<(RigClip Pose, bool Zombie, float Start, float Length, float Fps, bool Loop), BakedClip> s_cache = new();
    private readonly BakedPose[] m_frames;

    private BakedClip(RigClip pose, bool zombie, float start, float length, float framesPerSecond, bool loop)
    {
        Pose = pose;
        Zombie = zombie;
        Loop = loop;
        FrameCount = Math.Max(1, (int)MathF.Round(length * framesPerSecond));
        Length = length;
        FramesPerSecond = FrameCount / length;
        m_frames = new BakedPose[FrameCount + 1];
        for (var i = 0; i <= FrameCount; i++)
        {
            m_frames[i] = BakedPose.From(RigPoses.Evaluate(pose, start + length * i / FrameCount, zombie));
            if (i > 0)
            {
                Align(m_frames[i - 1], ref m_frames[i]);
            }
        }
    }

    public RigClip Pose { get; }

    public bool Zombie { get; }

    public bool Loop { get; }

    public int FrameCount { get; }

    /// <summary>Seconds from the first frame to the last.</summary>
    public float Length { get; }

    public float FramesPerSecond { get; }

    /// <summary>The baked clip for an entry of a table; the same instance for every equal entry.</summary>
    public static BakedClip Of(InstancedClip clip)
    {
        var length = clip.length > 0f ? clip.length : RigPoses.NaturalLength(clip.pose, clip.zombie);
        var fps = clip.framesPerSecond > 0f ? clip.framesPerSecond : 30f;
        return s_cache.GetOrAdd((clip.pose, clip.zombie, clip.start, length, fps, clip.loop),
            static key => new BakedClip(key.Pose, key.Zombie, key.Start, key.Length, key.Fps, key.Loop));
    }

    /// <summary>The pose at a frame position in [0, <see cref="FrameCount"/>], blended between the two nearest frames.</summary>
    public void Sample(float frame, out BakedPose pose)
    {
        var i = (int)frame;
        if (i >= FrameCount)
        {
            pose = m_frames[FrameCount];
            return;
        }

        if (!(frame > 0f))
        {
            pose = m_frames[0];
            return;
        }

        BakedPose.BlendAligned(m_frames[i], m_frames[i + 1], frame - i, out pose);
    }

    /// <summary>Flips each rotation of <paramref name="next"/> that lies on the far side of its predecessor's, so frames blend without a sign test.</summary>
    private static void Align(in BakedPose previous, ref BakedPose next)
    {
        for (var bone = 0; bone < BakedPose.BoneCount; bone++)
        {
            if (Quaternion.Dot(previous.Bone(bone), next.Bone(bone)) < 0f)
            {
                next.Negate(bone);
            }
        }
    }
}
