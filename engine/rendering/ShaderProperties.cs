namespace Engine;

/// <summary>
/// The material properties the host's shaders read, with their ids. 3D: "_Dissolve" (1 whole, 0 gone: a noise
/// cut-out with a glowing edge), "_BurntColor" (the colour a dissolving surface chars towards), "_HitTime"
/// (0 to 1, a white flash), "_Percent" (0 to 1, fills the object along its local X; the rest is dark),
/// "_MainTex" (a texture projected on the local faces, tinted by the colour); the "Beam" shader draws from
/// "_StartPoint" to "_EndPoint" (world points), "_Scale" thick, with a flicker of "_Noise" (x: cycles per unit)
/// over "_Distance". UI materials: "_Percent" (horizontal fill), "_UnlockPercent" (vertical fill), "_ShineUI"
/// (1: a sweeping shine), "_TopColor" / "_BottomColor" (a vertical gradient), "_Colors" (a colour texture across
/// the graphic). The global colour "BottomColor" is the bottom of the sky gradient cameras clear to.
/// </summary>
public static class ShaderProperties
{
    public const string DissolveName = "_Dissolve";
    public const string BurntColorName = "_BurntColor";
    public const string HitTimeName = "_HitTime";
    public const string PercentName = "_Percent";
    public const string UnlockPercentName = "_UnlockPercent";
    public const string ShineUIName = "_ShineUI";
    public const string TopColorName = "_TopColor";
    public const string BottomColorName = "_BottomColor";
    public const string GlobalBottomColorName = "BottomColor";
    public const string StartPointName = "_StartPoint";
    public const string EndPointName = "_EndPoint";
    public const string DistanceName = "_Distance";
    public const string NoiseName = "_Noise";
    public const string ScaleName = "_Scale";
    public const string ColorsName = "_Colors";
    public const string MainTexName = Material.MainTextureProperty;

    public static readonly int Dissolve = ShaderGlobals.PropertyToId(DissolveName);
    public static readonly int BurntColor = ShaderGlobals.PropertyToId(BurntColorName);
    public static readonly int HitTime = ShaderGlobals.PropertyToId(HitTimeName);
    public static readonly int Percent = ShaderGlobals.PropertyToId(PercentName);
    public static readonly int UnlockPercent = ShaderGlobals.PropertyToId(UnlockPercentName);
    public static readonly int ShineUI = ShaderGlobals.PropertyToId(ShineUIName);
    public static readonly int TopColor = ShaderGlobals.PropertyToId(TopColorName);
    public static readonly int BottomColor = ShaderGlobals.PropertyToId(BottomColorName);
    public static readonly int GlobalBottomColor = ShaderGlobals.PropertyToId(GlobalBottomColorName);
    public static readonly int StartPoint = ShaderGlobals.PropertyToId(StartPointName);
    public static readonly int EndPoint = ShaderGlobals.PropertyToId(EndPointName);
    public static readonly int Distance = ShaderGlobals.PropertyToId(DistanceName);
    public static readonly int Noise = ShaderGlobals.PropertyToId(NoiseName);
    public static readonly int Scale = ShaderGlobals.PropertyToId(ScaleName);
    public static readonly int Colors = ShaderGlobals.PropertyToId(ColorsName);
    public static readonly int MainTex = ShaderGlobals.PropertyToId(MainTexName);
}
