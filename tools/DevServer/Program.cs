using System.Globalization;

namespace DevServer;

/// <summary>dotnet run --project tools/DevServer: the development servers on 127.0.0.1 until Ctrl+C.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        Console.WriteLine("usage: DevServer (no servers are built yet)");
        return args.Length == 0 ? 0 : 2;
    }
}
