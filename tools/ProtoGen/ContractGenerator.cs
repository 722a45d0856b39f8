namespace ProtoGen;

/// <summary>
/// Generates the message contracts from a folder of .proto files: a class per message (under a folder named after its
/// .proto file), the id enumeration, the serializer's id table, and the scripts' id table.
/// </summary>
internal static class ContractGenerator
{
    /// <summary>The generated C# files by relative path ("cs/cs_login.cs", "ProtoID.cs"), and the Lua id table.</summary>
    public static (IReadOnlyDictionary<string, string> CSharp, string LuaIds) Generate(string protoFolder, string? protocPath)
    {
        var messages = ProtoSources.Read(protoFolder, protocPath);
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal)
        {
            ["ProtoID.cs"] = CatalogueWriter.WriteIds(messages),
            ["ProtoSerializer.Codecs.cs"] = CatalogueWriter.WriteCodecs(messages),
        };
        foreach (var message in messages)
        {
            files.Add(message.File + "/" + message.Name + ".cs", ContractWriter.Write(message));
        }
        return (files, CatalogueWriter.WriteLuaIds(messages));
    }

    /// <summary>
    /// Writes the files into <paramref name="outputFolder"/> and the Lua table to <paramref name="luaFile"/>, each only
    /// when its text changed (so an unchanged build touches nothing); .cs files no longer generated are removed.
    /// </summary>
    public static int WriteAll(IReadOnlyDictionary<string, string> csharp, string luaIds, string outputFolder, string? luaFile)
    {
        var written = 0;
        var full = Path.GetFullPath(outputFolder);
        foreach (var stale in Directory.Exists(full) ? Directory.GetFiles(full, "*.cs", SearchOption.AllDirectories) : [])
        {
            if (!csharp.ContainsKey(Path.GetRelativePath(full, stale).Replace('\\', '/')))
            {
                File.Delete(stale);
                written++;
            }
        }
        foreach (var (path, text) in csharp)
        {
            written += WriteIfChanged(Path.Combine(full, path), text) ? 1 : 0;
        }
        if (luaFile is not null)
        {
            written += WriteIfChanged(luaFile, luaIds) ? 1 : 0;
        }
        return written;
    }

    private static bool WriteIfChanged(string path, string text)
    {
        if (File.Exists(path) && File.ReadAllText(path) == text)
        {
            return false;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Written beside and renamed, so a stopped build never leaves half a file.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        File.WriteAllText(temporary, text);
        File.Move(temporary, path, overwrite: true);
        return true;
    }
}
