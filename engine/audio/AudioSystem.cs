/*
 * Turns requests to play a named group into pooled voices and advances those voices once a frame.
 * Play, PlayAt and PlayAttached all lead to Start, which picks a sound, gets its clip, makes room
 * under the group's limit, starts a backend voice and returns a handle that carries only an id.
 * Step then moves, ages, fades and ends the voices, and Apply sends the changes to the backend.
 * Retire is the one way out: it keeps m_voices and m_byId in agreement and refills the pool.
 * Voices without a backend voice are still timed, so handles and limits work in silence too.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Plays sound groups (see <see cref="Audio"/>): picks a sound of the group, renders it once to PCM
/// (<see cref="SoundSynthesizer"/>), hands it to the <see cref="Backend"/> and, each frame after the
/// late updates on real time, follows moving sounds, applies distance fall-off and pan from the
/// listener, runs fades and retires ended sounds. Groups come from content/audio (loaded on first use)
/// and from <see cref="Register"/>. Without a backend (headless) nothing sounds and, with
/// <see cref="RecordHistory"/>, every play is recorded in <see cref="History"/>.
/// </summary>
public sealed class AudioSystem : WorldSystem
{
    /// <summary>Content folder the groups are loaded from.</summary>
    public const string ContentFolder = "audio";

    /// <summary>
    /// On reaching this count, Start drops the oldest half (2048 entries) in one go, so the list is
    /// shifted rarely and not at each play.
    /// </summary>
    private const int MaxHistory = 4096;

    private readonly Dictionary<string, SoundGroup> m_groups = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by reference, so two descriptions with equal fields get a clip each, and changing a
    /// description after its first play does not change its clip.
    /// </summary>
    private readonly Dictionary<SoundDescription, AudioClipData> m_clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Not in order of age, because Retire moves the last voice into the freed slot; compare
    /// Sequence to find the oldest.
    /// </summary>
    private readonly List<AudioVoice> m_voices = new();
    private readonly Dictionary<int, AudioVoice> m_byId = new();
    private readonly Stack<AudioVoice> m_pool = new();
    private readonly List<SoundPlay> m_history = new();
    /// <summary>
    /// Group names already warned about. Both warnings in Start share it, so a name reported as
    /// missing is not reported again as empty.
    /// </summary>
    private readonly HashSet<string> m_warned = new(StringComparer.Ordinal);
    /// <summary>
    /// The seed is constant, so the same series of plays draws the same sounds and pitches in each
    /// run.
    /// </summary>
    private readonly Rand m_rand = new(0x51ed);
    private AudioListener? m_listener;
    private IAudioBackend? m_backend;
    private bool m_contentLoaded;
    /// <summary>
    /// Incremented before use, so the first id is 1 and 0 stays free to mean no voice.
    /// </summary>
    private int m_nextId;
    private long m_sequence;
    private float m_masterVolume = 1f;

    /// <summary>Creates the backend of every new audio system (the desktop host sets it); null plays nothing.</summary>
    public static Func<IAudioBackend?>? DefaultBackendFactory { get; set; }

    public override int Order => 130;

    /// <summary>The device the sounds go to; null when there is none (headless, or no audio device).</summary>
    public IAudioBackend? Backend
    {
        get => m_backend;
        set
        {
            // Must come before the swap: the voices hold ids of the old backend, and Retire sends
            // its Stop calls through m_backend.
            StopAll();
            m_backend = value;
            // An unavailable backend is dropped here, so the rest of the class only has to test
            // for null.
            if (m_backend != null && !m_backend.IsAvailable)
            {
                Log.Warning("No audio device: the game runs without sound");
                m_backend = null;
            }
        }
    }

    /// <summary>Records every play in <see cref="History"/>; on by default when there is no backend.</summary>
    public bool RecordHistory { get; set; }

    /// <summary>The plays recorded so far (oldest first; the oldest are dropped past a few thousand).</summary>
    public IReadOnlyList<SoundPlay> History => m_history;

    /// <summary>0..1, applied to every sound.</summary>
    public float MasterVolume
    {
        get => m_masterVolume;
        // NaN and both infinities become 1 before the clamp; finite values are clamped, so 1.5
        // gives 1 and -0.2 gives 0.
        set => m_masterVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>The listener's position when no <see cref="AudioListener"/> is enabled.</summary>
    public Vector3 ListenerPosition
    {
        // The setter writes only the fallback, so a position set while a listener is alive shows
        // up once that listener is gone.
        get => ListenerAlive ? m_listener!.Transform.Position : m_fallbackListener;
        set => m_fallbackListener = value;
    }

    public int PlayingCount => m_voices.Count;

    private Vector3 m_fallbackListener;

    /// <summary>
    /// Tested at each use, so a listener that was destroyed or deactivated is ignored even while
    /// m_listener still refers to it.
    /// </summary>
    private bool ListenerAlive => m_listener != null && !m_listener.IsDestroyed && m_listener.IsActiveAndEnabled;

    public void ClearHistory() => m_history.Clear();

    /// <summary>Adds (or replaces) a group by its name.</summary>
    public void Register(SoundGroup group)
    {
        ArgumentNullException.ThrowIfNull(group);
        // Overwrites, while EnsureContent only adds missing names, so a registered group wins over
        // a content group whether it comes before or after the load. Voices already playing keep
        // the group they started with.
        m_groups[group.GroupName] = group;
    }

    public bool HasGroup(string name)
    {
        EnsureContent();
        return m_groups.ContainsKey(name);
    }

    public SoundGroup? FindGroup(string name)
    {
        EnsureContent();
        return m_groups.TryGetValue(name, out var group) ? group : null;
    }

    /// <summary>The PCM of a sound, rendered on first use and kept.</summary>
    public AudioClipData ClipOf(SoundDescription sound)
    {
        if (!m_clips.TryGetValue(sound, out var clip))
        {
            clip = SoundSynthesizer.Render(sound);
            m_clips[sound] = clip;
        }

        return clip;
    }

    /// <summary>Plays a group as a 2D sound; an unknown or empty group is warned about once and plays nothing.</summary>
    public AudioHandle Play(string group, float volume = 1f, float pitch = 1f, bool loop = false) =>
        Start(group, volume, pitch, loop, false, Vector3.Zero, null);

    /// <summary>Plays a group at a world position.</summary>
    public AudioHandle PlayAt(string group, Vector3 position, float volume = 1f, float pitch = 1f, bool loop = false) =>
        Start(group, volume, pitch, loop, true, position, null);

    /// <summary>Plays a group at an object's position, following it while it lives (the sound stops when it is destroyed).</summary>
    public AudioHandle PlayAttached(string group, Transform target, float volume = 1f, float pitch = 1f, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        // The position passed here serves the first volume and pan; Step reads it again from the
        // target each frame.
        return Start(group, volume, pitch, loop, true, target.Position, target);
    }

    public void StopAll()
    {
        // Runs backwards because Retire shortens the list and fills the gap from its end.
        for (var i = m_voices.Count - 1; i >= 0; i--)
        {
            Retire(i);
        }
    }

    /// <summary>
    /// Returns null for 0 and for ids of ended voices, which is what makes old handles inert. A
    /// reused voice object gets a new id in Start, so an old handle cannot reach the new sound.
    /// </summary>
    internal AudioVoice? Find(int id) => id != 0 && m_byId.TryGetValue(id, out var voice) ? voice : null;

    internal void Stop(int id)
    {
        var voice = Find(id);
        if (voice != null)
        {
            // The index is looked up at the last moment, since removals move voices around in the
            // list.
            Retire(m_voices.IndexOf(voice));
        }
    }

    internal void FadeOut(int id, float seconds)
    {
        var voice = Find(id);
        if (voice == null)
        {
            return;
        }

        var time = seconds < 0f ? voice.Group.fadeOutTime : seconds;
        if (time <= 0f)
        {
            Stop(id);
            return;
        }

        // A running fade is replaced only by one that ends sooner. With 0.4 s of a 1 s fade
        // elapsed, 0.6 s remain: a request for 0.8 s is ignored, one for 0.3 s takes over.
        if (!voice.Fading || time < voice.FadeTime - voice.FadeElapsed)
        {
            voice.Fading = true;
            voice.FadeTime = time;
            voice.FadeElapsed = 0f;
        }
    }

    internal void SetListener(AudioListener listener) => m_listener = listener;

    internal void ClearListener(AudioListener listener)
    {
        // When a newer listener has taken over, disabling the older one must not clear it.
        if (m_listener == listener)
        {
            m_listener = null;
        }
    }

    protected internal override void OnCreated()
    {
        // Goes through the property so that an unavailable device ends up as null; the next line
        // relies on this to switch recording on in that case as well.
        Backend = DefaultBackendFactory?.Invoke();
        RecordHistory = m_backend == null;
    }

    protected internal override void OnAfterLateUpdate() => Step(World.Time.UnscaledDeltaTime);

    protected internal override void OnDispose() => StopAll();

    /// <summary>Advances the playing sounds by <paramref name="realSeconds"/>.</summary>
    internal void Step(float realSeconds)
    {
        // Backwards, so the voice that Retire moves into slot i comes from the end and has already
        // been stepped; none is skipped or stepped twice.
        for (var i = m_voices.Count - 1; i >= 0; i--)
        {
            // Covers the case that more than one voice left the list during a single turn of the
            // loop.
            if (i >= m_voices.Count)
            {
                continue;
            }

            var voice = m_voices[i];
            if (voice.Follow != null)
            {
                // Tested before the position is read, so a target that is going away ends the
                // sound.
                if (voice.Follow.IsDestroyed || voice.Follow.SceneObject.IsDestroying)
                {
                    Retire(i);
                    continue;
                }

                voice.Position = voice.Follow.Position;
            }

            // Elapsed counts seconds of the clip, not real ones: at pitch 2 a 1 s clip ends after
            // 0.5 s. Fades below use real time, so pitch does not alter their length.
            voice.Elapsed += realSeconds * voice.Pitch;
            var fade = 1f;
            if (voice.Fading)
            {
                voice.FadeElapsed += realSeconds;
                // FadeTime is not zero here, because FadeOut stops the voice at once for such
                // times. For a 0.3 s fade, 0.1 s in gives about 0.67.
                fade = 1f - voice.FadeElapsed / voice.FadeTime;
                if (fade <= 0f)
                {
                    Retire(i);
                    continue;
                }
            }

            // Loops do not end by time. The backend is asked only about voices it accepted; one
            // with BackendVoice 0 lives for its clip's duration, or until stopped if it loops.
            var ended = !voice.Loop && voice.Elapsed >= voice.Clip.Duration;
            if (ended || (voice.BackendVoice != 0 && m_backend != null && !m_backend.IsPlaying(voice.BackendVoice)))
            {
                Retire(i);
                continue;
            }

            Apply(voice, fade);
        }
    }

    private AudioHandle Start(string name, float volume, float pitch, bool loop, bool is3D, Vector3 position, Transform? follow)
    {
        EnsureContent();
        if (string.IsNullOrEmpty(name))
        {
            return default;
        }

        if (!m_groups.TryGetValue(name, out var group))
        {
            WarnOnce(name, $"Sound group '{name}' not found");
            return default;
        }

        if (group.sounds.Count == 0)
        {
            WarnOnce(name, $"Sound group '{name}' has no sounds");
            return default;
        }

        // A group with a single sound draws no random number and so leaves the sequence for other
        // plays unchanged.
        var sound = group.sounds.Count == 1 ? group.sounds[0] : group.sounds[m_rand.NextInt(0, group.sounds.Count)];
        var clip = ClipOf(sound);
        if (group.maxInstances > 0)
        {
            // Done before a voice is taken, so the voice retired here can be reused from the pool
            // right away.
            LimitInstances(group);
        }

        // The two limits may be authored in either order.
        var low = MathF.Min(group.pitchMin, group.pitchMax);
        var high = MathF.Max(group.pitchMin, group.pitchMax);
        var voice = m_pool.Count > 0 ? m_pool.Pop() : new AudioVoice();
        voice.Id = ++m_nextId;
        voice.Sequence = ++m_sequence;
        voice.Group = group;
        voice.Clip = clip;
        voice.Volume = MathF.Max(0f, volume);
        // The caller's pitch scales the drawn one: 1.5 with a range of 0.8 to 1.2 gives 1.2 to
        // 1.8. The floor keeps the pitch positive, so Elapsed always moves forward.
        voice.Pitch = MathF.Max(0.01f, pitch * (low == high ? low : m_rand.NextFloat(low, high)));
        // A caller can make a group loop but cannot switch off a loop set on the group.
        voice.Loop = loop || group.loop;
        voice.Is3D = is3D;
        voice.Position = position;
        voice.Follow = follow;
        // Needs Group, Is3D and Position set above. Computing it before the backend call lets the
        // sound start at its proper volume and pan.
        ComputeSpatial(voice, out var gain, out var pan);
        var finalVolume = FinalVolume(voice, gain, 1f);
        if (m_backend != null)
        {
            voice.BackendVoice = m_backend.Play(clip, finalVolume, voice.Pitch, pan, voice.Loop);
        }

        // Remembers what the backend was given, so the first Apply sends only real differences.
        voice.AppliedVolume = finalVolume;
        voice.AppliedPan = pan;
        voice.AppliedPitch = voice.Pitch;
        m_voices.Add(voice);
        m_byId[voice.Id] = voice;
        if (RecordHistory)
        {
            if (m_history.Count >= MaxHistory)
            {
                m_history.RemoveRange(0, MaxHistory / 2);
            }

            // The recorded volume leaves out master volume and distance, while the pitch is the
            // one actually drawn.
            m_history.Add(new SoundPlay(group.GroupName, sound.name, voice.Volume * group.volume, voice.Pitch, voice.Loop, is3D, position, World.Time.FrameCount));
        }

        return new AudioHandle(this, voice.Id);
    }

    private void LimitInstances(SoundGroup group)
    {
        // Each turn retires one voice and scans again, since Retire reorders the list. With a
        // limit of 3 and 3 voices playing, the oldest goes, 2 remain and the new play fits.
        while (true)
        {
            var count = 0;
            var oldest = -1;
            for (var i = 0; i < m_voices.Count; i++)
            {
                if (m_voices[i].Group != group)
                {
                    continue;
                }

                count++;
                if (oldest < 0 || m_voices[i].Sequence < m_voices[oldest].Sequence)
                {
                    oldest = i;
                }
            }

            if (count < group.maxInstances || oldest < 0)
            {
                return;
            }

            Retire(oldest);
        }
    }

    private void Apply(AudioVoice voice, float fade)
    {
        ComputeSpatial(voice, out var gain, out var pan);
        var volume = FinalVolume(voice, gain, fade);
        if (m_backend == null || voice.BackendVoice == 0)
        {
            voice.AppliedVolume = volume;
            voice.AppliedPan = pan;
            return;
        }

        // Compared with the last value sent, not the last frame's, so a slow change adds up until
        // it passes the threshold and is sent.
        if (MathF.Abs(volume - voice.AppliedVolume) > 0.001f)
        {
            m_backend.SetVolume(voice.BackendVoice, volume);
            voice.AppliedVolume = volume;
        }

        // Negated so that a NaN AppliedPan, the value after Reset, counts as changed; a plain
        // greater-than would be false for it.
        if (!(MathF.Abs(pan - voice.AppliedPan) <= 0.005f))
        {
            m_backend.SetPan(voice.BackendVoice, pan);
            voice.AppliedPan = pan;
        }

        if (voice.Pitch != voice.AppliedPitch)
        {
            m_backend.SetPitch(voice.BackendVoice, voice.Pitch);
            voice.AppliedPitch = voice.Pitch;
        }
    }

    /// <summary>
    /// Clamped only after multiplying, so a loud group stays loud further away: 0.8 x 2 is cut to 1
    /// up close, but at gain 0.5 it gives 0.8.
    /// </summary>
    private float FinalVolume(AudioVoice voice, float gain, float fade) =>
        Math.Clamp(voice.Volume * voice.Group.volume * m_masterVolume * gain * fade, 0f, 1f);

    /// <summary>Linear fall-off between the group's distances and pan by the listener's right, both weighted by the spatial blend.</summary>
    private void ComputeSpatial(AudioVoice voice, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        var blend = Math.Clamp(voice.Group.spatialBlend, 0f, 1f);
        if (!voice.Is3D || blend <= 0f)
        {
            return;
        }

        var listener = ListenerPosition;
        var offset = voice.Position - listener;
        var distance = offset.Length();
        var near = MathF.Max(0f, voice.Group.minDistance);
        // Kept above near, so the division below cannot be by zero even if the authored distances
        // are equal or reversed.
        var far = MathF.Max(near + 0.001f, voice.Group.maxDistance);
        // With distances 5 and 60, a sound at 32.5 gets 1 - 27.5 / 55 = 0.5; a blend of 0.5 then
        // lifts the gain to 0.75.
        var fall = distance <= near ? 1f : distance >= far ? 0f : 1f - (distance - near) / (far - near);
        gain = 1f - blend + blend * fall;
        // At the listener itself there is no direction to divide out, so the pan stays centred.
        if (distance > 1e-4f)
        {
            var right = ListenerAlive ? m_listener!.Transform.Right : Vector3.UnitX;
            pan = Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * blend;
        }
    }

    private void Retire(int index)
    {
        // Also absorbs the -1 that IndexOf gives for a voice not in the list.
        if (index < 0 || index >= m_voices.Count)
        {
            return;
        }

        var voice = m_voices[index];
        if (voice.BackendVoice != 0 && m_backend != null)
        {
            m_backend.Stop(voice.BackendVoice);
        }

        m_byId.Remove(voice.Id);
        var last = m_voices.Count - 1;
        // Filling the slot with the last voice avoids shifting the list, at the price of its
        // order.
        m_voices[index] = m_voices[last];
        m_voices.RemoveAt(last);
        // Comes last, since the steps above still need the voice's Id and BackendVoice.
        voice.Reset();
        m_pool.Push(voice);
    }

    private void EnsureContent()
    {
        if (m_contentLoaded)
        {
            return;
        }

        // Set before loading, so a missing folder or a failed load is not tried again at each
        // play.
        m_contentLoaded = true;
        try
        {
            var root = World.Options.ContentRoot;
            if (string.IsNullOrEmpty(root) || !Directory.Exists(Path.Combine(root, ContentFolder)))
            {
                return;
            }

            foreach (var group in Assets.LoadAll<SoundGroup>(ContentFolder))
            {
                m_groups.TryAdd(group.GroupName, group);
            }
        }
        catch (ContentException e)
        {
            Log.Error($"Sound groups could not be loaded: {e.Message}");
        }
    }

    private void WarnOnce(string key, string message)
    {
        if (m_warned.Add(key))
        {
            Log.Warning(message);
        }
    }
}
