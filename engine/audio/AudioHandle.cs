using System.Numerics;

namespace Engine;

/// <summary>
/// A handle to a playing sound: fade it out, stop it, change its volume or pitch. Once the sound has
/// ended (or was stopped) the handle is inert; a default handle is inert too.
/// </summary>
public readonly struct AudioHandle : IEquatable<AudioHandle>
{
    private readonly AudioSystem? m_system;
    private readonly int m_id;

    internal AudioHandle(AudioSystem system, int id)
    {
        m_system = system;
        m_id = id;
    }

    public bool IsValid => m_system != null && m_id != 0;

    public bool IsPlaying => m_system != null && m_system.Find(m_id) != null;

    /// <summary>The sound group's name (empty once the sound has ended).</summary>
    public string Group => m_system?.Find(m_id)?.Group.GroupName ?? string.Empty;

    public static bool operator ==(AudioHandle a, AudioHandle b) => a.Equals(b);

    public static bool operator !=(AudioHandle a, AudioHandle b) => !a.Equals(b);

    /// <summary>Fades to silence over <paramref name="seconds"/> (the group's fade-out time when negative), then stops.</summary>
    public void FadeOut(float seconds = -1f) => m_system?.FadeOut(m_id, seconds);

    public void Stop() => m_system?.Stop(m_id);

    public void SetVolume(float volume)
    {
        var voice = m_system?.Find(m_id);
        if (voice != null)
        {
            voice.Volume = MathF.Max(0f, volume);
        }
    }

    public void SetPitch(float pitch)
    {
        var voice = m_system?.Find(m_id);
        if (voice != null)
        {
            voice.Pitch = MathF.Max(0.01f, pitch);
        }
    }

    /// <summary>Moves a 3D sound (it stops following any object).</summary>
    public void SetPosition(Vector3 position)
    {
        var voice = m_system?.Find(m_id);
        if (voice != null)
        {
            voice.Position = position;
            voice.Follow = null;
        }
    }

    public bool Equals(AudioHandle other) => ReferenceEquals(m_system, other.m_system) && m_id == other.m_id;

    public override bool Equals(object? obj) => obj is AudioHandle other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(m_system, m_id);
}
