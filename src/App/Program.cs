using System.Globalization;
using Engine.Core;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(AppOptions.HelpText());
            return 0;
        }

        EngineConsole.AddSink(new StdoutConsoleSink());
        try
        {
            AppBoot.ApplyOptions(options);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        if (!options.Headless)
        {
            Console.Error.WriteLine("The window is not available in this build yet; run with --headless.");
            return 2;
        }
        return new HeadlessRunner(options).Run(AppBoot.Boot);
    }
}
