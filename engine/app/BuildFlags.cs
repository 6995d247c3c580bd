namespace Engine;

/// <summary>Facts fixed when the engine was compiled.</summary>
public static class BuildFlags
{
    /// <summary>True in Debug builds; hosts turn the development-build flag on for them (and for --dev).</summary>
    public static bool IsDebug { get; } =
#if DEBUG
        true;
#else
        false;
#endif
}
