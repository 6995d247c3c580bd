namespace Engine;

/// <summary>The outcome of checking a content folder: every error, and what could not be checked.</summary>
public sealed class ContentReport
{
    public List<string> Errors { get; } = new();

    /// <summary>Components, fields or files skipped because their types live in assemblies that are not loaded.</summary>
    public List<string> Skipped { get; } = new();

    public int FilesChecked { get; internal set; }

    public bool Ok => Errors.Count == 0;

    public override string ToString() =>
        $"{FilesChecked} files checked, {Errors.Count} errors, {Skipped.Count} skipped" +
        (Errors.Count == 0 ? string.Empty : Environment.NewLine + string.Join(Environment.NewLine, Errors));
}
