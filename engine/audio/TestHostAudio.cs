namespace Engine;

/// <summary>What a test host's world played (headless worlds have no audio device and record every play).</summary>
public static class TestHostAudio
{
    public static IReadOnlyList<SoundPlay> PlayedSounds(this HeadlessHost host) => host.World.GetSystem<AudioSystem>().History;

    public static bool Played(this HeadlessHost host, string group)
    {
        var history = host.World.GetSystem<AudioSystem>().History;
        for (var i = 0; i < history.Count; i++)
        {
            if (history[i].Group == group)
            {
                return true;
            }
        }

        return false;
    }
}
