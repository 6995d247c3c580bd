/// <summary>How a tunable's entries are read.</summary>
public enum DosedValueType
{
    Single = 0,
    Array = 1,
    Function = 2,
}
