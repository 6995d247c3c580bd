/// <summary>Editor hint: an integer field holds a layer number.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class LayerAttribute : Attribute
{
}
