using Google.Protobuf;

namespace Engine.Lua.Modules;

/// <summary>
/// One output stream per nesting level, reused across encodes: a nested message (or a packed field) is written
/// into the next level and then copied into its parent as one length-delimited field.
/// </summary>
internal sealed class PbWriterPool
{
    private readonly List<(MemoryStream Stream, CodedOutputStream Output)> _levels = new();

    public CodedOutputStream Begin(int level)
    {
        while (_levels.Count <= level)
        {
            var stream = new MemoryStream();
            _levels.Add((stream, new CodedOutputStream(stream, 1024, leaveOpen: true)));
        }
        var (memory, output) = _levels[level];
        output.Flush();
        memory.SetLength(0);
        return output;
    }

    /// <summary>The bytes written at <paramref name="level"/> since <see cref="Begin"/>; valid until that level begins again.</summary>
    public ReadOnlyMemory<byte> End(int level)
    {
        var (memory, output) = _levels[level];
        output.Flush();
        return memory.GetBuffer().AsMemory(0, (int)memory.Length);
    }
}
