/*
 * Checks how the boot sequence is scheduled and run, and how the settings assets feed it. Some
 * tests pass chosen step classes through BootManager.Schedule and Run, while others boot a whole
 * TestHost and look at the world, the log and App. The private step classes carry BootEvent
 * attributes, so the program-wide schedule finds them too and they run in ordinary boots. They
 * stay quiet unless a test sets the two static fields, which Dispose resets.
 */
using Engine;
using Engine.Tests.Content;
using Korvalet;
using Korvalet.Internal.Rating;
using Korvalet.Internal.Settings;
using Korvalet.Internal.Strumel.Basics;
using Korvalet.Internal.Strumel.Feel;

namespace Framework.Tests.Core;

[Collection("Engine")]
public sealed class BootTests : IDisposable
{
    /// <summary>
    /// Null means that no test is listening, and the steps then record nothing through their
    /// null-conditional calls.
    /// </summary>
    private static List<string>? s_probe;
    private static bool s_failArmed;
    private readonly TestHost m_host = new();

    /// <summary>
    /// The fields are static and outlive the test instance. If s_failArmed stayed true, later boots
    /// in this process would stop at FailingSteps.
    /// </summary>
    public void Dispose()
    {
        s_probe = null;
        s_failArmed = false;
        m_host.Dispose();
    }

    [Fact]
    public void StepsRunByOrderWhateverTheirDeclarationOrder()
    {
        s_probe = new List<string>();

        BootManager.Run(BootManager.Schedule(new[] { typeof(ScrambledSteps) }));

        Assert.Equal(new[] { "data", "frame rate", "haptics", "primes" }, s_probe);
    }

    [Fact]
    public void ProgramScheduleHoldsTheFrameworkStepsAtTheirOrders()
    {
        var schedule = BootManager.ProgramSchedule();

        var frameRate = IndexOf(schedule, typeof(StrumelBasicsSetup), nameof(StrumelBasicsSetup.OptimizeFrameRate));
        var primes = IndexOf(schedule, typeof(PrimeGenerator), nameof(PrimeGenerator.InstantiatePrimes));
        Assert.Equal(int.MinValue + 1, schedule[frameRate].order);
        Assert.Equal(int.MinValue + 100, schedule[primes].order);
        Assert.True(frameRate < primes);
        // A private step is looked up by its name as text, because nameof cannot reach it from
        // here.
        Assert.True(IndexOf(schedule, typeof(ScrambledSteps), "Data") >= 0, "steps of assemblies built on the framework are found");
        for (var i = 1; i < schedule.Count; i++)
        {
            // Comparing neighbours is enough to show that the whole list is sorted. Zero is
            // allowed because several steps may share an order.
            Assert.True(BootManager.CompareScheduledMethods(schedule[i - 1], schedule[i]) <= 0);
        }
    }

    [Fact]
    public void FailingStepEndsTheSequenceUnwrapped()
    {
        s_probe = new List<string>();
        s_failArmed = true;
        var steps = BootManager.Schedule(new[] { typeof(FailingSteps), typeof(ScrambledSteps) });

        // Assert.Throws accepts the exact type only, so a TargetInvocationException around the
        // step's own error would fail here.
        var error = Assert.Throws<InvalidOperationException>(() => BootManager.Run(steps));

        Assert.Equal("boot step broke", error.Message);
        // Fail sits at MinValue + 50, after haptics at + 10 and before primes at + 100, so
        // "primes" is the one entry missing.
        Assert.Equal(new[] { "data", "frame rate", "haptics" }, s_probe);
    }

    [Fact]
    public void FailingStepAtBootReachesTheLogAndNoLaterStepRuns()
    {
        s_failArmed = true;

        m_host.Boot();

        Assert.True(m_host.Log.Contains("boot step broke", LogLevel.Error));
        // Primes are created at MinValue + 100, after the failing step, so no updater may exist. A
        // direct Run throws to its caller, whereas here the error has to be found in the log.
        Assert.Null(UniversalUpdater.GetInstance());
        Assert.Null(m_host.World.Find("PRIME_Korvalet.UniversalUpdater"));
        Assert.False(App.VSync);
    }

    [Fact]
    public void BootRunsOncePerRun()
    {
        m_host.Boot();
        BootManager.PerformBootSetups();

        // Assert.Single fails on zero matches as well as on two, so it catches both a boot that
        // made no updater and a repeat that made another.
        Assert.Single(m_host.World.KeptScene.RootObjects, o => o.Name == "PRIME_Korvalet.UniversalUpdater");
    }

    /// <summary>
    /// Null means that no settings asset is written: the defaults then act like an explicit true,
    /// and the only difference is the logged warning.
    /// </summary>
    [Theory]
    [InlineData(null, false, 60)]
    [InlineData(true, false, 60)]
    [InlineData(false, true, -1)]
    public void FrameRateSetupFollowsTheBasicsSettings(bool? maximizeFrameRate, bool expectedVSync, int expectedFrameRate)
    {
        using var content = new ContentFolder();
        if (maximizeFrameRate is { } maximize)
        {
            content.With("resources/StrumelBasicsSettings.asset.json", BasicsSettings(maximize));
        }

        using var host = content.Host();
        host.Boot();

        Assert.Equal(expectedVSync, App.VSync);
        Assert.Equal(expectedFrameRate, App.TargetFrameRate);
        Assert.Equal(maximizeFrameRate == null, host.Log.Contains("StrumelBasicsSettings was not found in the resources; using the default settings", LogLevel.Warning));
        Assert.False(host.Log.Contains("BootManager", LogLevel.Error));
        Assert.NotNull(UniversalUpdater.GetInstance());
    }

    [Fact]
    public void SettingsAreFoundByTypeNameAndLoadedAgainUntilFound()
    {
        using var content = new ContentFolder();
        using var host = content.Host();

        Assert.Equal("StrumelBasicsSettings", StrumelBasicsSettings.TYPE_STRING);
        Assert.Null(StrumelBasicsSettings.Get());

        content.With("resources/StrumelBasicsSettings.asset.json", BasicsSettings(false));
        // The earlier null result must not be remembered, or the asset added since would stay
        // unseen. Once found, the same instance is returned on each call.
        var loaded = StrumelBasicsSettings.Get();

        Assert.NotNull(loaded);
        Assert.False(loaded.maximizeFrameRate);
        Assert.Same(loaded, StrumelBasicsSettings.Get());
        Assert.Same(loaded, StrumelBasicsSettings.GetOrDefault());
    }

    [Fact]
    public void ShippedBasicsSettingsKeepTheDefaults()
    {
        m_host.Boot();

        var settings = StrumelBasicsSettings.Get();

        Assert.NotNull(settings);
        Assert.False(settings.resetDataAtStartup);
        Assert.True(settings.maximizeFrameRate);
        // The fallback would give the same two values, so the missing warning and the non-null Get
        // show that they came from the asset.
        Assert.False(m_host.Log.Contains("StrumelBasicsSettings", LogLevel.Warning));
    }

    [Fact]
    public void ShippedFeelShipAndRatingSettings_LoadFromTheResources_WithTheirDefaults()
    {
        m_host.Boot();

        Assert.False(Assert.IsType<StrumelFeelSettings>(StrumelFeelSettings.Get()).editorRemoteHapticEnabled);
        Assert.True(Assert.IsType<ShipSettings>(ShipSettings.Get()).autoIncrementBuildNumber);
        var rating = Assert.IsType<AppRatingSettings>(AppRatingSettings.Get());
        Assert.Null(rating.iOSAppStoreID);
        Assert.Equal("com.rampart.game", rating.applicationIdentifier);
    }

    /// <summary>
    /// The literals are spelled out because bool.ToString() gives "True" and "False", which are not
    /// valid JSON.
    /// </summary>
    private static string BasicsSettings(bool maximize) =>
        "{ \"type\": \"StrumelBasicsSettings\", \"maximizeFrameRate\": " + (maximize ? "true" : "false") + " }";

    /// <summary>
    /// Returns -1 when the step is missing, so a caller that indexes the schedule with the result
    /// fails at that point.
    /// </summary>
    private static int IndexOf(IReadOnlyList<BootManager.ScheduledMethod> schedule, Type type, string method)
    {
        for (var i = 0; i < schedule.Count; i++)
        {
            if (schedule[i].method.DeclaringType == type && schedule[i].method.Name == method)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Declared out of order; they record only while a test listens.</summary>
    private static class ScrambledSteps
    {
        [BootEvent(int.MinValue + 100)]
        private static void Primes() => s_probe?.Add("primes");

        [BootEvent(int.MinValue + 10)]
        private static void Haptics() => s_probe?.Add("haptics");

        [BootEvent(int.MinValue)]
        private static void Data() => s_probe?.Add("data");

        [BootEvent(int.MinValue + 1)]
        private static void FrameRate() => s_probe?.Add("frame rate");
    }

    private static class FailingSteps
    {
        [BootEvent(int.MinValue + 50)]
        private static void Fail()
        {
            if (s_failArmed)
            {
                throw new InvalidOperationException("boot step broke");
            }
        }
    }
}
