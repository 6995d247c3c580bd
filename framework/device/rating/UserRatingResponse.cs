namespace Korvalet.Internal.Rating;

/// <summary>What a rating bridge learnt from its latest review attempt.</summary>
public enum UserRatingResponse
{
    PopupShowFailed = 0,
    UserRated = 1,
    UserPostponed = 2,
    Unknown = 3,
}
