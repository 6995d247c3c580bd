/// <summary>Marks an array field as holding one element per value of an enumeration, in the enumeration's order.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EnumNamedArrayAttribute : Attribute
{
    public EnumNamedArrayAttribute(Type enumType)
    {
    }
}
