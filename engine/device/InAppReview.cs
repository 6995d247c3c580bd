/*
 * Forwards both review steps to the Review service of the current world, looked up again at each
 * call, so a replaced service is used at once.
 */
namespace Engine.Device;

/// <summary>The current world's in-app review (<see cref="DeviceServices.Review"/>).</summary>
public static class InAppReview
{
    public static IInAppReview Device => DeviceServices.Current.Review;

    public static ReviewOperation RequestReviewFlow(Action<ReviewErrorCode, ReviewInfo?>? callback = null) => Device.RequestReviewFlow(callback);

    public static ReviewOperation LaunchReviewFlow(ReviewInfo info, Action<ReviewErrorCode>? callback = null) => Device.LaunchReviewFlow(info, callback);
}
