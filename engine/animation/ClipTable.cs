namespace Engine;

/// <summary>
/// Numbered rig clips for <see cref="ClipPlayer"/>s (a "*.asset.json" of type "ClipTable"). Each clip is baked
/// once, on first use, and shared by every player of the table. Treat it as read-only once players use it,
/// or call <see cref="Invalidate"/> after changing it.
/// </summary>
public sealed class ClipTable : EngineObject
{
    /// <summary>Highest clip number a table may use.</summary>
    public const int MaxClipId = 1023;

    public List<InstancedClip> clips = new();

    [NonSerialized]
    private BakedClip?[]? m_byId;

    /// <summary>The baked clip with this number, or null when the table has none.</summary>
    public BakedClip? Find(int id)
    {
        var byId = m_byId ??= Compile();
        return (uint)id < (uint)byId.Length ? byId[id] : null;
    }

    /// <summary>Forgets the baked look-up; players pick up the change at their next <c>Play</c>.</summary>
    public void Invalidate() => m_byId = null;

    private BakedClip?[] Compile()
    {
        var highest = -1;
        foreach (var clip in clips)
        {
            if (clip != null && clip.id >= 0 && clip.id <= MaxClipId)
            {
                highest = Math.Max(highest, clip.id);
            }
        }

        var byId = new BakedClip?[highest + 1];
        for (var i = 0; i < clips.Count; i++)
        {
            var clip = clips[i];
            if (clip == null)
            {
                continue;
            }

            if (clip.id < 0 || clip.id > MaxClipId)
            {
                Log.Error($"Clip table '{Name}': clip {i} has number {clip.id}; numbers go from 0 to {MaxClipId}");
                continue;
            }

            if (byId[clip.id] != null)
            {
                Log.Error($"Clip table '{Name}': clip number {clip.id} is listed twice; the first one is played");
                continue;
            }

            byId[clip.id] = BakedClip.Of(clip);
        }

        return byId;
    }
}
