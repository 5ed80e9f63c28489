/*
 * Gives a test its own uniquely named folder under the system temp path, writes scene and template
 * JSON files into it on request, and deletes the whole tree on Dispose.
 */
namespace Chunkfall.Testing;

/// <summary>A content folder of the tests' own (scenes and templates), removed afterwards.</summary>
public sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "cf-scenes-" + Guid.NewGuid().ToString("N"));
    public ContentFolder()
    {
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
    }
    public string Scene(string name, string json) { var f = Path.Combine(Root, "scenes", name + ".json"); File.WriteAllText(f, json); return f; }
    public void Template(string name, string json, string folder = "")
    {
        // An empty folder adds nothing to the path, so the file lands directly in templates.
        var dir = Path.Combine(Root, "templates", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, name + ".json"), json);
    }
    public void Dispose() { try { Directory.Delete(Root, true); } catch (IOException) { } }
}
