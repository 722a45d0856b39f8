namespace Engine.Chromium;

/// <summary>Finds the browser program: a configured path, else the first of the usual names on PATH.</summary>
public static class ChromiumLocator
{
    private static readonly string[] _names = ["chromium", "chromium-browser"];

    /// <summary>The program to start, or null when none is found.</summary>
    public static string? Find(string? configured)
    {
        if (!string.IsNullOrEmpty(configured))
        {
            return File.Exists(configured) ? Path.GetFullPath(configured) : null;
        }
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in _names)
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        return null;
    }
}
