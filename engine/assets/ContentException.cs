namespace Engine;

/// <summary>
/// A content file that cannot be loaded: names the file (relative to content/), the JSON path of the
/// offending value (e.g. <c>$.objects[2].components[0].m_speed</c>) and what was expected.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string jsonPath, string problem, string? missingType = null, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
        Problem = problem;
        MissingType = missingType;
    }

    /// <summary>The file, relative to the content folder ("scenes/Town.scene.json").</summary>
    public string File { get; }

    /// <summary>Where in the file: "$" for the whole document.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong and what was expected.</summary>
    public string Problem { get; }

    /// <summary>Set when the failure is a type name no loaded assembly defines.</summary>
    public string? MissingType { get; }
}
