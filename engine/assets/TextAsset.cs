namespace Engine;

/// <summary>A text file of the content folder ("*.txt", "*.tsv", "*.csv") or raw bytes ("*.bytes").</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string text)
    {
        Text = text;
        Bytes = System.Text.Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(byte[] bytes)
    {
        Bytes = bytes;
        var bom = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        Text = System.Text.Encoding.UTF8.GetString(bytes, bom, bytes.Length - bom);
    }

    /// <summary>The contents as UTF-8 text (without a byte order mark).</summary>
    public string Text { get; }

    /// <summary>The raw file contents.</summary>
    public byte[] Bytes { get; }

    public override string ToString() => Text;
}
