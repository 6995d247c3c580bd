namespace Engine.Sdk;

/// <summary>How a scripted advertisement goes.</summary>
public enum AdOutcome
{
    /// <summary>Shown to the end: a rewarded one grants its reward, then closes.</summary>
    Watched,

    /// <summary>Closed early: no reward, only the close.</summary>
    Skipped,

    /// <summary>The show fails.</summary>
    Failed,

    /// <summary>No advertisement to give: the next load fails (a loaded one is dropped at once) and the ad stays unavailable until a later load.</summary>
    NotAvailable,
}
