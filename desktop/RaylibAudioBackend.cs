using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Rampart.Desktop;

/// <summary>
/// Plays the audio system's rendered sounds on the window library's audio device. Each clip is uploaded once
/// (kept in <see cref="AudioClipData.BackendData"/>); a one-shot voice is an alias of it, so one clip can sound
/// several times at once, and a looping voice is a music stream over the clip's samples as an in-memory WAV,
/// which loops without a gap. <see cref="Update"/> (once a frame) feeds the streams and frees ended voices.
/// Without a device nothing is uploaded and <see cref="IsAvailable"/> is false.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private const int WavHeaderSize = 44;

    private readonly bool m_deviceOpened;
    private readonly Dictionary<int, Voice> m_voices = new();
    private readonly List<Uploaded> m_uploads = new();
    private readonly List<int> m_ended = new();
    private bool m_paused;
    private int m_nextId;
    private bool m_disposed;

    /// <param name="deviceOpened">Whether the host opened the audio device.</param>
    public RaylibAudioBackend(bool deviceOpened)
    {
        m_deviceOpened = deviceOpened;
    }

    public bool IsAvailable => m_deviceOpened && !m_disposed && Raylib.IsAudioDeviceReady();

    /// <summary>Voices sounding or waiting to be freed.</summary>
    public int VoiceCount => m_voices.Count;

    public int Play(AudioClipData clip, float volume, float pitch, float pan, bool loop)
    {
        if (!IsAvailable || clip.Samples.Length == 0 || clip.SampleRate <= 0)
        {
            return 0;
        }

        var uploaded = Upload(clip);
        if (uploaded == null)
        {
            return 0;
        }

        var voice = new Voice { Looping = loop };
        if (loop)
        {
            uploaded.EnsureWav();
            var fileType = ".wav"u8;
            fixed (byte* type = fileType)
            {
                voice.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, uploaded.Wav, uploaded.WavSize);
            }

            if (!Raylib.IsMusicValid(voice.Music))
            {
                Log.Warning($"Sound '{clip.Name}' could not be streamed");
                return 0;
            }

            voice.Music.Looping = true;
        }
        else
        {
            voice.Sound = Raylib.LoadSoundAlias(uploaded.Sound);
        }

        var id = ++m_nextId;
        m_voices[id] = voice;
        ApplyVolume(voice, volume);
        ApplyPitch(voice, pitch);
        ApplyPan(voice, pan);
        if (voice.Looping)
        {
            Raylib.PlayMusicStream(voice.Music);
        }
        else
        {
            Raylib.PlaySound(voice.Sound);
        }

        return id;
    }

    public void SetVolume(int voice, float volume)
    {
        if (m_voices.TryGetValue(voice, out var v))
        {
            ApplyVolume(v, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (m_voices.TryGetValue(voice, out var v))
        {
            ApplyPitch(v, pitch);
        }
    }

    public void SetPan(int voice, float pan)
    {
        if (m_voices.TryGetValue(voice, out var v))
        {
            ApplyPan(v, pan);
        }
    }

    public void Stop(int voice)
    {
        if (m_voices.Remove(voice, out var v))
        {
            Free(v);
        }
    }

    public bool IsPlaying(int voice)
    {
        if (!m_voices.TryGetValue(voice, out var v))
        {
            return false;
        }

        return v.Looping ? Raylib.IsMusicStreamPlaying(v.Music) : Raylib.IsSoundPlaying(v.Sound);
    }

    /// <summary>Holds every voice where it is (the window went to the background) or lets them go on.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == m_paused || m_disposed)
        {
            return;
        }

        m_paused = paused;
        foreach (var voice in m_voices.Values)
        {
            if (voice.Looping)
            {
                if (paused)
                {
                    Raylib.PauseMusicStream(voice.Music);
                }
                else
                {
                    Raylib.ResumeMusicStream(voice.Music);
                }
            }
            else if (paused)
            {
                Raylib.PauseSound(voice.Sound);
            }
            else
            {
                Raylib.ResumeSound(voice.Sound);
            }
        }
    }

    /// <summary>Refills the looping streams and frees the one-shot voices that have ended (not while paused: a paused sound is not playing).</summary>
    public void Update()
    {
        if (m_disposed || m_paused || m_voices.Count == 0)
        {
            return;
        }

        m_ended.Clear();
        foreach (var (id, voice) in m_voices)
        {
            if (voice.Looping)
            {
                Raylib.UpdateMusicStream(voice.Music);
            }
            else if (!Raylib.IsSoundPlaying(voice.Sound))
            {
                m_ended.Add(id);
            }
        }

        foreach (var id in m_ended)
        {
            Stop(id);
        }
    }

    /// <summary>Frees every voice and upload; call before the audio device closes.</summary>
    public void Dispose()
    {
        if (m_disposed)
        {
            return;
        }

        foreach (var voice in m_voices.Values)
        {
            Free(voice);
        }

        m_voices.Clear();
        foreach (var uploaded in m_uploads)
        {
            uploaded.Dispose();
        }

        m_uploads.Clear();
        m_disposed = true;
    }

    private static void ApplyVolume(Voice voice, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (voice.Looping)
        {
            Raylib.SetMusicVolume(voice.Music, volume);
        }
        else
        {
            Raylib.SetSoundVolume(voice.Sound, volume);
        }
    }

    private static void ApplyPitch(Voice voice, float pitch)
    {
        pitch = float.IsFinite(pitch) ? Math.Clamp(pitch, 0.05f, 8f) : 1f;
        if (voice.Looping)
        {
            Raylib.SetMusicPitch(voice.Music, pitch);
        }
        else
        {
            Raylib.SetSoundPitch(voice.Sound, pitch);
        }
    }

    private static void ApplyPan(Voice voice, float pan)
    {
        // The library's pan runs from 1 (left) through 0.5 (centre) to 0 (right).
        pan = float.IsFinite(pan) ? Math.Clamp(pan, -1f, 1f) : 0f;
        var native = 0.5f - pan * 0.5f;
        if (voice.Looping)
        {
            Raylib.SetMusicPan(voice.Music, native);
        }
        else
        {
            Raylib.SetSoundPan(voice.Sound, native);
        }
    }

    private static void Free(Voice voice)
    {
        if (voice.Looping)
        {
            Raylib.StopMusicStream(voice.Music);
            Raylib.UnloadMusicStream(voice.Music);
        }
        else
        {
            Raylib.StopSound(voice.Sound);
            Raylib.UnloadSoundAlias(voice.Sound);
        }
    }

    /// <summary>The clip's sound on the device, uploaded on first use; null when the device refused it.</summary>
    private Uploaded? Upload(AudioClipData clip)
    {
        if (clip.BackendData is Uploaded existing && existing.Owner == this)
        {
            return existing;
        }

        Sound sound;
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        if (!Raylib.IsSoundValid(sound))
        {
            Log.Warning($"Sound '{clip.Name}' could not be loaded on the audio device");
            return null;
        }

        var uploaded = new Uploaded(this, clip, sound);
        clip.BackendData = uploaded;
        m_uploads.Add(uploaded);
        return uploaded;
    }

    private sealed class Voice
    {
        public bool Looping;
        public Sound Sound;
        public Music Music;
    }

    /// <summary>A clip on the device, and for looping its samples as a WAV file in native memory (streams read it in place).</summary>
    private sealed class Uploaded : IDisposable
    {
        private readonly AudioClipData m_clip;

        public Uploaded(RaylibAudioBackend owner, AudioClipData clip, Sound sound)
        {
            Owner = owner;
            m_clip = clip;
            Sound = sound;
        }

        public RaylibAudioBackend Owner { get; }

        public Sound Sound { get; }

        public byte* Wav { get; private set; }

        public int WavSize { get; private set; }

        public void EnsureWav()
        {
            if (Wav != null)
            {
                return;
            }

            var samples = m_clip.Samples;
            var dataSize = samples.Length * sizeof(short);
            var size = WavHeaderSize + dataSize;
            var wav = (byte*)NativeMemory.Alloc((nuint)size);
            var span = new Span<byte>(wav, size);
            "RIFF"u8.CopyTo(span);
            BinaryPrimitives.WriteInt32LittleEndian(span[4..], size - 8);
            "WAVEfmt "u8.CopyTo(span[8..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
            BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
            BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
            BinaryPrimitives.WriteInt32LittleEndian(span[24..], m_clip.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(span[28..], m_clip.SampleRate * sizeof(short));
            BinaryPrimitives.WriteInt16LittleEndian(span[32..], sizeof(short));
            BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
            "data"u8.CopyTo(span[36..]);
            BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataSize);
            var data = span[WavHeaderSize..];
            for (var i = 0; i < samples.Length; i++)
            {
                BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
            }

            Wav = wav;
            WavSize = size;
        }

        public void Dispose()
        {
            Raylib.UnloadSound(Sound);
            if (Wav != null)
            {
                NativeMemory.Free(Wav);
                Wav = null;
            }

            if (m_clip.BackendData == this)
            {
                m_clip.BackendData = null;
            }
        }
    }
}
