/*
 * Runs the app from command line to exit code: parse the options, apply them, start the optional
 * development servers, then hand a boot callback to the headless or the window runner. Bad options
 * and expected set-up failures print their message to standard error and return 2, while --help
 * returns 0. Otherwise the runner's exit code is returned after ScriptedClicks has had its say.
 */
using System.Globalization;
using App.Demo;
using Engine.Chromium;
using Engine.Core;
using Engine.WebView;

namespace App;

public static class Program
{
    public static int Main(string[] args)
    {
        // The defaults cover threads started later, the Current pair this one, so numbers format
        // and parse alike on any machine.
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

        // Added before the set-up below, which already logs, for example when the development
        // servers start.
        EngineConsole.AddSink(new StdoutConsoleSink());
        AppDevServers? devServers;
        try
        {
            // Must come before the servers start, since they read the settings and the data
            // folder.
            AppBoot.ApplyOptions(options);
            devServers = AppBoot.StartDevServers(options);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or InvalidOperationException
            or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or System.ComponentModel.Win32Exception)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
        // One browser for the app's web views, started by the first one; it ends with the app.
        using var webViews = new ChromiumWebViewProvider(new ChromiumOptions
        {
            ExecutablePath = options.ChromiumPath is null ? null : Path.GetFullPath(options.ChromiumPath),
            // The in-process dev servers' pages open in web views too; their per-run leaf is the one key added.
            TrustedCertificates = devServers is null ? [] : [DevServer.DevCertificates.Leaf],
        });
        // Covers exits that skip the using block. After a normal return both run, so Dispose has
        // to tolerate a second call.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => webViews.Dispose();
        using (devServers)
        {
            // Set from inside Boot, which the runner calls once it has a host, and read again
            // after the run.
            ScriptedClicks? clicks = null;
            void Boot(EngineHost host)
            {
                WebViewPlatform.Provider = webViews;
                clicks = ScriptedClicks.Install(host, options.Clicks);
                BootScene(host, options);
            }

            var exitCode = options.Headless ? new HeadlessRunner(options).Run(Boot) : new WindowRunner(options).Run(Boot);
            return ScriptedClicks.ExitCodeAfter(clicks, exitCode);
        }
    }

    /// <summary>The shared boot, then the demonstration scene when boot loaded no scene of its own.</summary>
    private static void BootScene(EngineHost host, AppOptions options)
    {
        AppBoot.Boot(host, options);
        // Inactive objects count too, so a start-up scene that is still hidden keeps the
        // demonstration away.
        if (!SceneManager.AllObjects(includeInactive: true).Any())
        {
            DemoScene.Build();
            EngineConsole.Log("[App] no start-up scene yet: showing the demonstration scene");
        }
    }
}
