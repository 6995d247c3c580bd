using System.Numerics;
using Engine;
using Engine.Device;

/// <summary>A wall that a shot shatters: its box collider goes and the pieces fly away from just behind the shot's side.</summary>
public sealed class BreakableElement : Interactible
{
    [Authored]
    private Shatter? m_shatterObject = default;

    protected override void OnUsed(Vector3 direction)
    {
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            box.Enabled = false;
        }

        m_shatterObject?.Break(Transform.Position - (2f * direction) + Vector3.UnitY);
        Haptics.Play(HapticKind.MediumImpact);
    }
}
