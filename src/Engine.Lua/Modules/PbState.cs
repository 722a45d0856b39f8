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
    private readonly Dictionary<string, List<FieldDescriptor>> _extensions = new(StringComparer.Ordinal);
    private readonly HashSet<string> _hidden = new(StringComparer.Ordinal);

    /// <summary>Decoded enums as names (else numbers).</summary>
    public bool EnumAsName { get; set; } = true;

    public PbDefaults Defaults { get; set; } = PbDefaults.Auto;

    public PbInt64 Int64 { get; set; } = PbInt64.Number;

    /// <summary>Decode hooks (<c>pb.hook</c>) run.</summary>
    public bool Hooks { get; set; }

    /// <summary>Encode hooks (<c>pb.encode_hook</c>) run.</summary>
    public bool EncodeHooks { get; set; }

    /// <summary>proto3 fields that hold their zero value are written too.</summary>
    public bool EncodeDefaults { get; set; }

    /// <summary>Absent repeated and map fields decode as empty tables in proto2 messages too.</summary>
    public bool DecodeDefaultArray { get; set; }

    /// <summary>Absent message fields decode as messages read from no bytes.</summary>
    public bool DecodeDefaultMessage { get; set; }

    /// <summary>Registry refs of the hook functions and defaults tables, by message type full name.</summary>
    public Dictionary<string, int> DecodeHookRefs { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> EncodeHookRefs { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, int> DefaultsRefs { get; } = new(StringComparer.Ordinal);

    public PbWriterPool Writers { get; } = new();

    /// <summary>The Lua table of interned field and enum-value names, and of type names already looked up.</summary>
    public PbNames Names { get; } = new();

    public IReadOnlyDictionary<string, MessageDescriptor> Messages => _messages;

    public IReadOnlyDictionary<string, EnumDescriptor> Enums => _enums;

    /// <summary>
    /// Adds a binary FileDescriptorSet. A file under a name already loaded adds its types to that file's (a type
    /// of the same name replaces the earlier one), so the types of both stay. A set that does not build leaves the
    /// schemas as they were.
    /// </summary>
    public void Load(byte[] data)
    {
        var set = FileDescriptorSet.Parser.ParseFrom(data);
        var previous = _files.Select(f => f.Clone()).ToList();
        var previousHidden = _hidden.ToList();
        foreach (var file in set.File)
        {
            var at = _files.FindIndex(f => f.Name == file.Name);
            if (at < 0)
            {
                _files.Add(file);
            }
            else if (_files[at].Package == file.Package)
            {
                Merge(_files[at], file);
            }
            else
            {
                // Another package under the same file name: kept as a file of its own.
                var renamed = file.Clone();
                renamed.Name = $"{file.Name}#{_files.Count}";
                _files.Add(renamed);
            }
            foreach (var name in TypeNames(file))
            {
                _hidden.Remove(name);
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
            _hidden.Clear();
            _hidden.UnionWith(previousHidden);
            Rebuild();
            throw;
        }
    }

    /// <summary>Forgets everything, or only the type <paramref name="typeName"/> (messages that use it still encode).</summary>
    public void Clear(string? typeName)
    {
        if (typeName is null)
        {
            _files.Clear();
            _hidden.Clear();
            Rebuild();
            return;
        }
        var name = typeName.StartsWith('.') ? typeName[1..] : typeName;
        if (_messages.ContainsKey(name) || _enums.ContainsKey(name))
        {
            _hidden.Add(name);
        }
    }

    private static void Merge(FileDescriptorProto into, FileDescriptorProto file)
    {
        static void Replace<T>(Google.Protobuf.Collections.RepeatedField<T> list, IEnumerable<T> added, Func<T, string> name)
        {
            foreach (var item in added)
            {
                var at = list.Select(name).ToList().IndexOf(name(item));
                if (at >= 0)
                {
                    list[at] = item;
                }
                else
                {
                    list.Add(item);
                }
            }
        }
        Replace(into.MessageType, file.MessageType, m => m.Name);
        Replace(into.EnumType, file.EnumType, e => e.Name);
        Replace(into.Extension, file.Extension, e => e.Extendee + "/" + e.Name);
        Replace(into.Service, file.Service, x => x.Name);
        foreach (var dependency in file.Dependency.Where(d => !into.Dependency.Contains(d)))
        {
            into.Dependency.Add(dependency);
        }
    }

    // Script-side schema compilers may leave out an import whose types a file uses; a file that defines such a type
    // becomes a dependency (on a copy), so the set builds as the standard module, which resolves by type name, sees it.
    // A file that uses a type no loaded file defines waits, like a file whose import is missing.
    private static List<FileDescriptorProto> WithInferredDependencies(List<FileDescriptorProto> files, out HashSet<string> unresolved)
    {
        unresolved = new HashSet<string>(StringComparer.Ordinal);
        var definedBy = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            foreach (var name in TypeNames(file))
            {
                definedBy.TryAdd(name, file.Name);
            }
        }
        var result = new List<FileDescriptorProto>(files.Count);
        foreach (var file in files)
        {
            var references = References(file).ToList();
            if (references.Any(r => !definedBy.ContainsKey(r)))
            {
                unresolved.Add(file.Name);
            }
            var missing = references
                .Select(r => definedBy.GetValueOrDefault(r))
                .Where(d => d is not null && d != file.Name && !file.Dependency.Contains(d))
                .Distinct()
                .ToList();
            if (missing.Count == 0)
            {
                result.Add(file);
                continue;
            }
            var copy = file.Clone();
            copy.Dependency.AddRange(missing!);
            result.Add(copy);
        }
        return result;
    }

    // The fully qualified type names (no leading dot) a file's fields and extensions refer to.
    private static IEnumerable<string> References(FileDescriptorProto file)
    {
        IEnumerable<FieldDescriptorProto> Fields(DescriptorProto m) =>
            m.Field.Concat(m.Extension).Concat(m.NestedType.SelectMany(Fields));
        return file.MessageType.SelectMany(Fields).Concat(file.Extension)
            .SelectMany(f => new[] { f.TypeName, f.Extendee })
            .Where(n => n.StartsWith('.'))
            .Select(n => n[1..]);
    }

    // The full names (no leading dot) of every message and enum a file defines.
    private static IEnumerable<string> TypeNames(FileDescriptorProto file)
    {
        var prefix = file.Package.Length == 0 ? string.Empty : file.Package + ".";
        IEnumerable<string> Of(DescriptorProto m, string outer) =>
            new[] { outer + m.Name }
                .Concat(m.EnumType.Select(e => outer + m.Name + "." + e.Name))
                .Concat(m.NestedType.SelectMany(n => Of(n, outer + m.Name + ".")));
        return file.MessageType.SelectMany(m => Of(m, prefix)).Concat(file.EnumType.Select(e => prefix + e.Name));
    }

    /// <summary>A loaded message type by full name (with or without the leading dot); null when unknown or cleared.</summary>
    public MessageDescriptor? FindMessage(string name)
    {
        var key = name.StartsWith('.') ? name[1..] : name;
        return _hidden.Contains(key) ? null : _messages.GetValueOrDefault(key);
    }

    public EnumDescriptor? FindEnum(string name)
    {
        var key = name.StartsWith('.') ? name[1..] : name;
        return _hidden.Contains(key) ? null : _enums.GetValueOrDefault(key);
    }

    /// <summary>Whether a type was cleared by name (it stays built for the messages that use it).</summary>
    public bool IsHidden(string fullName) => _hidden.Contains(fullName);

    /// <summary>The extension fields declared for a message type, by the type's full name.</summary>
    public IReadOnlyList<FieldDescriptor> ExtensionsOf(MessageDescriptor message) =>
        _extensions.TryGetValue(message.FullName, out var list) ? list : Array.Empty<FieldDescriptor>();

    private void Rebuild()
    {
        _messages.Clear();
        _enums.Clear();
        _extensions.Clear();
        ForgetPlans();
        var byName = WithInferredDependencies(_files, out var unresolved).ToDictionary(f => f.Name, StringComparer.Ordinal);
        var placed = new HashSet<string>(StringComparer.Ordinal);
        var order = new List<FileDescriptorProto>();
        // Dependencies first; a file with an import never loaded (directly or not) is left out for now.
        bool Place(FileDescriptorProto file, HashSet<string> visiting)
        {
            if (placed.Contains(file.Name))
            {
                return true;
            }
            if (unresolved.Contains(file.Name) || !visiting.Add(file.Name))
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
        foreach (var file in byName.Values)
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
            foreach (var extension in descriptor.Extensions.UnorderedExtensions)
            {
                AddExtension(extension);
            }
        }
    }

    private void AddExtension(FieldDescriptor extension)
    {
        var extendee = extension.ExtendeeType.FullName;
        if (!_extensions.TryGetValue(extendee, out var list))
        {
            _extensions[extendee] = list = new List<FieldDescriptor>();
        }
        list.Add(extension);
    }

    private void Index(MessageDescriptor message)
    {
        _messages[message.FullName] = message;
        foreach (var extension in message.Extensions.UnorderedExtensions)
        {
            AddExtension(extension);
        }
        foreach (var nested in message.NestedTypes)
        {
            Index(nested);
        }
        foreach (var e in message.EnumTypes)
        {
            _enums[e.FullName] = e;
        }
    }

    /// <summary>Every loaded type that is not cleared: messages (map entries as "map") and enums.</summary>
    public IEnumerable<(string FullName, string Name, string Kind)> LoadedTypes() =>
        _messages.Values.Where(m => !_hidden.Contains(m.FullName)).Select(m => (m.FullName, m.Name, m.IsMapEntry ? "map" : "message"))
            .Concat(_enums.Values.Where(e => !_hidden.Contains(e.FullName)).Select(e => (e.FullName, e.Name, "enum")));
}
