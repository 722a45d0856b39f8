using System.Text.RegularExpressions;
using Engine.Assets;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using PackageBuilder;

namespace Tools.Tests.Protocol;

/// <summary>
/// The message schemas of content/Assets/RawProto as the package builder ships them: compiled once per test run
/// with protoc into define.pd, cs.pd and sc.pd, then read back through Google.Protobuf's descriptors.
/// </summary>
internal sealed partial class ProtoSchemas
{
    private static readonly Lazy<ProtoSchemas> Shared = new(Compile);

    private ProtoSchemas(IReadOnlyList<byte[]> sets, IReadOnlyDictionary<string, MessageDescriptor> messages, IReadOnlyDictionary<string, int> ids)
    {
        DescriptorSets = sets;
        Messages = messages;
        Ids = ids;
    }

    public static ProtoSchemas Instance => Shared.Value;

    /// <summary>The bytes of define.pd, cs.pd and sc.pd, in the order the script host registers them.</summary>
    public IReadOnlyList<byte[]> DescriptorSets { get; }

    /// <summary>Every message by full name ("network.sc_reward_list.obj"), nested records included, map entries not.</summary>
    public IReadOnlyDictionary<string, MessageDescriptor> Messages { get; }

    /// <summary>The message ids that the "// id N" comments above the messages give, by message name.</summary>
    public IReadOnlyDictionary<string, int> Ids { get; }

    private static ProtoSchemas Compile()
    {
        var content = EditorSimulateBuild.FindContentRoot() ?? throw new DirectoryNotFoundException("no content/ above the tests");
        var output = Path.Combine(Path.GetTempPath(), "proto-agreement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var warnings = new List<string>();
            var compiled = SchemaCompiler.Compile(content, output, protocPath: null, warnings);
            Assert.Equal(SchemaCompiler.SchemaNames.Count, compiled.Count);
            // Each set carries its imports, so define.proto comes with every file; keep the first of each name.
            var files = new List<FileDescriptorProto>();
            var sets = SchemaCompiler.SchemaNames.Select(n => File.ReadAllBytes(Path.Combine(output, n + ".pd"))).ToArray();
            foreach (var bytes in sets)
            {
                var set = FileDescriptorSet.Parser.ParseFrom(bytes);
                files.AddRange(set.File.Where(f => files.All(known => known.Name != f.Name)));
            }
            var descriptors = FileDescriptor.BuildFromByteStrings(files.Select(f => f.ToByteString()));
            var messages = new Dictionary<string, MessageDescriptor>();
            foreach (var message in descriptors.SelectMany(f => f.MessageTypes))
            {
                AddWithNested(message, messages);
            }
            return new ProtoSchemas(sets, messages, ReadIds(Path.Combine(content, "Assets", "RawProto")));
        }
        finally
        {
            if (Directory.Exists(output))
            {
                Directory.Delete(output, recursive: true);
            }
        }
    }

    private static void AddWithNested(MessageDescriptor message, Dictionary<string, MessageDescriptor> messages)
    {
        if (message.IsMapEntry)
        {
            return;
        }
        messages.Add(message.FullName, message);
        foreach (var nested in message.NestedTypes)
        {
            AddWithNested(nested, messages);
        }
    }

    private static Dictionary<string, int> ReadIds(string protoFolder)
    {
        var ids = new Dictionary<string, int>();
        foreach (var name in SchemaCompiler.SchemaNames)
        {
            foreach (Match match in IdComment().Matches(File.ReadAllText(Path.Combine(protoFolder, name + ".proto"))))
            {
                ids.Add(match.Groups[2].Value, int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        return ids;
    }

    // "// id 1001", any further comment lines, then the message it belongs to.
    [GeneratedRegex(@"^// id (\d+)\n(?://.*\n)*message (\w+)", RegexOptions.Multiline)]
    private static partial Regex IdComment();
}
