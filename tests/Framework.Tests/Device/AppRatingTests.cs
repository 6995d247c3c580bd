/*
 * Checks when AppRating asks for the store's review popup and what it answers. Each "chance" is
 * one TryRateNative call; its callback adds to a list in m_answers, either during the call or on a
 * later frame that the host has to run. Preparing (RequestReviewFlow) and showing
 * (LaunchReviewFlow) are counted from ServiceLog under "review". Time comes from m_now through the
 * replaced clock, and preferences or delays that shape a run are set before Boot.
 */
using Engine;
using Engine.Device;
using Korvalet;
using Korvalet.Internal.Dosage;
using Korvalet.Internal.Rating.PlatformSpecific;

namespace Framework.Tests.Device;

[Collection("Engine")]
public sealed class AppRatingTests : IDisposable
{
    private const NativeRatingResponse NotMet = NativeRatingResponse.ShowConditionNotMet;
    private const NativeRatingResponse Shown = NativeRatingResponse.NativeRatingShowSucceeded;
    private const NativeRatingResponse Failed = NativeRatingResponse.NativeRatingFailedToShow;

    private static readonly DateTime s_start = new(2025, 3, 10, 12, 0, 0);
    /// <summary>
    /// Holds one list per chance, not one answer, so that a missing or a repeated answer can both
    /// be seen.
    /// </summary>
    private readonly List<List<NativeRatingResponse>> m_answers = new();
    private DateTime m_now = s_start;
    private readonly TestHost m_host;

    public AppRatingTests()
    {
        // Replaced before the host is built, so the host never starts on real time. The lambda
        // reads the field at each call, so a test moves time by assigning m_now.
        Clock.Set(() => m_now);
        m_host = new TestHost();
    }

    private static DesktopInAppReview Review => (DesktopInAppReview)DeviceServices.Current.Review;

    /// <summary>
    /// Looked up at each use and not cached, because a test may start a second host and then needs
    /// the instance that is current at that point.
    /// </summary>
    private static AppRating Rating => AppRating.GetInstance()!;

    public void Dispose()
    {
        // The clock is static and would otherwise keep reading this finished test's m_now.
        Clock.Set(null);
        m_host.Dispose();
    }

    [Fact]
    public void FreshInstall_AttemptsAtTheFourthChance_ThenEverySeventh_PreparingOneAhead()
    {
        Boot();
        Assert.True(Preferences.HasKey(AppRating.RATING_PERFORMED_KEY));
        // The default of -1 keeps a missing key from passing as the stored 0.
        Assert.Equal(0, Preferences.GetInt(AppRating.RATING_PERFORMED_KEY, -1));

        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        Assert.Equal(0, Requests());
        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        // The third chance still answers "not met" but already sends the request for the fourth.
        // The frames that follow let it finish, so the fourth launches without a second request.
        Assert.Equal(1, Requests());
        m_host.Frames(5);

        Assert.Equal(Shown, ChanceAnsweredLater());
        Assert.Equal(1, Requests());
        Assert.Equal(1, Launches());

        // After the attempt at 4 the next is due at 4 + 7 = 11. Chances 5 to 9 do nothing, 10
        // prepares and 11 shows.
        for (var chance = 5; chance <= 9; chance++)
        {
            Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        }

        Assert.Equal(1, Requests());
        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        Assert.Equal(2, Requests());
        Assert.Equal(Shown, ChanceAnsweredLater());
        Assert.Equal(2, Launches());
        AssertEachAnsweredOnce();
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void SecondLaunch_FirstAttemptOfTheSessionComesAtTheSeventhChance()
    {
        // A stored key, even with 0, marks this as a later launch, so the first delay is 7 chances
        // instead of 4.
        Preferences.SetInt(AppRating.RATING_PERFORMED_KEY, 0);
        Boot();

        for (var chance = 1; chance <= 6; chance++)
        {
            Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        }

        Assert.Equal(Shown, ChanceAnsweredLater());
        Assert.False(Rating.FirstSession);
        AssertEachAnsweredOnce();
    }

    /// <summary>
    /// attemptAt counts chances after the resume, with two already used before the pause. A later
    /// launch needs 7: after 15 minutes away the count restarts and all 7 are needed, after 9
    /// minutes 7 - 2 = 5 remain. On a first launch the same rule gives 4 and 4 - 2 = 2.
    /// </summary>
    [Theory]
    [InlineData(false, 15, 7)]
    [InlineData(false, 11, 7)]
    [InlineData(false, 9, 5)]
    [InlineData(false, 5, 5)]
    [InlineData(true, 15, 4)]
    [InlineData(true, 5, 2)]
    public void ResumeAfterMoreThanTenMinutesAway_RestartsTheSessionCount(bool firstLaunch, int minutesAway, int attemptAt)
    {
        if (!firstLaunch)
        {
            Preferences.SetInt(AppRating.RATING_PERFORMED_KEY, 0);
        }

        Boot();
        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        m_host.Frames(5);

        m_host.Pause(true);
        // Compared before m_now moves, because SessionNow follows the clock and the stored value
        // is the moment of the pause.
        Assert.Equal(AppRating.SessionNow(), Preferences.GetFloat(AppRating.RATING_SESSION_KEY, 0f));
        m_now = s_start.AddMinutes(minutesAway);
        m_host.Pause(false);

        for (var chance = 1; chance < attemptAt; chance++)
        {
            Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        }

        Assert.Equal(Shown, ChanceAnsweredLater());
        // A restarted count does not turn a first launch into a later one.
        Assert.Equal(firstLaunch, Rating.FirstSession);
        AssertEachAnsweredOnce();
    }

    [Fact]
    public void SessionTime_IsStoredAsSingleSecondsSinceTheEpoch()
    {
        // One in the morning gives 3600, so the count starts at midnight of this day. By 2025 it
        // is between 2^29 and 2^30, where neighbouring floats are 64 apart, hence the remainder of
        // 0. Time away is therefore only known in steps of 64 seconds, which the 9 and 11 minute
        // cases above leave room for.
        m_now = new DateTime(1994, 8, 14, 1, 0, 0);
        Assert.Equal(3600f, AppRating.SessionNow());
        m_now = new DateTime(2025, 3, 10, 12, 0, 0);
        Assert.Equal(0f, AppRating.SessionNow() % 64f);
    }

    [Fact]
    public void RatedAlready_EveryChanceAnswersNotMetAtOnce_AndCountsNothing()
    {
        Preferences.SetInt(AppRating.RATING_PERFORMED_KEY, 1);
        Boot();

        for (var chance = 0; chance < 20; chance++)
        {
            Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        }

        // Once rated, chances do not even advance the counter, and no review call is made.
        Assert.Equal(0, Rating.Trigger);
        Assert.Empty(ServiceLog.Current.Of("review"));
    }

    [Fact]
    public void RateOnStorePage_OpensTheStorePage_AndEndsPromptingInLaterRuns()
    {
        Boot();

        Rating.RateOnStorePage();

        Assert.Equal("https://store.example.com/store/apps/details?id=com.rampart.game", Assert.Single(m_host.World.App.OpenedUrls));
        // The second host shares only the data path, so the end of prompting has to come from
        // stored state. Ten chances go past both the fourth and the seventh, where an attempt
        // would otherwise fall.
        using var next = new TestHost(new HostOptions { DataPath = m_host.DataPath });
        next.Boot();
        for (var chance = 0; chance < 10; chance++)
        {
            Assert.Equal(NotMet, ChanceAnsweredAtOnce());
        }

        Assert.Empty(ServiceLog.Current.Of("review"));
    }

    [Fact]
    public void DelayOfOne_AttemptsAtEveryChance_EachTimePreparingFirst()
    {
        // With a delay of 1 no earlier chance exists in which to prepare, so each attempt sends
        // its own request and answers on a later frame.
        SetDelay(Dosage.RATING_LAUNCH_FIRST_LEVEL_DELAY, 1);
        SetDelay(Dosage.RATING_NEXT_LEVEL_DELAY, 1);
        Boot();

        Assert.Equal(Shown, ChanceAnsweredLater());
        Assert.Equal(Shown, ChanceAnsweredLater());

        Assert.Equal(2, Requests());
        Assert.Equal(2, Launches());
        AssertEachAnsweredOnce();
    }

    [Fact]
    public void AttemptWhileAPreparationIsPending_WaitsForItInsteadOfRequestingAgain()
    {
        Boot();

        // No frames run between the chances, so the request sent by the third is still open when
        // the fourth attempts. A count of one request shows that the attempt waited for it.
        for (var chance = 0; chance < 4; chance++)
        {
            Chance();
        }

        Assert.True(m_host.FramesUntil(() => m_answers[3].Count > 0, 100));
        Assert.Equal(Shown, m_answers[3][0]);
        Assert.Equal(1, Requests());
        Assert.Equal(1, Launches());
        AssertEachAnsweredOnce();
        Assert.Empty(m_host.Log.Errors);
    }

    [Fact]
    public void SecondAttemptWhileOneRuns_WaitsForIt_AndBothShow()
    {
        SetDelay(Dosage.RATING_LAUNCH_FIRST_LEVEL_DELAY, 1);
        SetDelay(Dosage.RATING_NEXT_LEVEL_DELAY, 1);
        Boot();

        // Both attempts start in the same frame. The second has to queue behind the first, then
        // prepare and launch for itself, which gives two requests and two launches.
        Chance();
        Chance();
        Assert.True(m_host.FramesUntil(() => m_answers[1].Count > 0, 200));

        Assert.Equal(new[] { Shown }, m_answers[0]);
        Assert.Equal(new[] { Shown }, m_answers[1]);
        Assert.Equal(2, Requests());
        Assert.Equal(2, Launches());
        // Checks the completions as well as the answers: no launch may have ended with an error,
        // as a clash between the two could cause.
        Assert.DoesNotContain(ServiceLog.Current.Of("review", "LaunchReviewFlowCompleted"), c => !Equals(c["error"], ReviewErrorCode.NoError));
        AssertEachAnsweredOnce();
    }

    [Fact]
    public void FailedPreparation_IsSilent_AndTheAttemptFailsToShow()
    {
        Boot();
        Review.ScriptRequestError(ReviewErrorCode.StoreNotFound);

        for (var chance = 0; chance < 3; chance++)
        {
            ChanceAnsweredAtOnce();
        }

        // Lets the request from the third chance come back with its error. The failure is not
        // logged; it only shows when the fourth chance answers that it failed, without a launch.
        m_host.Frames(5);
        Assert.Equal(Failed, ChanceAnswered());
        Assert.Equal(0, Launches());
        Assert.Empty(m_host.Log.Errors);
        AssertEachAnsweredOnce();
    }

    [Fact]
    public void FailedLaunch_IsLogged_AndTheAttemptFailsToShow()
    {
        SetDelay(Dosage.RATING_LAUNCH_FIRST_LEVEL_DELAY, 1);
        Boot();
        Review.ScriptLaunchError(ReviewErrorCode.InternalError);

        Assert.Equal(Failed, ChanceAnsweredLater());

        // Unlike a failed preparation, a failed launch writes an error, and exactly one.
        Assert.Equal("[RATING] Could not show Play Store rating popup, got instead error : InternalError", Assert.Single(m_host.Log.Errors));
        AssertEachAnsweredOnce();
    }

    [Fact]
    public void NoReviewManager_IsLoggedOnce_AndEveryAttemptFailsToShow()
    {
        SetDelay(Dosage.RATING_LAUNCH_FIRST_LEVEL_DELAY, 1);
        SetDelay(Dosage.RATING_NEXT_LEVEL_DELAY, 1);
        Boot();

        // The factory throws, yet the exception must end up in the log and not reach the caller.
        // Later attempts then answer as failed without sending a request.
        Rating.Bridge = new AppRatingAndroidBridge("com.rampart.game", static () => throw new InvalidOperationException("no review service"));

        Assert.Contains(m_host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("no review service", StringComparison.Ordinal));
        Assert.Equal(Failed, ChanceAnswered());
        Assert.Equal(Failed, ChanceAnswered());
        Assert.Equal(0, Requests());
        AssertEachAnsweredOnce();
    }

    /// <summary>Boots and forgets the boot's own log lines.</summary>
    private void Boot()
    {
        m_host.Boot();
        // Tests that expect no errors, or exactly one, would otherwise also count lines from
        // booting.
        m_host.Log.Clear();
    }

    /// <summary>
    /// Replaces the whole schedule of the delay with a single entry. Tests call it before Boot.
    /// </summary>
    private static void SetDelay(DosedValue<int> delay, int chances) =>
        ((IDosedValue)delay).Data = new[] { new TickedValue<int>(0f, chances) };

    private static int Requests() => ServiceLog.Current.Count("review", "RequestReviewFlow");

    private static int Launches() => ServiceLog.Current.Count("review", "LaunchReviewFlow");

    private List<NativeRatingResponse> Chance()
    {
        var answers = new List<NativeRatingResponse>();
        // Stored before the call, so a chance that is never answered still leaves an empty list
        // for AssertEachAnsweredOnce to find.
        m_answers.Add(answers);
        Rating.TryRateNative(answers.Add);
        return answers;
    }

    /// <summary>
    /// Single fails on no answer and on two, so this also proves that the answer came within the
    /// call.
    /// </summary>
    private NativeRatingResponse ChanceAnsweredAtOnce() => Assert.Single(Chance());

    private NativeRatingResponse ChanceAnsweredLater()
    {
        var answers = Chance();
        // Must be empty here, or the answer came during the call and not on a later frame. The
        // wait is capped at 200 frames so a lost answer fails the test instead of hanging it.
        Assert.Empty(answers);
        Assert.True(m_host.FramesUntil(() => answers.Count > 0, 200), "the attempt was never answered");
        return answers[0];
    }

    /// <summary>A chance answered at once or on a later frame.</summary>
    private NativeRatingResponse ChanceAnswered()
    {
        var answers = Chance();
        Assert.True(m_host.FramesUntil(() => answers.Count > 0, 200), "the attempt was never answered");
        return answers[0];
    }

    private void AssertEachAnsweredOnce()
    {
        // Thirty more frames give a late second answer time to arrive before the lists are
        // counted.
        m_host.Frames(30);
        Assert.All(m_answers, answers => Assert.Single(answers));
    }
}
