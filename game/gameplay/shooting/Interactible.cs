using System.Numerics;
using Engine;

/// <summary>
/// The base of every level element that a bullet or another element can use. <see cref="Use"/> plays the use
/// sound on the first use only, calls <see cref="OnUsed"/>, then counts the use; an element blocks the rail
/// camera while it has never been used.
/// </summary>
public abstract class Interactible : Behaviour
{
    [Authored]
    protected string m_useSound = string.Empty;

    /// <summary>How many times the element was used.</summary>
    public int UseCount { get; protected set; }

    public void Use(Vector3 direction)
    {
        if (UseCount == 0 && !string.IsNullOrEmpty(m_useSound))
        {
            Audio.PlayGroup(m_useSound, Transform.Position);
        }

        OnUsed(direction);
        UseCount++;
    }

    /// <summary>What the element does when used; <paramref name="direction"/> is a world direction.</summary>
    protected abstract void OnUsed(Vector3 direction);

    public virtual void OnExplosionReceived(Vector3 explosionPosition)
    {
    }

    public virtual bool ShouldDisplayImpactFX() => true;

    public virtual bool ShouldDisplayHitMark() => UseCount == 0;

    /// <summary>True when the element plays its own haptic, so the bullet plays none.</summary>
    public virtual bool ShallPlayInternalHaptic() => UseCount == 0;

    /// <summary>True keeps a direct hit on the element instead of snapping it to a nearby pawn.</summary>
    public virtual bool ShouldUseAimAssist() => UseCount == 0;

    /// <summary>The rail camera stops before a blocking element while this is true.</summary>
    public virtual bool IsBlockerActive() => UseCount == 0;
}
