/*
 * Runs protoc over a folder's schemas and rebuilds its descriptors as the contract model the
 * writers use. Read lists the files, Compile gets their descriptor set through a temporary file,
 * and ReadFile walks each file's messages. ReadMessage calls itself for nested records and
 * ReadField for fields, which takes C# types from Scalar and TypeName. A Scope travels down the
 * walk with the file's comments and the full name of the enclosing message. CheckIds runs last,
 * since clashes show only once all files are read. Input that is refused ends the run with an
 * InvalidDataException.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Google.Protobuf.Reflection;
using PackageBuilder;

namespace ProtoGen;

/// <summary>
/// Reads the .proto files of a folder into contract messages: protoc parses them (with their comments) into a
/// descriptor set, and the descriptors become <see cref="ContractMessage"/>s. A message carries an id when the comment
/// above it starts with a line "id N". What the contract classes cannot state is refused with the file and the name.
/// </summary>
internal static partial class ProtoSources
{
    // Paths inside SourceCodeInfo: FileDescriptorProto.message_type, DescriptorProto.field / nested_type.
    private const int MessageTypeTag = 4;
    private const int FieldTag = 2;
    private const int NestedTypeTag = 3;

    /// <summary>Every message of every *.proto file in <paramref name="protoFolder"/>, files in name order.</summary>
    public static IReadOnlyList<ContractMessage> Read(string protoFolder, string? protocPath)
    {
        // Only the bare names are kept, because protoc resolves them against --proto_path. The
        // ordinal sort makes the command line independent of the order in which the file system
        // lists the folder.
        var files = Directory.GetFiles(protoFolder, "*.proto").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray();
        if (files.Length == 0)
        {
            throw new InvalidDataException($"no .proto files in {protoFolder}");
        }
        var set = Compile(protoFolder, files!, protocPath);
        var messages = new List<ContractMessage>();
        // Without --include_imports the set holds only the files named on the command line, so a
        // schema imported from the include folder can be referred to but yields no contract.
        foreach (var file in set.File)
        {
            messages.AddRange(ReadFile(file));
        }
        CheckIds(messages);
        return messages;
    }

    /// <summary>
    /// The descriptor set passes through a file with a unique name, so runs side by side do not
    /// overwrite each other's result. A non-zero exit code becomes an exception that carries
    /// protoc's own messages.
    /// </summary>
    private static FileDescriptorSet Compile(string protoFolder, IReadOnlyList<string> files, string? protocPath)
    {
        var (protoc, include) = ProtocLocator.Locate(protocPath);
        var output = Path.Combine(Path.GetTempPath(), "protogen-" + Guid.NewGuid().ToString("N") + ".pd");
        try
        {
            var start = new ProcessStartInfo(protoc)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            // --include_source_info is what puts the comments into the set; without it no message
            // would have an id. The schema folder comes before protoc's include folder, so it is
            // searched first for imports.
            foreach (var argument in new[] { "--proto_path=" + protoFolder, "--proto_path=" + include, "--include_source_info", "--descriptor_set_out=" + output })
            {
                start.ArgumentList.Add(argument);
            }
            foreach (var file in files)
            {
                start.ArgumentList.Add(file);
            }
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{protoc} did not start");
            // Both pipes are drained while protoc runs. Waiting for the exit first could hang:
            // protoc would block on a full pipe and never end.
            var stdout = process.StandardOutput.ReadToEndAsync();
            var stderr = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                var errors = (stderr.GetAwaiter().GetResult() + stdout.GetAwaiter().GetResult()).Trim();
                throw new InvalidDataException($"protoc failed on {protoFolder} (exit code {process.ExitCode}): {errors}");
            }
            return FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(output));
        }
        finally
        {
            // Deleting a file that does not exist is no error, so when protoc failed before
            // writing anything its exception still gets out.
            File.Delete(output);
        }
    }

    /// <summary>
    /// As an iterator it runs only while Read's AddRange enumerates it, so its checks throw from
    /// there and not at the call.
    /// </summary>
    private static IEnumerable<ContractMessage> ReadFile(FileDescriptorProto file)
    {
        // protoc leaves the syntax empty for proto2, so a file with no syntax line is refused here
        // too.
        if (file.Syntax != "proto3")
        {
            throw new InvalidDataException($"{file.Name}: only proto3 files are generated (the classes' defaults are proto3's)");
        }
        if (file.EnumType.Count > 0)
        {
            throw new InvalidDataException($"{file.Name}: enums are not part of the contracts; use int32");
        }
        // Comments are keyed by their descriptor path joined with commas: "4,0" is the first
        // message of the file and "4,0,2,1" is that message's second field. Only comments above a
        // declaration are kept, not those after it on the line.
        var comments = file.SourceCodeInfo?.Location
            .Where(l => l.HasLeadingComments)
            .ToDictionary(l => string.Join(",", l.Path), l => l.LeadingComments) ?? new Dictionary<string, string>();
        var baseName = Path.GetFileNameWithoutExtension(file.Name);
        var ns = string.IsNullOrEmpty(file.Options?.CsharpNamespace) ? file.Package : file.Options.CsharpNamespace;
        if (string.IsNullOrEmpty(ns))
        {
            throw new InvalidDataException($"{file.Name}: a package (or csharp_namespace) is needed for the classes' namespace");
        }
        // The leading dot matches the fully qualified form protoc uses for type names, such as
        // ".game.Player". Parent starts out equal to the package and grows by one name for each
        // level of nesting.
        var scope = new Scope(file, comments, "." + file.Package, "." + file.Package);
        for (var i = 0; i < file.MessageType.Count; i++)
        {
            yield return ReadMessage(file.MessageType[i], scope, new[] { MessageTypeTag, i }, baseName, ns, topLevel: true);
        }
    }

    /// <summary>
    /// The path must lead to this message exactly as protoc numbers it, because the comments are
    /// looked up by it. Each level appends a tag and an index. The file name and namespace pass
    /// unchanged to the nested records.
    /// </summary>
    private static ContractMessage ReadMessage(DescriptorProto message, Scope scope, int[] path, string file, string ns, bool topLevel)
    {
        var where = $"{scope.File.Name}: {message.Name}";
        // protoc gives each proto3 optional field a one-field oneof of its own: name the field, not the oneof.
        if (message.Field.FirstOrDefault(f => f.Proto3Optional) is { } optional)
        {
            throw new InvalidDataException($"{where}.{optional.Name}: optional fields are not part of the contracts");
        }
        if (message.OneofDecl.Count > 0 || message.EnumType.Count > 0 || message.Extension.Count > 0)
        {
            throw new InvalidDataException($"{where}: oneof, enum and extension declarations are not part of the contracts");
        }
        var (id, comment) = SplitComment(scope.Comment(path), where, topLevel);
        var fullName = scope.Parent + "." + message.Name;
        // Nested records and fields are both read with the scope moved into this message, so type
        // names are worked out as seen from inside its class.
        var inner = scope with { Parent = fullName };
        var nested = new List<ContractMessage>();
        for (var i = 0; i < message.NestedType.Count; i++)
        {
            // protoc declares a hidden nested entry type for each map field. It gets no class, as
            // ReadField turns it into a map, but it still uses up an index, so i must count it for
            // the comment paths of later records to stay right.
            if (message.NestedType[i].Options is not { MapEntry: true })
            {
                nested.Add(ReadMessage(message.NestedType[i], inner, [.. path, NestedTypeTag, i], file, ns, topLevel: false));
            }
        }
        var fields = new List<ContractField>();
        for (var i = 0; i < message.Field.Count; i++)
        {
            var fieldComment = Line(scope.Comment([.. path, FieldTag, i]));
            fields.Add(ReadField(message.Field[i], message, inner, $"{where}.{message.Field[i].Name}", fieldComment));
        }
        return new ContractMessage(message.Name, file, ns, id, comment, fields, nested);
    }

    /// <summary>
    /// The owner is needed because a map field looks like a repeated message; only the owner's
    /// nested types tell the two apart.
    /// </summary>
    private static ContractField ReadField(FieldDescriptorProto field, DescriptorProto owner, Scope scope, string where, string? comment)
    {
        var ownerName = scope.Parent;
        var repeated = field.Label == FieldDescriptorProto.Types.Label.Repeated;
        if (repeated && field.Type == FieldDescriptorProto.Types.Type.Message)
        {
            // For a map "scores" in ".game.Player" the field's type name is
            // ".game.Player.ScoresEntry", and that nested type is flagged as a map entry. An
            // ordinary repeated message finds no such entry and goes on to the code below.
            var entry = owner.NestedType.FirstOrDefault(n => ownerName + "." + n.Name == field.TypeName && (n.Options?.MapEntry ?? false));
            if (entry is not null)
            {
                // An entry type has the key as its first field and the value as its second.
                var key = Scalar(entry.Field[0], scope, where);
                var value = Scalar(entry.Field[1], scope, where);
                // ContractField has a single Format, which could not say whether it belongs to the
                // key or to the value.
                if (key.Format is not null || value.Format is not null)
                {
                    throw new InvalidDataException($"{where}: maps of zig-zag or fixed-size numbers are not part of the contracts");
                }
                return new ContractField(field.Name, field.Number, FieldShape.Map, value.Type, key.Type, value.Kind, null, false, comment);
            }
        }
        var element = Scalar(field, scope, where);
        // proto3 packs repeated numbers unless the field says otherwise.
        var packed = repeated && element.Kind == FieldKind.Number && field.Options is not { HasPacked: true, Packed: false };
        // Packed is true only for repeated numbers: a plain "repeated int32" gives true, the same
        // field with [packed = false] gives false, and so do a single int32 and a repeated string.
        return new ContractField(field.Name, field.Number, repeated ? FieldShape.Repeated : FieldShape.Single, element.Type, null,
            element.Kind, element.Format, packed, comment);
    }

    /// <summary>
    /// Describes one value, whether it stands alone, repeats or is half of a map entry. Several
    /// wire types share a C# type, and only the format keeps them apart: int32, sint32 and sfixed32
    /// all give "int", with null, "ZigZag" and "FixedSize". Bool and floating-point values count as
    /// numbers, so they can be packed. Enums and groups reach the last arm and are refused.
    /// </summary>
    private static (string Type, FieldKind Kind, string? Format) Scalar(FieldDescriptorProto field, Scope scope, string where) => field.Type switch
    {
        FieldDescriptorProto.Types.Type.Int32 => ("int", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Int64 => ("long", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Uint32 => ("uint", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Uint64 => ("ulong", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Sint32 => ("int", FieldKind.Number, "ZigZag"),
        FieldDescriptorProto.Types.Type.Sint64 => ("long", FieldKind.Number, "ZigZag"),
        FieldDescriptorProto.Types.Type.Fixed32 => ("uint", FieldKind.Number, "FixedSize"),
        FieldDescriptorProto.Types.Type.Fixed64 => ("ulong", FieldKind.Number, "FixedSize"),
        FieldDescriptorProto.Types.Type.Sfixed32 => ("int", FieldKind.Number, "FixedSize"),
        FieldDescriptorProto.Types.Type.Sfixed64 => ("long", FieldKind.Number, "FixedSize"),
        FieldDescriptorProto.Types.Type.Float => ("float", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Double => ("double", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.Bool => ("bool", FieldKind.Number, null),
        FieldDescriptorProto.Types.Type.String => ("string", FieldKind.String, null),
        FieldDescriptorProto.Types.Type.Bytes => ("byte[]", FieldKind.Bytes, null),
        FieldDescriptorProto.Types.Type.Message => (TypeName(field.TypeName, scope), FieldKind.Message, null),
        _ => throw new InvalidDataException($"{where}: {field.Type} fields are not part of the contracts"),
    };

    // The C# name of a message type seen from inside the class being written: its own nested records by their short
    // name, the rest of the package by the name below the package (the package is the namespace).
    private static string TypeName(string protoName, Scope scope)
    {
        // Seen from ".game.Player", ".game.Player.Item" becomes "Item", ".game.Player.Item.Part"
        // becomes "Player.Item.Part", ".game.Shop" becomes "Shop", and ".other.Thing" from another
        // package becomes "global::other.Thing". The dot added before comparing keeps
        // ".game.PlayerList" from passing as something inside ".game.Player".
        var owner = scope.Parent;
        if (protoName.StartsWith(owner + ".", StringComparison.Ordinal) && protoName.IndexOf('.', owner.Length + 1) < 0)
        {
            return protoName[(owner.Length + 1)..];
        }
        return protoName.StartsWith(scope.Package + ".", StringComparison.Ordinal)
            ? protoName[(scope.Package.Length + 1)..]
            : "global::" + protoName[1..];
    }

    /// <summary>
    /// Splits " id 12\n Asks for a login.\n" into 12 and "Asks for a login."; a comment with only
    /// the id line gives 12 and null.
    /// </summary>
    private static (uint? Id, string? Comment) SplitComment(string? comment, string where, bool topLevel)
    {
        if (comment is null)
        {
            return (null, null);
        }
        var lines = comment.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToList();
        uint? id = null;
        // Only the first non-blank line can hold the id, and the pattern must cover all of it: "id
        // 7 login" stays ordinary text. An id such as 3000000000 fits a uint but is above
        // int.MaxValue, so it is refused.
        if (lines.Count > 0 && IdLine().Match(lines[0]) is { Success: true } match)
        {
            if (!topLevel)
            {
                throw new InvalidDataException($"{where}: a nested record travels inside its message and has no id");
            }
            // ProtoID is an int enumeration; the wire carries the id as an unsigned 32-bit number.
            id = uint.TryParse(match.Groups[1].Value, out var value) && value <= int.MaxValue
                ? value
                : throw new InvalidDataException($"{where}: the id {match.Groups[1].Value} is not a number from 0 to {int.MaxValue}");
            lines.RemoveAt(0);
        }
        return (id, lines.Count == 0 ? null : string.Join(" ", lines));
    }

    /// <summary>
    /// Joins a field's comment into one line. Unlike a message's comment, a first line "id 5" has
    /// no special meaning here.
    /// </summary>
    private static string? Line(string? comment)
    {
        var lines = comment?.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0).ToArray();
        return lines is null || lines.Length == 0 ? null : string.Join(" ", lines);
    }

    /// <summary>
    /// Looks at top-level messages only, which is enough for ids, as SplitComment refuses them on
    /// nested records. Messages without an id are left out, so they do not clash with each other.
    /// </summary>
    private static void CheckIds(IReadOnlyList<ContractMessage> messages)
    {
        foreach (var clash in messages.Where(m => m.Id is not null).GroupBy(m => m.Id).Where(g => g.Count() > 1))
        {
            throw new InvalidDataException($"the id {clash.Key} is given to more than one message: {string.Join(", ", clash.Select(m => m.Name))}");
        }
        // Names are compared without their namespace, so two files with different packages still
        // cannot declare the same message name.
        foreach (var clash in messages.GroupBy(m => m.Name).Where(g => g.Count() > 1))
        {
            throw new InvalidDataException($"the message {clash.Key} is declared in more than one file");
        }
    }

    [GeneratedRegex(@"^id\s+(\d+)$")]
    private static partial Regex IdLine();

    /// <summary>
    /// What stays the same while one file is read, plus Parent, the full name of the enclosing
    /// message. It is immutable: going deeper makes a copy with another Parent, so siblings do not
    /// affect each other.
    /// </summary>
    private sealed record Scope(FileDescriptorProto File, IReadOnlyDictionary<string, string> Comments, string Package, string Parent)
    {
        /// <summary>
        /// The key must be joined just as ReadFile joins it; a declaration without a comment gives
        /// null.
        /// </summary>
        public string? Comment(int[] path) => Comments.GetValueOrDefault(string.Join(",", path));
    }
}
