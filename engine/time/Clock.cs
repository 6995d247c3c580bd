namespace Engine;

/// <summary>
/// The wall clock. Everything reads dates through here so tests can set the time.
/// </summary>
public static class Clock
{
    private static Func<DateTime>? s_override;

    /// <summary>Local time now.</summary>
    public static DateTime Now => s_override?.Invoke() ?? SystemNow();

    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Replaces the clock (tests); null restores the system clock.</summary>
    public static void Set(Func<DateTime>? now) => s_override = now;

#pragma warning disable RS0030 // The one place that reads the system clock.
    private static DateTime SystemNow() => DateTime.Now;
#pragma warning restore RS0030
}
