/// <summary>The head-shot kill label: rises 30 units over 0.3 s, shrinks out over 0.2 s.</summary>
public sealed class HeadShotFX : RisingLabel
{
    protected override float RiseSeconds => 0.3f;

    protected override float ScaleDownSeconds => 0.2f;
}
