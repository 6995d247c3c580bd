namespace Engine;

/// <summary>The kinds of content file an asset path can name, told apart by their suffix.</summary>
internal enum AssetKind
{
    Template,
    Settings,
    Sprite,
    Text,
}
