using System.Collections;
using Engine;
using Korvalet.Internal.Rating;
using Korvalet.Internal.Rating.PlatformSpecific;

namespace Korvalet;

/// <summary>
/// Decides when to show the platform's review dialog after won levels. Each <see cref="TryRateNative"/> is a
/// rating chance; the dialog is attempted when the chances since the last attempt reach a tuned delay: the
/// launch delay for the first attempt of the installation's first run, the session delay for the first
/// attempt of a later session, the next-level delay after that. The review is prepared one chance ahead. A
/// resume after more than 600 s in the background starts a new session. Once the player rated or was sent to
/// the store page ("rating_performed" = 1 in the preference store), nothing is attempted any more.
/// Attempts run one at a time: one asked for while another runs waits for it.
/// </summary>
public sealed class AppRating : Prime<AppRating>
{
    public const string RATING_PERFORMED_KEY = "rating_performed";

    public const string RATING_SESSION_KEY = "rating_session";

    /// <summary>Seconds in the background after which a resume starts a new session.</summary>
    public const float NEW_SESSION_SECONDS = 600f;

    /// <summary>Origin of the stored pause time (local time).</summary>
    private static readonly DateTime sessionEpoch = new(1994, 8, 14, 0, 0, 0, DateTimeKind.Unspecified);

    private bool firstSession;
    private bool firstOfSession;
    private int trigger;
    private IAppRatingBridge? bridge;
    private Routine? lastAttempt;

    public delegate void OnNativeRatingResponse(NativeRatingResponse response);

    /// <summary>The platform bridge, created at setup (tests may replace it).</summary>
    internal IAppRatingBridge Bridge
    {
        get => bridge ?? throw new InvalidOperationException("The rating prompt has not been set up");
        set => bridge = value;
    }

    internal bool FirstSession => firstSession;

    internal bool FirstOfSession => firstOfSession;

    internal int Trigger => trigger;

    /// <summary>
    /// Counts one rating chance and answers exactly once: at once with
    /// <see cref="NativeRatingResponse.ShowConditionNotMet"/>, or after the dialog has run with
    /// <see cref="NativeRatingResponse.NativeRatingShowSucceeded"/> or <see cref="NativeRatingResponse.NativeRatingFailedToShow"/>.
    /// </summary>
    public void TryRateNative(OnNativeRatingResponse? callback)
    {
        if (Preferences.GetInt(RATING_PERFORMED_KEY, 0) == 1)
        {
            callback?.Invoke(NativeRatingResponse.ShowConditionNotMet);
            return;
        }

        trigger++;
        var delay = CurrentDelay();
        if (trigger >= delay)
        {
            trigger = 0;
            firstOfSession = false;
            var previous = lastAttempt;
            lastAttempt = StartRoutine(Attempt(previous, callback));
            return;
        }

        var platform = Bridge;
        if (trigger == delay - 1 && !platform.isPrepared)
        {
            StartRoutine(platform.PrepareNativeRating());
        }

        callback?.Invoke(NativeRatingResponse.ShowConditionNotMet);
    }

    /// <summary>Opens the application's store page and stops all further prompting, in this run and later ones.</summary>
    public void RateOnStorePage()
    {
        Bridge.TriggerStoreLink();
        Preferences.SetInt(RATING_PERFORMED_KEY, 1);
        Preferences.Save();
    }

    /// <summary>Local time as seconds since the session epoch, in single precision (64 s steps until 2028).</summary>
    internal static float SessionNow() => (float)(Clock.Now - sessionEpoch).TotalSeconds;

    protected override void OnApplicationPause(bool pause)
    {
        var now = SessionNow();
        if (pause)
        {
            Preferences.SetFloat(RATING_SESSION_KEY, now);
            Preferences.Save();
            return;
        }

        if (now - Preferences.GetFloat(RATING_SESSION_KEY, now) > NEW_SESSION_SECONDS)
        {
            ResetSession();
        }
    }

    private void OnSetup()
    {
        bridge = new AppRatingAndroidBridge();
        firstSession = !Preferences.HasKey(RATING_PERFORMED_KEY);
        if (firstSession)
        {
            Preferences.SetInt(RATING_PERFORMED_KEY, 0);
            Preferences.Save();
        }

        ResetSession();
    }

    private void ResetSession()
    {
        firstOfSession = true;
        trigger = 0;
    }

    /// <summary>The delay for the next attempt, read now so that live tuning edits act.</summary>
    private int CurrentDelay()
    {
        if (!firstOfSession)
        {
            return Dosage.RATING_NEXT_LEVEL_DELAY.GetValue();
        }

        return firstSession ? Dosage.RATING_LAUNCH_FIRST_LEVEL_DELAY.GetValue() : Dosage.RATING_SESSION_FIRST_LEVEL_DELAY.GetValue();
    }

    private IEnumerator Attempt(Routine? previous, OnNativeRatingResponse? callback)
    {
        if (previous is { IsRunning: true })
        {
            yield return previous;
        }

        var platform = Bridge;
        if (!platform.isPrepared)
        {
            yield return platform.PrepareNativeRating();
        }

        yield return platform.TriggerNativeRating();
        NativeRatingResponse answer;
        switch (platform.response)
        {
            case UserRatingResponse.PopupShowFailed:
                answer = NativeRatingResponse.NativeRatingFailedToShow;
                break;
            case UserRatingResponse.UserRated:
                Preferences.SetInt(RATING_PERFORMED_KEY, 1);
                Preferences.Save();
                answer = NativeRatingResponse.NativeRatingShowSucceeded;
                break;
            default:
                answer = NativeRatingResponse.NativeRatingShowSucceeded;
                break;
        }

        callback?.Invoke(answer);
    }
}
