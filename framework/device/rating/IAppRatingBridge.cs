using System.Collections;
using Engine;

namespace Korvalet.Internal.Rating;

/// <summary>
/// The platform side of the rating prompt: prepares a review, shows it, and opens the store page. The
/// routines run on the caller's component across frames; a preparation counts as done when it ends, whatever
/// its outcome, and a shown review uses it up.
/// </summary>
public abstract class IAppRatingBridge
{
    protected readonly string storeLink;

    protected IAppRatingBridge(string storeLink)
    {
        response = UserRatingResponse.Unknown;
        this.storeLink = storeLink;
    }

    /// <summary>Outcome of the latest attempt.</summary>
    public UserRatingResponse response { get; set; }

    /// <summary>A preparation has ended and no attempt has used it yet.</summary>
    public bool isPrepared { get; set; }

    public string StoreLink => storeLink;

    public IEnumerator PrepareNativeRating()
    {
        yield return DoPrepareNativeRating();
        isPrepared = true;
    }

    public IEnumerator TriggerNativeRating()
    {
        yield return DoNativeRating();
        isPrepared = false;
    }

    public void TriggerStoreLink() => App.OpenUrl(storeLink);

    protected abstract IEnumerator DoPrepareNativeRating();

    /// <summary>Shows the prepared review and sets <see cref="response"/>.</summary>
    protected abstract IEnumerator DoNativeRating();
}
