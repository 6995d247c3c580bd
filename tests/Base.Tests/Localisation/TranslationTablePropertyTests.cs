/*
 * Feeds random text to TranslationTable.Read and requires that it neither throws nor stores a null
 * text.
 */
using CsCheck;
using Engine;
using QuenLib;

namespace Base.Tests.Localisation;

[Collection("Engine")]
public sealed class TranslationTablePropertyTests
{
    [Fact]
    public void RandomTables_AreReadWithoutThrowing_AndEveryKeyHasAText()
    {
        using var log = new LogCapture();
        // A small alphabet rich in tabs, line breaks and backslashes hits the table syntax far
        // more often than fully random strings.
        var cells = Gen.String[Gen.Char["ab#\t\r\n \\nFrEnglish"], 0, 60];
        var tables = Gen.OneOf(cells, Gen.String[0, 200], cells.Select(body => "key\tenglish\tfrench\n" + body));
        var fields = new Dictionary<string, string>();
        var languages = new List<string>();
        // The two collections are reused by all samples, so sampling must stay on one thread.
        tables.Sample(text =>
        {
            fields.Clear();
            languages.Clear();
            TranslationTable.Read(text, "french", "random.tsv", fields, languages);
            Assert.All(fields, pair => Assert.NotNull(pair.Value));
        }, iter: 3000, threads: 1);
    }
}
