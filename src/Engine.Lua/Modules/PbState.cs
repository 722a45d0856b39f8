using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Engine.Lua.Modules;

/// <summary>
/// The schemas loaded into one VM's pb module. Every load keeps the file descriptors of all sets loaded so far and
/// rebuilds the descriptors over all of them (Google.Protobuf resolves imports only within one build); a file
/// whose imports have not been loaded yet waits for a later load.
/// </summary>
internal sealed partial class PbState
{
    private readonly List<FileDescriptorProto> _files = new();
    private readonly Dictionary<string, MessageDescriptor> _messages = new(StringComparer.Ordinal);
    private readonly Dictionary<string, EnumDescriptor> _enums = new(StringComparer.Ordinal);

    /// <summary>Decoded enums as names (else numbers).</summary>
    public bool EnumAsName { get; set; } = true;

    /// <summary>Decoded messages get the proto3 defaults of absent fields, and empty tables for repeated and map fields.</summary>
    public bool UseDefaults { get; set; } = true;

    public PbWriterPool Writers { get; } = new();

    /// <summary>The Lua table of interned field and enum-value names, and of type names already looked up.</summary>
    public PbNames Names { get; } = new();

    public IReadOnlyDictionary<string, MessageDescriptor> Messages => _messages;

    public IReadOnlyDictionary<string, EnumDescriptor> Enums => _enums;

    /// <summary>Adds a binary FileDescriptorSet; a file of the same name replaces the earlier one.</summary>
    public void Load(byte[] data)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(data);
        var previous = _files.ToList();
        foreach (var file in set.File)
        {
            var at = _files.FindIndex(f => f.Name == file.Name);
            if (at >= 0)
            {
                _files[at] = file;
            }
            else
            {
                _files.Add(file);
            }
        }
        try
        {
            Rebuild();
        }
        catch
        {
            _files.Clear();
            _files.AddRange(previous);
            Rebuild();
            throw;
        }
    }

    /// <summary>Forgets everything, or the file that defines <paramref name="typeName"/>.</summary>
    public void Clear(string? typeName)
    {
        if (typeName is null)
        {
            _files.Clear();
        }
        else if (FindFile(typeName) is { } file)
        {
            _files.RemoveAll(f => f.Name == file);
        }
        Rebuild();
    }

    public MessageDescriptor? FindMessage(string name) =>
        _messages.GetValueOrDefault(name.StartsWith('.') ? name[1..] : name);

    public EnumDescriptor? FindEnum(string name) =>
        _enums.GetValueOrDefault(name.StartsWith('.') ? name[1..] : name);

    private string? FindFile(string typeName) =>
        FindMessage(typeName)?.File.Name ?? FindEnum(typeName)?.File.Name;

    private void Rebuild()
    {
        _messages.Clear();
        _enums.Clear();
        ForgetPlans();
        var byName = _files.ToDictionary(f => f.Name, StringComparer.Ordinal);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var order = new List<FileDescriptorProto>();
        // Dependencies first; a file with an import never loaded (directly or not) is left out for now.
        bool Place(FileDescriptorProto file, HashSet<string> visiting)
        {
            if (placed.Contains(file.Name))
            {
                return true;
            }
            if (!visiting.Add(file.Name))
            {
                return false;
            }
            foreach (var dependency in file.Dependency)
            {
                if (!byName.TryGetValue(dependency, out var d) || !Place(d, visiting))
                {
                    return false;
                }
            }
            placed.Add(file.Name);
            order.Add(file);
            return true;
        }
        foreach (var file in _files)
        {
            Place(file, new HashSet<string>(StringComparer.Ordinal));
        }
        if (order.Count == 0)
        {
            return;
        }
        foreach (var descriptor in FileDescriptor.BuildFromByteStrings(order.Select(f => f.ToByteString())))
        {
            foreach (var message in descriptor.MessageTypes)
            {
                Index(message);
            }
            foreach (var e in descriptor.EnumTypes)
            {
                _enums[e.FullName] = e;
            }
        }
    }

    private void Index(MessageDescriptor message)
    {
        _messages[message.FullName] = message;
        foreach (var nested in message.NestedTypes)
        {
            Index(nested);
        }
        foreach (var e in message.EnumTypes)
        {
            _enums[e.FullName] = e;
        }
    }
}
