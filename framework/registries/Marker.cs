using System.Numerics;
using Engine;

namespace Korvalet;

/// <summary>A pooled coloured spot for debugging, made from the resource template "Marker" (a mesh renderer and this).</summary>
public sealed class Marker : Recyclable<Marker>
{
    private MeshRenderer? meshRenderer;

    /// <summary>Shows a marker at <paramref name="position"/>.</summary>
    public static void Spot(Vector3 position, float scale, Color color) => Get(Array.Empty<object>()).Setup(position, scale, color);

    /// <summary>Hides every marker.</summary>
    public static void Clear()
    {
        foreach (var marker in IterActives())
        {
            marker.Kill();
        }
    }

    /// <summary>Places the marker, scales it uniformly and colours its own material.</summary>
    public void Setup(Vector3 position, float scale, Color color)
    {
        Transform.Position = position;
        Transform.LocalScale = new Vector3(scale);
        if (meshRenderer != null)
        {
            meshRenderer.Material.Color = color;
        }
    }

    protected override void OnWake(object[] args) => SetShown(true);

    protected override void OnKill() => SetShown(false);

    private void OnSetup()
    {
        meshRenderer = GetComponent<MeshRenderer>();
    }

    private void SetShown(bool shown)
    {
        if (meshRenderer != null)
        {
            meshRenderer.Enabled = shown;
        }
    }
}
