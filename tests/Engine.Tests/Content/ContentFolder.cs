/*
 * Gives a content test its own folder on disk: With writes files and returns the same instance for
 * chaining, Database and Host open the folder, and Dispose deletes it.
 */
namespace Engine.Tests.Content;

/// <summary>A temporary content folder filled from inline JSON; removed on dispose.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder()
    {
        // The GUID gives each instance its own folder, so tests do not see one another's files.
        Root = Path.Combine(Path.GetTempPath(), "rampart-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    public ContentFolder With(string relativeFile, string text)
    {
        var full = Path.Combine(Root, relativeFile);
        // The relative path may name subfolders, such as "scenes/A.scene.json"; creating a folder
        // that already exists does nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public ContentDatabase Database() => new(Root);

    public TestHost Host() => new(new HostOptions { ContentRoot = Root });

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
