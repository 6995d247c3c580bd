namespace Engine.Device;

/// <summary>The platform's in-app review: request a flow, then launch it; both complete on a later frame.</summary>
public interface IInAppReview
{
    ReviewOperation RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?>? callback = null);

    ReviewOperation LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode>? callback = null);
}
