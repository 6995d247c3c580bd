using System.Numerics;
using Engine;

namespace QuenLib;

/// <summary>
/// A slot that shows its item's 3D preview, drawn by the shop's <see cref="UI3DCamera"/> into a texture of its
/// own, turning at <see cref="m_rotationSpeed"/> while its page is current and the screen is not fully hidden
/// (a fixed preview, speed 0, draws once after each refresh). A locked item shows as a silhouette.
/// </summary>
public class ShopUIItemSlot3D : ShopUIItemSlot
{
    /// <summary>Where previews wait, far from everything, until they are drawn.</summary>
    public static readonly Vector3 PREVIEW_PARKING = new(20000f, 20000f, 20000f);

    [Authored] protected RawImage? m_iconImage;

    /// <summary>Size in pixels of the slot's preview texture.</summary>
    [Authored] protected Vector2 m_renderTextureSize = new(256f, 256f);

    /// <summary>Degrees per second.</summary>
    [Authored] protected internal float m_rotationSpeed = 10f;
    [Authored] protected UiMaterial? m_silhouetteMaterial;

    /// <summary>Tint of the preview while locked, for hosts that draw UI without materials.</summary>
    [Authored] protected Color m_silhouetteColor = new(0.12f, 0.13f, 0.2f, 1f);

    protected RenderTexture? m_renderTexture;
    protected SceneObject? m_previewObject;
    protected bool m_isRendered;

    private Action? m_renderPreview;

    public RenderTexture? RenderTexture => m_renderTexture;

    public SceneObject? PreviewObject => m_previewObject;

    /// <summary>Drawn since the last refresh.</summary>
    public bool IsRendered => m_isRendered;

    /// <summary>The item is shown as a silhouette.</summary>
    public bool IsSilhouette => m_iconImage != null && m_iconImage.Material != null && m_iconImage.Material == m_silhouetteMaterial;

    public override void RefreshSlot()
    {
        base.RefreshSlot();
        if (m_iconImage != null)
        {
            m_iconImage.Material = UnlockedItem ? null : m_silhouetteMaterial;
            m_iconImage.Color = UnlockedItem ? Color.White : m_silhouetteColor;
        }

        m_isRendered = false;
    }

    protected override void OnItemSet(GItem item)
    {
        var camera = m_shopUIManager?.Icon3DRenderer;
        if (camera == null || item.PreviewObject == null)
        {
            return;
        }

        m_previewObject = Instantiate(item.PreviewObject, PREVIEW_PARKING, Quaternion.Identity);
        m_previewObject.Transform.LocalRotation = MathX.Euler(item.PreviewStartRotation);
        m_renderTexture = new RenderTexture(Math.Max(1, (int)m_renderTextureSize.X), Math.Max(1, (int)m_renderTextureSize.Y))
        {
            Name = Name + " Preview",
        };
        camera.InitObject(m_previewObject, true);
        if (m_iconImage != null)
        {
            m_iconImage.Texture = m_renderTexture;
        }

        m_renderPreview ??= RenderPreview;
        var anchor = SingletonHelper.Get<QuenLibAnchor>();
        if (anchor != null && !anchor.IsDestroyed && anchor.IsActiveAndEnabled)
        {
            anchor.InvokeNextFrame(m_renderPreview);
        }
        else
        {
            this.InvokeNextFrame(m_renderPreview);
        }

        m_isRendered = false;
    }

    protected override void OnLateUpdate()
    {
        var manager = m_shopUIManager;
        if (manager != null && manager.Visibility != UiVisibility.NotVisible && m_page != null && m_page == manager.CurrentPage)
        {
            RenderPreview();
        }
    }

    protected override void OnDestroyed()
    {
        if (EngineObject.IsAlive(m_previewObject))
        {
            Destroy(m_previewObject);
        }
    }

    private void RenderPreview()
    {
        var camera = m_shopUIManager?.Icon3DRenderer;
        var item = Item;
        if (m_renderTexture == null || camera == null || camera.IsDestroyed || item == null || !EngineObject.IsAlive(m_previewObject))
        {
            return;
        }

        if (m_rotationSpeed == 0f && m_isRendered)
        {
            return;
        }

        // A mirrored level inverts the culling; the preview is not mirrored, so it renders with normal culling.
        var invertCulling = RenderSettings.InvertCulling;
        RenderSettings.InvertCulling = false;
        try
        {
            camera.Render(m_previewObject!, m_renderTexture, item.PreviewLocalOffset, item.PreviewRotateAxis, m_rotationSpeed, item.PreviewCameraDistance, item.LightIntensity);
        }
        finally
        {
            RenderSettings.InvertCulling = invertCulling;
        }

        m_isRendered = true;
    }
}
