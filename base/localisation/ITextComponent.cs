namespace QuenLib;

/// <summary>A text display that <see cref="TranslateText"/> writes its translated text into.</summary>
public interface ITextComponent
{
    /// <summary>The displayed text.</summary>
    string Text { get; set; }

    /// <summary>Rebuilds the text's mesh now instead of at the next draw.</summary>
    void RebuildMesh();
}
