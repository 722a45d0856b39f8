using Engine.Core;
using Engine.Templates;
using Engine.UI;

/// <summary>
/// The start-up scene document ("Startup.scene" in the app's "Scenes" folder) and what it takes to build it: the
/// registry of the shell's document types, and a reader that finds scene documents by name in a
/// folder. Main thread.
/// </summary>
public static class StartupScene
{
    public const string Name = "Startup";
    public const string FolderName = "Scenes";
    public const string Extension = ".scene";

    /// <summary>The folder the app ships its scene documents in.</summary>
    public static string DefaultFolder => Path.Combine(Application.DataPath, FolderName);

    /// <summary>
    /// Reads "&lt;name&gt;.scene" from <paramref name="folder"/>; null for a missing file and for a name that is not a plain
    /// file name (no path can be reached through it).
    /// </summary>
    public static Func<string, string?> ReaderFor(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        return name =>
        {
            if (string.IsNullOrEmpty(name) || name.IndexOfAny(['/', '\\']) >= 0 || name is "." or "..")
            {
                return null;
            }
            var path = Path.Combine(folder, name + Extension);
            return File.Exists(path) ? File.ReadAllText(path) : null;
        };
    }

    /// <summary>Makes scenes load from <paramref name="folder"/> (default: the app's) and loads the start-up scene.</summary>
    public static Scene Load(string? folder = null, ComponentRegistry? registry = null, IAssetResolver? assets = null)
    {
        var loader = new TemplateLoader(registry ?? ShellComponentTypes.CreateRegistry(), assets);
        SceneManager.Builder = new DocumentSceneBuilder(ReaderFor(folder ?? DefaultFolder), loader);
        return SceneManager.LoadScene(Name);
    }
}
