using QuenLib;

namespace Base.Tests.Skins;

/// <summary>Records the skins it is asked to show.</summary>
public sealed class RecordingSkinApplier : SkinApplier
{
    public List<SkinItem> Shown { get; } = new();

    protected override void OnSkinUpdate(SkinItem skin) => Shown.Add(skin);
}
