namespace Engine;

/// <summary>What happens to the object once a stopped or finished system has no particles left.</summary>
public enum ParticleStopAction
{
    None,
    Disable,
    Destroy,
}
