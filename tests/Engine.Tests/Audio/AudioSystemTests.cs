/*
 * Tests sound playback from the Audio facade down to the voices of a backend. Each test gets a
 * headless host whose AudioSystem knows two groups: "beep", a one-shot, and "engine", a loop.
 * Without a backend the system still records plays and tracks when they end, so tests can step
 * time and query handles. To see volume, pan and stops as a device would, a test installs
 * FakeBackend and inspects its FakeVoice objects, which keep the latest values.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.AudioPlayback;

/// <summary>
/// A namespace named Engine.Tests.Audio would hide the Audio class used below, hence AudioPlayback.
/// </summary>
[Collection("Engine")]
public sealed class AudioSystemTests : IDisposable
{
    /// <summary>
    /// xunit creates a new instance of the class for each test, so registered groups and recorded
    /// plays do not carry over.
    /// </summary>
    private readonly TestHost m_host = new();
    private readonly AudioSystem m_audio;

    public AudioSystemTests()
    {
        m_audio = m_host.World.GetSystem<AudioSystem>();
        m_audio.Register(Group("beep", duration: 0.5f));
        var loop = Group("engine", duration: 0.2f);
        loop.loop = true;
        // FadeOut without an argument uses this time.
        loop.fadeOutTime = 0.4f;
        m_audio.Register(loop);
    }

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void HeadlessHost_RecordsEveryPlay()
    {
        Audio.PlayGroup("beep", 0.5f, 1.5f);
        Audio.PlayGroup("beep", new Vector3(1, 2, 3));
        m_host.Frame();

        var plays = m_host.PlayedSounds();
        Assert.Equal(2, plays.Count);
        Assert.Equal(("beep", 0.5f, 1.5f, false), (plays[0].Group, plays[0].Volume, plays[0].Pitch, plays[0].Is3D));
        // Passing a position is what makes a play 3D; the first call passed none.
        Assert.True(plays[1].Is3D);
        Assert.Equal(new Vector3(1, 2, 3), plays[1].Position);
        Assert.True(m_host.Played("beep"));
        Assert.False(m_host.Played("engine"));
    }

    [Fact]
    public void OneShot_EndsAfterItsDurationOverPitch_LoopPlaysUntilFadedOut()
    {
        var shot = Audio.PlayGroup("beep", pitch: 2f);
        var loop = Audio.PlayGroup("engine");
        Assert.True(shot.IsPlaying);
        // At pitch 2 the 0.5 s beep lasts 0.25 s, so it has ended by now, while the 0.2 s loop has
        // already started over.
        m_host.Seconds(0.3f);
        Assert.False(shot.IsPlaying);
        Assert.True(loop.IsPlaying);

        m_host.Seconds(2f);
        Assert.True(loop.IsPlaying);
        loop.FadeOut();
        // The group's fade takes 0.4 s: the loop still plays after 0.3 s and is gone after 0.5 s.
        m_host.Seconds(0.3f);
        Assert.True(loop.IsPlaying);
        m_host.Seconds(0.2f);
        Assert.False(loop.IsPlaying);

        // Stop and FadeOut on a handle that has ended must do nothing, not throw or revive the
        // sound.
        loop.Stop();
        loop.FadeOut(1f);
        Assert.Equal(0, m_audio.PlayingCount);
    }

    [Fact]
    public void UnknownGroup_WarnsOnce_AndGivesAnInertHandle()
    {
        var a = Audio.PlayGroup("nope");
        Audio.PlayGroup("nope");
        // Callers need no null check: the handle for an unknown group is invalid, and stopping it
        // is harmless.
        Assert.False(a.IsValid);
        a.Stop();
        Assert.Single(m_host.Log.Warnings, w => w.Contains("Sound group 'nope' not found"));
    }

    [Fact]
    public void Backend_GetsDistanceFallOff_Pan_MasterVolume_AndFades()
    {
        var backend = new FakeBackend();
        m_audio.Backend = backend;
        var group = Group("spatial", duration: 5f);
        group.minDistance = 2f;
        group.maxDistance = 12f;
        m_audio.Register(group);
        new SceneObject("ears").AddComponent<AudioListener>();

        Audio.MasterVolume = 0.5f;
        var handle = Audio.PlayGroup("spatial", new Vector3(7f, 0f, 0f));
        var voice = backend.Voices[^1];
        // Distance 7 lies halfway between 2 and 12, giving 0.5, and the master volume halves that
        // to 0.25. The source is straight to the right of the listener at the origin, so pan is 1.
        Assert.Equal(0.25f, voice.Volume, 0.001f);
        Assert.Equal(1f, voice.Pan, 0.001f);

        var mover = new SceneObject("car");
        mover.Transform.Position = new Vector3(-1f, 0f, 0f);
        Audio.PlayGroup("spatial", mover.Transform);
        var attached = backend.Voices[^1];
        // At distance 1, inside minDistance, there is no fall-off and only the master volume of
        // 0.5 applies.
        Assert.Equal(0.5f, attached.Volume, 0.001f);
        mover.Transform.Position = new Vector3(-20f, 0f, 0f);
        // An attached voice follows its object when a frame runs; 20 units away is past
        // maxDistance, hence silent.
        m_host.Frame();
        Assert.Equal(0f, attached.Volume, 0.001f);
        Assert.Equal(-1f, attached.Pan, 0.001f);

        handle.FadeOut(1f);
        m_host.Seconds(0.5f);
        // Half of the one-second fade leaves 0.25 * 0.5 = 0.125.
        Assert.InRange(voice.Volume, 0.1f, 0.15f);
        m_host.Seconds(0.6f);
        Assert.True(voice.Stopped);

        EngineObject.Destroy(mover);
        m_host.Frames(2);
        // The 5 s sound is far from its end, so the stop comes from the destroyed object.
        Assert.True(attached.Stopped);
        Assert.Equal(2, m_host.PlayedSounds().Count);
    }

    [Fact]
    public void MaxInstances_StopsTheOldest()
    {
        var group = Group("rapid", duration: 2f);
        group.maxInstances = 2;
        m_audio.Register(group);
        var first = Audio.PlayGroup("rapid");
        var second = Audio.PlayGroup("rapid");
        var third = Audio.PlayGroup("rapid");
        Assert.False(first.IsPlaying);
        Assert.True(second.IsPlaying && third.IsPlaying);
    }

    [Fact]
    public void MissingDevice_IsWarnedOnce_AndTheGameRunsSilently()
    {
        m_audio.Backend = new FakeBackend { Available = false };
        // A backend that reports itself unavailable is not kept, yet plays are still tracked as
        // running.
        Assert.Null(m_audio.Backend);
        Assert.True(Audio.PlayGroup("beep").IsPlaying);
        Assert.Contains(m_host.Log.Warnings, w => w.Contains("No audio device"));
    }

    [Fact]
    public void ShippedGroups_LoadFromContent_AndRender()
    {
        foreach (var name in new[] { "shoot", "zombie_hit", "explosion", "coin", "button", "win", "lose", "helicopter" })
        {
            var group = m_audio.FindGroup(name);
            Assert.NotNull(group);
            Assert.NotEmpty(group.sounds);
            foreach (var sound in group.sounds)
            {
                var clip = m_audio.ClipOf(sound);
                Assert.True(clip.Samples.Length > 0);
                // The second call must return the same instance, so a clip is rendered once and
                // then reused.
                Assert.Same(clip, m_audio.ClipOf(sound));
            }
        }

        Assert.True(m_audio.FindGroup("helicopter")!.loop);
    }

    private static SoundGroup Group(string name, float duration) => new()
    {
        groupName = name,
        sounds = { new SoundDescription { name = name, duration = duration } },
    };

    private sealed class FakeBackend : IAudioBackend
    {
        public bool Available { get; set; } = true;

        public List<FakeVoice> Voices { get; } = new();

        public bool IsAvailable => Available;

        public int Play(AudioClipData clip, float volume, float pitch, float pan, bool loop)
        {
            Voices.Add(new FakeVoice { Clip = clip, Volume = volume, Pitch = pitch, Pan = pan, Loop = loop });
            // The voice number is the count after adding, so numbers start at 1 and the other
            // methods subtract 1. Voices are never removed, which keeps earlier numbers valid.
            return Voices.Count;
        }

        public void SetVolume(int voice, float volume) => Voices[voice - 1].Volume = volume;

        public void SetPitch(int voice, float pitch) => Voices[voice - 1].Pitch = pitch;

        public void SetPan(int voice, float pan) => Voices[voice - 1].Pan = pan;

        public void Stop(int voice) => Voices[voice - 1].Stopped = true;

        /// <summary>
        /// A fake voice does not end by itself; it counts as playing until Stop is called.
        /// </summary>
        public bool IsPlaying(int voice) => !Voices[voice - 1].Stopped;
    }

    private sealed class FakeVoice
    {
        public AudioClipData Clip = null!;
        public float Volume;
        public float Pitch;
        public float Pan;
        public bool Loop;
        public bool Stopped;
    }
}
