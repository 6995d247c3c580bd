using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// Shows the skin's model: destroys the previous instance and instantiates the skin's template under the
/// parent, with <see cref="m_forceIdentity"/> at the parent's origin, unrotated and unscaled.
/// </summary>
public sealed class SkinTemplateApplier : SkinApplier
{
    [Authored]
    internal Transform? m_templateSpawnParent;

    [Authored]
    internal bool m_forceIdentity;

    private SceneObject? m_lastHat;

    /// <summary>The instance of the last applied skin.</summary>
    internal SceneObject? LastInstance => m_lastHat;

    protected override void OnSkinUpdate(SkinItem skin)
    {
        if (m_lastHat != null)
        {
            EngineObject.Destroy(m_lastHat);
        }

        m_lastHat = EngineObject.Instantiate(skin.Template!, m_templateSpawnParent);
        if (m_forceIdentity)
        {
            var transform = m_lastHat.Transform;
            transform.LocalPosition = Vector3.Zero;
            transform.LocalRotation = Quaternion.Identity;
            transform.LocalScale = Vector3.One;
        }
    }
}
