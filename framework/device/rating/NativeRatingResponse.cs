namespace Korvalet;

/// <summary>The answer of a rating attempt.</summary>
public enum NativeRatingResponse
{
    ShowConditionNotMet = 0,
    NativeRatingFailedToShow = 1,
    NativeRatingShowSucceeded = 2,
}
