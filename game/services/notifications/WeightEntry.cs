/// <summary>One entry of a <see cref="WeightedPool{T}"/>: its data and its chance weight.</summary>
public readonly record struct WeightEntry<T>(T Data, int Weight);
