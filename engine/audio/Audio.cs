using System.Numerics;

namespace Engine;

/// <summary>The current world's <see cref="AudioSystem"/>: play sound groups by name, set the master volume.</summary>
public static class Audio
{
    public static AudioSystem? System => World.Current?.GetSystem<AudioSystem>();

    public static float MasterVolume
    {
        get => System?.MasterVolume ?? 1f;
        set
        {
            if (System is { } system)
            {
                system.MasterVolume = value;
            }
        }
    }

    public static Vector3 ListenerPosition
    {
        get => System?.ListenerPosition ?? Vector3.Zero;
        set
        {
            if (System is { } system)
            {
                system.ListenerPosition = value;
            }
        }
    }

    /// <summary>Plays a group as a 2D sound (looping when asked or when the group loops).</summary>
    public static AudioHandle PlayGroup(string name, float volume = 1f, float pitch = 1f, bool loop = false) =>
        System?.Play(name, volume, pitch, loop) ?? default;

    /// <summary>Plays a group at a world position, fading with distance from the listener.</summary>
    public static AudioHandle PlayGroup(string name, Vector3 position, float volume = 1f, float pitch = 1f, bool loop = false) =>
        System?.PlayAt(name, position, volume, pitch, loop) ?? default;

    /// <summary>Plays a group at an object, following it.</summary>
    public static AudioHandle PlayGroup(string name, Transform attachTo, float volume = 1f, float pitch = 1f, bool loop = false) =>
        System?.PlayAttached(name, attachTo, volume, pitch, loop) ?? default;

    public static bool HasGroup(string name) => System?.HasGroup(name) ?? false;

    public static void StopAll() => System?.StopAll();
}
