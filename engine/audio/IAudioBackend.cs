namespace Engine;

/// <summary>
/// What plays sounds: the desktop host implements it over its audio device; without one the game runs
/// silently. Volumes are 0..1 (master volume and distance already applied), pitch a playback-rate
/// factor, pan -1 (left) to 1 (right). Voice ids are positive; 0 means the sound could not be played.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device (the audio system then warns once and stays silent).</summary>
    bool IsAvailable { get; }

    int Play(AudioClipData clip, float volume, float pitch, float pan, bool loop);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);

    void SetPan(int voice, float pan);

    void Stop(int voice);

    /// <summary>Whether the voice still sounds (a backend that cannot tell returns true until stopped).</summary>
    bool IsPlaying(int voice);
}
