/*
 * Drives the tuning editor through the debug menu with taps, typed text and lifecycle calls, then
 * compares what is drawn with what the live tunables return. Each menu test opens its own
 * DebugMenuDriver, usually narrows the page with a search so that texts found by wording belong to
 * one tunable, acts, and runs a frame before reading what a tap has changed. Dosage,
 * DosageUASetup.setup and Preferences are static, so tests share them; the "Engine" collection
 * keeps its classes from running in parallel. Two theories at the end of the number handling call
 * DosageUAField directly and need no menu.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.Dosage;

namespace Framework.Tests.Tuning.Editor;

/// <summary>The tuning editor in the debug menu under scripted taps, keys and typed text.</summary>
[Collection("Engine")]
public sealed class PanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds one instance per test case and calls this after the test body, so the test's
    /// own `using` driver is already disposed when this last host starts and ends.
    /// </summary>
    public void Dispose() => new TestHost().Dispose();

    [Fact]
    public void Menu_OpensTheDosagePage_WithEveryTunable()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        Assert.Contains(menu.Menu.Panels, p => p is DosageCheatUI);
        Assert.True(menu.Panel.HasBeenShown);
        Assert.Single(menu.Texts("Dosage"));
        // Sequence equality checks order as well as content: with an empty search the page must
        // list the tunables exactly as Dosage.Rows does.
        Assert.Equal(Dosage.Rows.Select(r => r.Name), menu.ShownNames());
        Assert.Equal(string.Empty, menu.Panel.SearchText);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void ThePanel_StartsBelowTheMenusTitleRow_OnAnOpaqueBackground(int width, int height)
    {
        using var menu = DebugMenuDriver.OpenOnDosage(new TestHost(new HostOptions { ScreenWidth = width, ScreenHeight = height }));
        var close = menu.Text("X").Rect;
        var back = menu.Text("<").Rect;
        var title = menu.Text("Dosage").Rect;
        // Screen y grows downwards, so the title's top edge must lie at or below the lower of the
        // two buttons' bottom edges.
        Assert.True(title.y >= MathF.Max(close.YMax, back.YMax), $"the panel's title {title} covers the menu's row ({back}, {close})");

        // Finds the filled rectangle with the largest area, which should be the panel's
        // background. The strict comparison keeps the first one drawn when two are equally large.
        GuiDrawCommand? largest = null;
        foreach (var command in menu.Draws.Commands)
        {
            if (command.Kind == GuiDrawKind.Rect && (largest == null || command.Rect.width * command.Rect.height > largest.Value.Rect.width * largest.Value.Rect.height))
            {
                largest = command;
            }
        }

        Assert.NotNull(largest);
        // At 1080 by 1920 the rectangle must be taller than 960, which rules out taking a mere row
        // or button for the background; alpha 1 then means the game does not show through.
        Assert.True(largest.Value.Rect.height > height / 2f);
        Assert.Equal(1f, largest.Value.Color.a);
    }

    /// <summary>
    /// Pairs a search with the names it should leave. Null stands for every row and an empty array
    /// for none. A leading "=" asks for the whole name without regard to case, so "=AimAssist"
    /// finds nothing although AimAssistRadius starts with it, while "=" alone and blanks do not
    /// filter.
    /// </summary>
    public static TheoryData<string, string[]?> Searches => new()
    {
        { "aim", Dosage.Rows.Select(r => r.Name).Where(n => n.Contains("aim", StringComparison.OrdinalIgnoreCase)).ToArray() },
        { "=aimassistradius", new[] { "AimAssistRadius" } },
        { "=AimAssist", Array.Empty<string>() },
        { "=", null },
        { "   ", null },
        { "zzzq", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Search_FiltersNamesWithoutCase_AndIsKept(string search, string[]? expected)
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        menu.Search(search);
        Assert.Equal(expected ?? Dosage.Rows.Select(r => r.Name).ToArray(), menu.ShownNames());
        // A null expectation does not match this pattern, so the "No Results" text is wanted only
        // for the searches whose expected array is empty.
        Assert.Equal(expected is { Length: 0 }, menu.Texts("No Results").Count == 1);
        // The text is stored as typed, so the blanks and the "=" are kept too.
        Assert.Equal(search, Preferences.GetString("dosage_search"));
    }

    [Fact]
    public void Search_SurvivesARestart_AndItsClearButtonEmptiesIt()
    {
        // Declared outside the block because the bytes must outlive the first host; they are read
        // right after Quit, before that host is disposed.
        byte[] preferences;
        using (var menu = DebugMenuDriver.OpenOnDosage())
        {
            menu.Search("radius");
            Assert.Contains("AimAssistRadius", menu.ShownNames());
            Assert.DoesNotContain("BaseSurvivorNumber", menu.ShownNames());
            menu.Host.Quit();
            preferences = File.ReadAllBytes(Path.Combine(menu.Host.DataPath, PreferenceStore.DefaultFileName));
        }

        // The saved file is put in place after the host is constructed but before the panel is
        // opened on it, since the panel must find the stored search when it first shows.
        var host = new TestHost();
        Directory.CreateDirectory(host.DataPath);
        File.WriteAllBytes(Path.Combine(host.DataPath, PreferenceStore.DefaultFileName), preferences);
        using var again = DebugMenuDriver.OpenOnDosage(host);
        Assert.Equal("radius", again.Panel.SearchText);
        Assert.DoesNotContain("BaseSurvivorNumber", again.ShownNames());

        // Tapped by its draw command instead of its text, because other buttons draw the same
        // glyph.
        again.Tap(SearchClearButton(again));
        again.Host.Frame();
        Assert.Equal(string.Empty, again.Panel.SearchText);
        Assert.Equal(Dosage.Rows.Length, again.ShownNames().Count);
    }

    [Fact]
    public void EditingAFunctionValue_ActsLive_TintsTheTunable_AndRevertRestoresIt()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        menu.Search("=MiniBossSpawnChance");
        AssertCleanLook(menu);

        menu.Retype(menu.Text("0.25"), "0.75");
        // Reading at 10 gives the retyped entry's own value: 0.75 now, and 0.25 again after the
        // revert below.
        Assert.Equal(0.75f, Dosage.MiniBossSpawnChance.GetValue(10f));
        // Yellow is red plus green with almost no blue, so the blue channel alone tells a tinted
        // name from a clean one, for which AssertCleanLook wants more than 0.8.
        Assert.True(menu.Text("MiniBossSpawnChance").Color.b < 0.1f, "the dirty tunable is tinted yellow");
        Assert.Equal(1f, menu.Text("Clear Changes").Color.a);

        menu.Tap("↩");
        menu.Host.Frame();
        Assert.Equal(0.25f, Dosage.MiniBossSpawnChance.GetValue(10f));
        AssertCleanLook(menu);
        Assert.Equal("0.25", menu.TextAfter("MiniBossSpawnChance", "0.25").Text);
    }

    [Fact]
    public void ClearChanges_RevertsEveryDirtyTunable()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        // The changes go straight to the snapshots instead of through the page, one to a value and
        // one to the interpolation flag, so the button has to undo both sorts. The frame after
        // them lets the panel draw the new state before the tap.
        DosageUASetup.setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 9);
        DosageUASetup.setup.GetSnapshot("MiniBossLife").SetInterpolate(false);
        menu.Host.Frame();
        menu.Tap("Clear Changes");
        menu.Host.Frame();
        Assert.Equal(5, Dosage.BaseSurvivorNumber.GetValue());
        Assert.True(DosedValueCollection.GetValue("MiniBossLife").GetInterpolate());
        Assert.DoesNotContain(DosageUASetup.setup, s => s.IsDirty());
        AssertCleanLook(menu);
    }

    [Fact]
    public void LastRowInsert_AddsARow_AndTheLiveTunableTakesItWithTheNextEdit()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        menu.Search("=DailyMissionCooldown");
        var inserts = menu.Texts("✚");
        // Three entries give four insert buttons, one before each entry and one after the last, so
        // index 3 appends.
        Assert.Equal(4, inserts.Count);
        menu.Tap(inserts[3]);
        menu.Host.Frame();
        Assert.Equal(5, menu.Texts("✚").Count);
        // The page already shows the fourth entry, but an insertion alone does not reach the live
        // tunable.
        Assert.Equal(new[] { 5, 60, 360 }, Dosage.DailyMissionCooldown.GetValues());

        menu.Retype(menu.Text("60"), "61");
        // A value edit hands over all entries together, so the appended one arrives now. It is a
        // copy of its neighbour, hence 360 twice.
        Assert.Equal(new[] { 5, 61, 360, 360 }, Dosage.DailyMissionCooldown.GetValues());
    }

    [Fact]
    public void RemoveButtons_ShowOnlyWhileAnEntryCanGo()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        menu.Search("=DailyMissionCooldown");

        // Besides the rows' buttons: the file button at the top left and the search field's clear button.
        Assert.Equal(2 + 3, menu.Texts("✖").Count);
        // Index 2 passes over the file button and the search field's button and hits an entry's
        // own remove button.
        menu.Tap(menu.Texts("✖")[2]);
        menu.Host.Frame();
        Assert.Equal(2 + 2, menu.Texts("✖").Count);
        menu.Tap(menu.Texts("✖")[2]);
        menu.Host.Frame();
        // With one entry left its remove button is gone, in line with TickedValueArray, which
        // refuses to remove its last entry.
        Assert.Equal(2, menu.Texts("✖").Count);
        Assert.Equal(1, DosageUASetup.setup.GetSnapshot("DailyMissionCooldown").GetValueCount());
        // Removals wait for the next value edit just as insertions do, so the live tunable still
        // has its three values while the snapshot has one.
        Assert.Equal(new[] { 5, 60, 360 }, Dosage.DailyMissionCooldown.GetValues());
    }

    [Fact]
    public void TypedFloat_ReadsTheSameInEveryCulture()
    {
        var culture = CultureInfo.CurrentCulture;
        // Finnish writes a decimal comma. Parsing or formatting by the current culture would
        // misread "1.5" or draw it as "1,5". The finally block puts the old culture back so that
        // later tests on this thread do not inherit it.
        CultureInfo.CurrentCulture = new CultureInfo("fi-FI");
        try
        {
            using var menu = DebugMenuDriver.OpenOnDosage();
            menu.Search("=AimAssistRadius");
            menu.Retype(menu.Text("0.95"), "1.5");
            Assert.Equal(1.5f, Dosage.AimAssistRadius.GetValue());
            Assert.Single(menu.Texts("1.5"));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// The fallback is 7, returned when the text does not begin with a number: a lone "-", a
    /// leading point or nothing at all. Otherwise reading stops at the first character that no
    /// longer fits, so "1.2.3" gives 1.2.
    /// </summary>
    [Theory]
    [InlineData("12abc", 12f)]
    [InlineData("1.2.3", 1.2f)]
    [InlineData("-", 7f)]
    [InlineData(".5", 7f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("", 7f)]
    public void NumberText_ReadsTheNumberAtItsStart(string text, float expected)
    {
        Assert.Equal(expected, DosageUAField.ForceParseFloat(7f, text));
        // Swapping the points for "x" makes the integer reader stop where the fraction would
        // begin: "1.2.3" becomes "1x2x3" and gives 1, "-0.25" becomes "-0x25" and gives 0.
        Assert.Equal((int)MathF.Truncate(expected), DosageUAField.ForceParseInt(7, text.Replace(".", "x", StringComparison.Ordinal)));
        // The digits are valid but exceed int.MaxValue, 2147483647, so overflow also returns the
        // fallback instead of throwing.
        Assert.Equal(7, DosageUAField.ForceParseInt(7, "99999999999"));
    }

    /// <summary>
    /// By default .NET writes floats of such sizes with an exponent, 1e-05f as "1E-05", so
    /// FloatText has to spell out the zeros itself.
    /// </summary>
    [Theory]
    [InlineData(1e-05f, "0.00001")]
    [InlineData(-1.5e-7f, "-0.00000015")]
    [InlineData(1e20f, "100000000000000000000")]
    [InlineData(0.95f, "0.95")]
    public void FloatText_HasNoExponent_AndReadsBackTheSameNumber(float value, string text)
    {
        Assert.Equal(text, DosageUAField.FloatText(value));
        // Compared without a tolerance: text and number must convert back exactly, or merely
        // showing a value in a field could alter it.
        Assert.Equal(value, DosageUAField.ForceParseFloat(0f, text));
    }

    [Fact]
    public void ColourSliders_GiveAlphaOne_AndAnUntouchedColourStaysAsItIs()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        var translucent = new Color(0.676f, 0.134524f, 0.134524f, 0.5f);
        DosageUASetup.setup.GetSnapshot("ZombieColor").SetValue(0, translucent);
        menu.Search("=ZombieColor");
        // Several frames with the sliders on screen must not write anything back; otherwise the
        // alpha of 0.5 would be lost just by looking at the colour.
        menu.Host.Frames(3);
        Assert.Equal(translucent, Dosage.ZombieColor.GetValue());

        var hue = menu.Text("H").Rect;
        // Taps the hue slider 150 units to the right of its "H" label, at the label's height.
        menu.Tap(new Vector2(hue.XMax + 150f, hue.Center.Y));
        var edited = Dosage.ZombieColor.GetValue();
        Assert.Equal(1f, edited.a);
        Color.RGBToHSV(edited, out var h, out _, out _);
        // The starting colour has equal green and blue below its red, which is hue 0, so a hue
        // within this range shows that the tap moved it.
        Assert.InRange(h, 0.2f, 0.9f);
    }

    [Fact]
    public void BoolButton_ShowsTrueOnGreen_AndOnePressMakesItFalseOnRed()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        menu.Search("=BannerAtFirstLevel");
        var background = menu.BackgroundOf(menu.Text("True")).Color;
        Assert.True(background.g > 2f * background.r, "True is drawn on green");

        menu.Tap("True");
        menu.Host.Frame();
        Assert.False(Dosage.BannerAtFirstLevel.GetValue());
        background = menu.BackgroundOf(menu.Text("False")).Color;
        Assert.True(background.r > 2f * background.g, "False is drawn on red");
    }

    [Fact]
    public void TheFileButton_OrClosingThePanel_WritesTheEditorFile()
    {
        using var menu = DebugMenuDriver.OpenOnDosage();
        DosageUASetup.setup.GetSnapshot("BaseSurvivorNumber").SetValue(0, 9);
        menu.Tap("✖");
        menu.Host.Frames(2);
        Assert.True(File.Exists(DosageUASetup.CACHE_PATH));

        // Deleting the first file makes the check below prove that closing the panel wrote a new
        // one.
        File.Delete(DosageUASetup.CACHE_PATH);
        menu.OpenDosageFromList();
        menu.Tap("X");
        menu.Host.Frames(2);
        Assert.True(File.Exists(DosageUASetup.CACHE_PATH));
        Assert.Contains(DosageUASetup.setup.Serialize(), r => r.dosedValueName == "BaseSurvivorNumber");
    }

    [Fact]
    public void PauseAndQuit_WriteTheFile_OnlyOnceThePanelWasShown()
    {
        using var menu = new DebugMenuDriver();
        // Pausing before the panel has ever been shown must leave no file behind.
        menu.Host.Pause(true);
        menu.Host.Pause(false);
        Assert.False(File.Exists(DosageUASetup.CACHE_PATH));

        menu.OpenDosage();
        menu.Host.Pause(true);
        Assert.True(File.Exists(DosageUASetup.CACHE_PATH));
        menu.Host.Pause(false);
        File.Delete(DosageUASetup.CACHE_PATH);
        // Resuming does not write: the file was deleted just before and must stay away until Quit.
        menu.Host.Pause(false);
        Assert.False(File.Exists(DosageUASetup.CACHE_PATH));
        menu.Host.Quit();
        Assert.True(File.Exists(DosageUASetup.CACHE_PATH));
    }

    [Fact]
    public void OutsideDevelopmentBuilds_ThePanelIsOff()
    {
        using var menu = DebugMenuDriver.OpenOnDosage(development: false);
        Assert.False(menu.Panel.Enabled);
        // The menu page still draws its own heading with the bold tags, but the panel's title and
        // rows are missing, and neither pausing nor quitting writes the file.
        Assert.Single(menu.Texts("<b>Dosage:</b>"));
        Assert.Empty(menu.Texts("Dosage"));
        Assert.Empty(menu.ShownNames());
        menu.Host.Pause(true);
        menu.Host.Quit();
        Assert.False(File.Exists(DosageUASetup.CACHE_PATH));
    }

    /// <summary>
    /// Asserts that no tunable looks edited: no revert button, a half-transparent "Clear Changes",
    /// and names with plenty of blue. It reads drawn output, so run a frame after the last change.
    /// The loop checks nothing when a search leaves no names.
    /// </summary>
    private static void AssertCleanLook(DebugMenuDriver menu)
    {
        Assert.Empty(menu.Texts("↩"));
        Assert.Equal(0.5f, menu.Text("Clear Changes").Color.a, 3);
        foreach (var name in menu.ShownNames())
        {
            Assert.True(menu.Text(name).Color.b > 0.8f, name + " is not tinted");
        }
    }

    /// <summary>
    /// The clear button shares its glyph with the file and remove buttons, so it is picked by
    /// height: its centre must be within 2 units of that of "Clear Changes". Single throws if no
    /// button or more than one fits.
    /// </summary>
    private static GuiDrawCommand SearchClearButton(DebugMenuDriver menu)
    {
        var row = menu.Text("Clear Changes").Rect.Center.Y;
        return menu.Texts("✖").Single(c => MathF.Abs(c.Rect.Center.Y - row) < 2f);
    }
}
