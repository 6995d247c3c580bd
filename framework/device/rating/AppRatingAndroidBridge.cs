using System.Collections;
using System.Globalization;
using Engine;
using Engine.Device;

namespace Korvalet.Internal.Rating.PlatformSpecific;

/// <summary>
/// The rating bridge over the phone's in-app review service. A preparation asked for while an earlier
/// request is still pending waits for that request instead of starting another. The service does not tell
/// whether the player rated, so a shown review ends with <see cref="UserRatingResponse.Unknown"/>.
/// </summary>
public sealed class AppRatingAndroidBridge : IAppRatingBridge
{
    private readonly IInAppReview? manager;
    private ReviewInfo? playReviewInfo;
    private ReviewOperation? pendingRequest;

    /// <summary>The current world's review service and the application identifier of the settings.</summary>
    public AppRatingAndroidBridge()
        : this(AppRatingSettings.GetOrDefault().ValidApplicationIdentifier(), static () => InAppReview.Device)
    {
    }

    /// <summary>An error creating the review manager is logged and leaves the bridge without one.</summary>
    public AppRatingAndroidBridge(string applicationIdentifier, Func<IInAppReview> createManager)
        : base(string.Format(CultureInfo.InvariantCulture, PLAY_STORE_LINK_FORMATTER, Uri.EscapeDataString(applicationIdentifier)))
    {
        try
        {
            manager = createManager();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[RATING] Could not create the review manager");
        }
    }

    /// <summary>The store's application-details page; {0} is the application identifier.</summary>
    public static string PLAY_STORE_LINK_FORMATTER => "https://" + AppRatingSettings.GetOrDefault().ValidStoreHost() + "/store/apps/details?id={0}";

    internal bool HasManager => manager != null;

    internal bool HasReviewInfo => playReviewInfo != null;

    protected override IEnumerator DoPrepareNativeRating()
    {
        if (manager == null)
        {
            yield break;
        }

        if (pendingRequest == null || pendingRequest.IsDone)
        {
            pendingRequest = manager.RequestReviewFlow();
        }

        var request = pendingRequest;
        yield return request;
        if (request.Error == ReviewErrorCode.NoError && request.Info != null)
        {
            playReviewInfo = request.Info;
        }
    }

    protected override IEnumerator DoNativeRating()
    {
        var info = playReviewInfo;
        if (info == null || manager == null)
        {
            response = UserRatingResponse.PopupShowFailed;
            yield break;
        }

        var launch = manager.LaunchReviewFlow(info);
        yield return launch;
        if (ReferenceEquals(playReviewInfo, info))
        {
            playReviewInfo = null;
        }

        if (launch.Error != ReviewErrorCode.NoError)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[RATING] Could not show Play Store rating popup, got instead error : {0}", launch.Error));
            response = UserRatingResponse.PopupShowFailed;
            yield break;
        }

        response = UserRatingResponse.Unknown;
    }
}
