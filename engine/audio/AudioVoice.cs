/*
 * Holds the state of one sound: AudioSystem fills it in Start, advances it in Step and resets it
 * in Retire before pooling it.
 */
using System.Numerics;

namespace Engine;

/// <summary>One playing sound of the audio system (pooled).</summary>
internal sealed class AudioVoice
{
    public int Id;
    public SoundGroup Group = null!;
    public AudioClipData Clip = null!;
    public float Volume;
    public float Pitch;
    public bool Loop;
    public bool Is3D;
    public Vector3 Position;
    public Transform? Follow;
    public float Elapsed;
    public bool Fading;
    public float FadeTime;
    public float FadeElapsed;
    public int BackendVoice;
    public float AppliedVolume = -1f;
    public float AppliedPan = float.NaN;
    public float AppliedPitch = -1f;
    public long Sequence;

    /// <summary>
    /// Leaves Volume, Pitch, Loop, Is3D, Position and Sequence alone because Start assigns them for
    /// each play; a new field must be handled in one of the two.
    /// </summary>
    public void Reset()
    {
        Id = 0;
        Group = null!;
        Clip = null!;
        Follow = null;
        Elapsed = 0f;
        Fading = false;
        FadeTime = 0f;
        FadeElapsed = 0f;
        BackendVoice = 0;
        AppliedVolume = -1f;
        AppliedPan = float.NaN;
        AppliedPitch = -1f;
    }
}
