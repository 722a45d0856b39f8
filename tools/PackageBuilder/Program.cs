/*
 * Runs one package build from the command line: it parses the arguments, hands them to
 * PackageBuild.Run, then prints the warnings and a summary line. Results go to standard output and
 * errors to standard error. The exit code is 0 for a finished build, 1 for a failed one and 2 for
 * unusable arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Assets;
using Engine.Core;

namespace PackageBuilder;

/// <summary>dotnet run --project tools/PackageBuilder -- --content DIR --out DIR --version 1.M.m [--config DIR]</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0 || args.Contains("--help") || args.Contains("-h"))
        {
            Console.WriteLine(BuildOptions.Usage);
            // Asking for help succeeds, while a call without arguments shows the same text but
            // counts as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        BuildOptions options;
        try
        {
            options = BuildOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine("error: " + e.Message);
            Console.Error.WriteLine(BuildOptions.Usage);
            return 2;
        }
        // The build hook reports each file it layers through the engine console.
        var sink = new StdoutConsoleSink();
        // Added before the build starts so that its messages are shown, and removed in the finally
        // block whether the build succeeds or throws.
        EngineConsole.AddSink(sink);
        try
        {
            var watch = Stopwatch.StartNew();
            var result = PackageBuild.Run(options);
            // Warnings do not change the exit code.
            foreach (var warning in result.Warnings)
            {
                Console.WriteLine("warning: " + warning);
            }
            var files = result.Manifest.Files;
            Console.WriteLine(
                $"built {result.Manifest.PackageName} {result.Manifest.PackageVersion} into {result.OutputFolder}: " +
                $"{files.Count(f => f.Kind == ManifestFileKind.Bundle)} bundles, {files.Count(f => f.Kind == ManifestFileKind.Raw)} raw files, " +
                $"{files.Sum(f => f.Size)} bytes, schemas: {(result.SchemaAssets.Count == 0 ? "none" : string.Join(", ", result.SchemaAssets.Select(Path.GetFileName)))} " +
                $"({watch.Elapsed.TotalSeconds:F2} s)");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentException
            or InvalidOperationException or TimeoutException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
        finally
        {
            EngineConsole.RemoveSink(sink);
        }
    }
}
