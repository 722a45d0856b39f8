/*
 * Turns the command line into one generation run and an exit code. The arguments are collected
 * first, then ContractGenerator.Generate builds every text in memory, and only after that does
 * WriteAll touch the output folder, so a schema that is refused leaves the earlier output as it
 * was. The descriptor sets come last, when asked for. The exit code is 0 for success, 1 for
 * refused input or a failed file operation, and 2 for a bad command line.
 */
namespace ProtoGen;

/// <summary>ProtoGen --proto DIR --out DIR [--lua FILE] [--pd] [--protoc PATH]: the message contracts from the .proto files.</summary>
public static class Program
{
    private const string Usage = "usage: ProtoGen --proto DIR --out DIR [--lua FILE] [--pd] [--protoc PATH]\n" +
        "  --proto   the folder of .proto files (every *.proto in it)\n" +
        "  --out     the folder for the generated C# (stale .cs files in it are removed)\n" +
        "  --lua     the scripts' id table to write\n" +
        "  --pd      also write the descriptor sets define.pd, cs.pd, sc.pd beside the sources, as a package build makes them\n" +
        "  --protoc  protoc to parse with; default: the one from Google.Protobuf.Tools";

    public static int Main(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var writeSets = false;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--pd")
            {
                writeSets = true;
                continue;
            }
            if (args[i] is not ("--proto" or "--out" or "--lua" or "--protoc") || i + 1 >= args.Length)
            {
                Console.Error.WriteLine($"error: unknown option or missing value: {args[i]}\n{Usage}");
                return 2;
            }
            // The increment steps over the value, so "--proto a --out b" is read as two pairs; an
            // option given twice keeps its last value.
            values[args[i]] = args[++i];
        }
        if (!values.TryGetValue("--proto", out var proto) || !values.TryGetValue("--out", out var output))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        try
        {
            var (csharp, lua) = ContractGenerator.Generate(proto, values.GetValueOrDefault("--protoc"));
            var written = ContractGenerator.WriteAll(csharp, lua, output, values.GetValueOrDefault("--lua"));
            if (writeSets)
            {
                var warnings = new List<string>();
                written += SchemaSets.WriteBeside(proto, values.GetValueOrDefault("--protoc"), warnings);
                foreach (var warning in warnings)
                {
                    Console.WriteLine("ProtoGen: " + warning);
                }
            }
            // The second number also counts stale files removed, the Lua table and the descriptor
            // sets: one class rewritten, one stale file deleted and a new Lua table give "3
            // changed".
            Console.WriteLine($"ProtoGen: {csharp.Count} files from {proto}, {written} changed");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // MSBuild shows "error:" lines as build errors.
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }
}
