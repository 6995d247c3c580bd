using Engine;

/// <summary>
/// The pawn's per-renderer material overrides ("_Dissolve"): only this pawn's renderers change, never the
/// shared skin materials. Renderers get their own copy the first time a value other than the default is set.
/// </summary>
public sealed class PawnPropertyBlock
{
    public const string DISSOLVE = "_Dissolve";

    public static readonly PawnPropertyBlock Empty = new(Array.Empty<MeshRenderer>());

    private readonly MeshRenderer[] m_renderers;

    /// <summary>A value other than the default was written: renderers hold their own copies from then on.</summary>
    private bool m_written;

    public PawnPropertyBlock(MeshRenderer[] renderers)
    {
        m_renderers = renderers;
    }

    /// <summary>1 whole, 0 gone.</summary>
    public float Dissolve { get; private set; } = 1f;

    public void SetDissolve(float value)
    {
        value = Math.Clamp(value, 0f, 1f);
        if (value == Dissolve)
        {
            return;
        }

        Dissolve = value;
        Reapply();
    }

    /// <summary>Writes the values again (after a renderer was given another material).</summary>
    public void Reapply()
    {
        if (Dissolve >= 1f && !m_written)
        {
            return;
        }

        m_written = true;

        foreach (var renderer in m_renderers)
        {
            if (renderer != null && renderer.SharedMaterials.Length > 0)
            {
                renderer.Material.SetFloat(DISSOLVE, Dissolve);
            }
        }
    }
}
