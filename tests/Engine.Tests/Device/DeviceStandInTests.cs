/*
 * Exercises the vibration, haptics and in-app review services as they behave on the desktop, where
 * calls are recorded instead of reaching a phone. Vibration and haptics are checked through
 * ServiceLog, which keeps calls in order and writes them to a file when a frame ends. Review
 * requests and launches answer only on later frames, so those tests must run frames on the
 * TestHost before reading a result.
 */
using System.Collections;
using System.Text.Json;
using Engine.Device;

namespace Engine.Tests.Device;

[Collection("Engine")]
public sealed class DeviceStandInTests
{
    [Fact]
    public void VibrationsAreRecordedAndBadArgumentsRefused()
    {
        using var host = new TestHost();
        Vibrator.Vibrate(18, 128);
        Vibrator.Cancel();

        var calls = ServiceLog.Current.Of("vibrator");
        Assert.Equal("Vibrate", calls[0].Name);
        Assert.Equal(18L, calls[0]["ms"]);
        Assert.Equal(128, calls[0]["amplitude"]);
        Assert.Equal("Cancel", calls[1].Name);
        Assert.True(Vibrator.HasAmplitudeControl);
        Assert.Equal(30, Vibrator.ApiLevel);
        // The accepted amplitudes are 1 to 255, so 0 and 256 are the nearest refused values on
        // either side; a duration of 0 is refused too.
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibrator.Vibrate(10, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibrator.Vibrate(10, 256));
        Assert.Throws<ArgumentOutOfRangeException>(() => Vibrator.Vibrate(0, 10));
        Vibrator.Vibrate(5);
        // Index 1 shows that the three refused calls left no entry, since this is only the second
        // recorded Vibrate. A call without an amplitude is recorded with -1.
        Assert.Equal(-1, ServiceLog.Current.Of("vibrator", "Vibrate")[1]["amplitude"]);
    }

    [Fact]
    public void HapticsPlayOnlyWhileSwitchedOn()
    {
        using var host = new TestHost();
        Haptics.Play(HapticKind.Selection);
        Haptics.Enabled = false;
        Haptics.Play(HapticKind.Success);
        // Haptics are already off, so this assignment must leave no entry: the expected list has a
        // single "SetEnabled False". The Success played while off is missing from it as well.
        Haptics.Enabled = false;
        Haptics.Enabled = true;
        Haptics.Play(HapticKind.LightImpact);

        Assert.Equal(
            new[] { "Play Selection", "SetEnabled False", "SetEnabled True", "Play LightImpact" },
            ServiceLog.Current.Of("haptics").Select(c => c.Name + " " + c.Args[0].Value));
    }

    [Fact]
    public void CallsAreAppendedToTheJsonLinesLogAtTheEndOfTheFrame()
    {
        using var host = new TestHost();
        Haptics.Play(HapticKind.HeavyImpact);
        Vibrator.Vibrate(30, 255);
        var path = Path.Combine(host.DataPath, ServiceLog.FileName);
        // Calls wait in memory until the frame ends, so the file does not exist yet.
        Assert.False(File.Exists(path));

        host.Frame();

        var lines = File.ReadAllLines(path);
        // Each call is a complete JSON object on its own line, in call order, which is why the
        // lines are parsed separately.
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("haptics", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("Play", first.RootElement.GetProperty("call").GetString());
        Assert.Equal("HeavyImpact", first.RootElement.GetProperty("args").GetProperty("kind").GetString());
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal(30, second.RootElement.GetProperty("args").GetProperty("ms").GetInt32());
    }

    [Fact]
    public void ReviewFlowCallbacksRunExactlyOnceOnLaterFrames()
    {
        using var host = new TestHost();
        var requests = new List<(ReviewErrorCode Error, ReviewInfo? Info)>();
        var launches = new List<ReviewErrorCode>();
        InAppReview.RequestReviewFlow((e, i) => requests.Add((e, i)));
        // The callback must not run inside the request itself, so callers can rely on their own
        // code finishing first.
        Assert.Empty(requests);

        host.Frames(5);
        var (error, info) = Assert.Single(requests);
        Assert.Equal(ReviewErrorCode.NoError, error);
        Assert.NotNull(info);

        InAppReview.LaunchReviewFlow(info, launches.Add);
        // An info is good for one launch. The second use still gets its callback, but with
        // InvalidRequest.
        InAppReview.LaunchReviewFlow(info, launches.Add);
        host.Frames(30);

        Assert.Equal(new[] { ReviewErrorCode.NoError, ReviewErrorCode.InvalidRequest }, launches);
        Assert.Single(requests);
        // Nothing may stay queued, or a callback could still run after the test has counted them.
        Assert.Equal(0, ((DesktopInAppReview)InAppReview.Device).PendingCount);
    }

    [Fact]
    public void ScriptedReviewErrorsAreReportedAndAFailedRequestHasNoFlow()
    {
        using var host = new TestHost();
        var review = (DesktopInAppReview)InAppReview.Device;
        review.ScriptRequestError(ReviewErrorCode.InternalError);
        var failed = InAppReview.RequestReviewFlow();
        host.Frames(3);
        Assert.True(failed.IsDone);
        Assert.Equal(ReviewErrorCode.InternalError, failed.Error);
        Assert.Null(failed.Info);

        review.ScriptLaunchError(ReviewErrorCode.StoreNotFound);
        // The launch below needs an Info from this request, so the scripted request error must
        // apply to the first request only.
        var ok = InAppReview.RequestReviewFlow();
        host.Frames(3);
        var launched = new List<ReviewErrorCode>();
        InAppReview.LaunchReviewFlow(ok.Info!, launched.Add);
        host.Frames(12);
        Assert.Equal(new[] { ReviewErrorCode.StoreNotFound }, launched);
    }

    [Fact]
    public void ARoutineCanWaitForAReviewOperation()
    {
        using var host = new TestHost();
        var steps = new List<string>();
        host.World.Routines.StartUnowned(Flow(steps));
        // The 20 frames have to cover both waits, the request and then the launch.
        host.Frames(20);
        Assert.Equal(new[] { "requested NoError", "launched NoError" }, steps);
    }

    private static IEnumerator Flow(List<string> steps)
    {
        var request = InAppReview.RequestReviewFlow();
        // Yielding the operation suspends the routine until it is done; Error and Info are read
        // only after that, when they hold the result.
        yield return request;
        steps.Add("requested " + request.Error);
        var launch = InAppReview.LaunchReviewFlow(request.Info!);
        yield return launch;
        steps.Add("launched " + launch.Error);
    }
}
