namespace Shell.Tests.startup;

/// <summary>
/// The repo's start-up content: the settings assets and the scene document. Read from the test output when the project
/// copies them there ("Resources/", "Scenes/"), else from content/ found above the test output.
/// </summary>
internal static class StartupContent
{
    public static string ResourcesFolder => Find("Resources", "SDKConfigSO.json");

    public static string ScenesFolder => Find("Scenes", "Startup.scene");

    private static string Find(string folder, string probe)
    {
        var copied = Path.Combine(AppContext.BaseDirectory, folder);
        if (File.Exists(Path.Combine(copied, probe)))
        {
            return copied;
        }
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content", folder);
            if (File.Exists(Path.Combine(candidate, probe)))
            {
                return candidate;
            }
        }
        throw new FileNotFoundException($"content/{folder}/{probe} was found neither in the test output nor above it");
    }
}
