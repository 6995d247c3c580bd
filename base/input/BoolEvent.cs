using Engine;

/// <summary>An authored UI event carrying one bool (a switch's new state) to its listeners.</summary>
[Serializable]
public sealed class BoolEvent : AuthoredEvent<bool>
{
}
