/// <summary>The plain kill label: rises 30 units over 0.4 s, shrinks out over 0.3 s.</summary>
public sealed class PlusOneFX : RisingLabel
{
    protected override float RiseSeconds => 0.4f;

    protected override float ScaleDownSeconds => 0.3f;
}
