/*
 * Checks how a set of variables is built from a class's public static fields and from a JSON
 * overrides file. The first test reads RemoteVariablesFixture alone; the others write an overrides
 * file into a TestHost's data folder, read it and inspect the set and the host's log. One goes
 * through the Sdk entry point after booting the host, the rest call RemoteVariables.Read with a
 * folder. The shared "Engine" collection keeps xUnit from running these classes in parallel.
 */
using Engine.Sdk;

namespace Engine.Tests.Sdk;

[Collection("Engine")]
public sealed class RemoteVariablesTests
{
    [Fact]
    public void TheClassIsFoundByNameAndItsStaticFieldsReadInDeclarationOrder()
    {
        Assert.Equal(typeof(RemoteVariablesFixture), RemoteVariables.FindClass(nameof(RemoteVariablesFixture)));
        Assert.Null(RemoteVariables.FindClass("NoSuchGeneratedClass"));

        // With no data folder there is no overrides file to merge, so the fixture's initial values
        // must come through untouched.
        var set = RemoteVariables.Read(nameof(RemoteVariablesFixture), dataFolder: null);

        Assert.Equal(new[] { "AimAssistRadius", "EnableBlood", "InterstitialDelay", "DOSAGE_SETUP", "Answer" }, set.Variables.Select(v => v.Name));
        Assert.Equal(typeof(double), set.Find("AimAssistRadius")!.DeclaredType);
        Assert.Equal(2.5, set.Find("AimAssistRadius")!.Value);
        Assert.Equal(30L, set.Find("InterstitialDelay")!.Value);
        Assert.Equal(typeof(int), set.Find("Answer")!.DeclaredType);
        Assert.All(set.Variables, v => Assert.False(v.FromOverridesFile));
    }

    [Fact]
    public void TheOverridesFileReplacesMatchingFieldsAddsOthersAndRefusesMisfits()
    {
        using var host = new TestHost();
        host.Boot();
        // The entries cover a key in another letter case, text for a bool field, whole numbers for
        // a double and a long field, two keys without a field, a comment and a trailing comma.
        File.WriteAllText(Path.Combine(host.DataPath, RemoteVariables.OverridesFileName), """
            {
              // comments are allowed
              "aimassistradius": 4,
              "EnableBlood": "yes",
              "InterstitialDelay": 12,
              "NewFlag": true,
              "Ratio": 0.25,
            }
            """);

        var set = Engine.Sdk.Sdk.RemoteVariables(nameof(RemoteVariablesFixture));

        // The whole number 4 has to arrive as the double 4.0, because the field's declared type
        // decides the conversion.
        Assert.Equal(4.0, set.Find("AimAssistRadius")!.Value);
        Assert.True(set.Find("AimAssistRadius")!.FromOverridesFile);
        // "yes" does not fit a bool, so the fixture's true stays and the error checked below is
        // logged.
        Assert.Equal(true, set.Find("EnableBlood")!.Value);
        Assert.Equal(12L, set.Find("InterstitialDelay")!.Value);
        Assert.Equal(typeof(bool), set.Find("NewFlag")!.DeclaredType);
        Assert.Equal(0.25, set.Find("Ratio")!.Value);
        Assert.True(host.Log.Contains("\"EnableBlood\" ignored", LogLevel.Error));
        Assert.Equal(1, Engine.Device.ServiceLog.Current.Count("publisher", "ReadRemoteVariables"));
    }

    [Fact]
    public void WithoutTheClassOnlyTheOverridesRemainAndABrokenFileIsReported()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataPath, RemoteVariables.OverridesFileName);
        File.WriteAllText(path, "{ \"Solo\": \"x\" }");
        var set = RemoteVariables.Read("NoSuchGeneratedClass", host.DataPath);
        Assert.Null(set.Class);
        Assert.Equal("x", Assert.Single(set.Variables).Value);

        File.WriteAllText(path, "{ broken");
        Assert.Empty(RemoteVariables.Read("NoSuchGeneratedClass", host.DataPath).Variables);
        Assert.True(host.Log.Contains(path, LogLevel.Error));
    }

    [Fact]
    public void BrokenTextInTheOverridesFile_IsReported_AndTheOtherEntriesApply()
    {
        using var host = new TestHost();
        var path = Path.Combine(host.DataPath, RemoteVariables.OverridesFileName);
        File.WriteAllText(path, """{ "A": "\udc00", "\ud800": 1, "B": "fine" }""");
        var set = RemoteVariables.Read("NoSuchGeneratedClass", host.DataPath);
        Assert.Equal("fine", Assert.Single(set.Variables).Value);
        Assert.Equal(2, host.Log.Errors.Count(e => e.Contains("invalid \\u escape", StringComparison.Ordinal)));

        // 0xC3 opens a two-byte UTF-8 sequence, but a quote follows instead of a continuation
        // byte, so the file yields no variables at all.
        File.WriteAllBytes(path, new byte[] { (byte)'{', (byte)'"', 0xC3, (byte)'"', (byte)':', (byte)'1', (byte)'}' });
        Assert.Empty(RemoteVariables.Read("NoSuchGeneratedClass", host.DataPath).Variables);
        Assert.True(host.Log.Contains("not valid UTF-8 text", LogLevel.Error));
    }
}

/// <summary>Shaped like the publisher's generated variables class: public static fields.</summary>
public static class RemoteVariablesFixture
{
    /// <summary>
    /// The tests pin these names, types, values and their order; moving or adding a field changes
    /// the expected list.
    /// </summary>
    public static double AimAssistRadius = 2.5;
    public static bool EnableBlood = true;
    public static long InterstitialDelay = 30;
    public static string DOSAGE_SETUP = string.Empty;
    public static int Answer = 42;
}
