namespace Engine;

/// <summary>What a tween linked to a scene object does with the object's life (<see cref="Tween.SetLink"/>).</summary>
public enum LinkBehaviour
{
    /// <summary>Killed when the object is destroyed.</summary>
    KillOnDestroy,

    /// <summary>Killed when destroyed; does not advance while the object is inactive in the hierarchy.</summary>
    PauseWhileInactive,

    /// <summary>Killed when the object is destroyed or inactive in the hierarchy.</summary>
    KillOnInactive,
}
