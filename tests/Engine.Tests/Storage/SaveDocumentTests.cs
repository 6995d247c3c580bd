/*
 * Checks SaveDocument's key order and duplicate handling, mostly by serializing a document and
 * parsing it back.
 */
using System.Text;

namespace Engine.Tests.Storage;

public sealed class SaveDocumentTests
{
    private static byte[] Int(int value) => Encoding.UTF8.GetBytes($"{{\"type\":\"int\",\"value\":{value}}}");

    [Fact]
    public void KeysKeepTheirOrder_ASetReplacesInPlace_AndARemoveCloses()
    {
        var document = new SaveDocument();
        document.Set("a", Int(1));
        document.Set("b", Int(2));
        document.Set("c", Int(3));
        // Replacing "a" must not move it behind "c"; after "b" is removed the parsed order is a,
        // c.
        document.Set("a", Int(4));
        Assert.True(document.Remove("b"));
        Assert.False(document.Remove("b"));

        var read = SaveDocument.Parse(document.Serialize());
        Assert.Equal(new[] { "a", "c" }, read.Keys);
        Assert.True(read.TryGet("a", out var a));
        Assert.Equal(Int(4), a);
        Assert.False(read.TryGet("b", out _));
    }

    [Fact]
    public void ManyKeys_RoundTrip_AndAKeyWrittenTwiceInTheFileKeepsItsLastValue()
    {
        var document = new SaveDocument();
        // Enough keys to make a lookup or insert that scans all entries noticeably slow.
        for (var i = 0; i < 30_000; i++)
        {
            document.Set("k" + i, Int(i));
        }

        var read = SaveDocument.Parse(document.Serialize());
        Assert.Equal(30_000, read.Count);
        Assert.True(read.TryGet("k29999", out var last));
        Assert.Equal(Int(29_999), last);

        // Set cannot produce a repeated key, so the text is written by hand. The second "x" wins
        // and the count stays 1.
        var twice = SaveDocument.Parse(Encoding.UTF8.GetBytes(
            """{"format":"rampart-save","version":1,"entries":{"x":{"type":"int","value":1},"x":{"type":"int","value":2}}}"""));
        Assert.Equal(1, twice.Count);
        Assert.True(twice.TryGet("x", out var x));
        Assert.Equal("{\"type\":\"int\",\"value\":2}", Encoding.UTF8.GetString(x));
    }
}
