using Engine;

namespace QuenLib;

/// <summary>
/// The look of a level, as an authored asset. This base has no values: a concrete theme type adds public
/// instance fields (materials, colours, sprites, textures, numbers) that theme handlers read by name.
/// </summary>
public abstract class Theme : SettingsAsset
{
}
