using System.ComponentModel;
using System.Diagnostics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Finds the installed WenQuanYi Micro Hei collection: fontconfig first, then a search of the system font folder.</summary>
internal static class DefaultFontLocator
{
    public const string Family = "WenQuanYi Micro Hei";
    public const string FileName = "wqy-microhei.ttc";
    public const string FontFolder = "/usr/share/fonts";

    /// <summary>The path of the collection, or null after one error line saying what was looked for.</summary>
    public static string? Find()
    {
        var matched = AskFontconfig();
        // fc-match answers with its nearest font even when the family is missing, so check it is the one asked for.
        if (matched is not null && Path.GetFileName(matched).Contains("microhei", StringComparison.OrdinalIgnoreCase) && File.Exists(matched))
        {
            return matched;
        }
        var found = SearchFolder();
        if (found is not null)
        {
            return found;
        }
        var answer = matched is null ? "fc-match gave nothing" : $"fc-match gave '{matched}'";
        EngineConsole.LogError($"Font: default font not found: looked for '{Family}' with fc-match ({answer}) and for {FileName} " +
                               $"under {FontFolder}; install the Debian package fonts-wqy-microhei or set Font.DefaultPath");
        return null;
    }

    private static string? AskFontconfig()
    {
        var start = new ProcessStartInfo("fc-match")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add("%{file}");
        start.ArgumentList.Add(Family);
        try
        {
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }
            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit();
            return process.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: the folder search still runs.
            return null;
        }
    }

    private static string? SearchFolder()
    {
        if (!Directory.Exists(FontFolder))
        {
            return null;
        }
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        return Directory.EnumerateFiles(FontFolder, FileName, options).Order(StringComparer.Ordinal).FirstOrDefault();
    }
}
