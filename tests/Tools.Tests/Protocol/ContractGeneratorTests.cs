/*
 * Drives ContractGenerator from .proto text to C# contract classes and a Lua id table, then proves
 * the output by using it. The main test adds a message to copied sources, compiles the result in
 * memory with Compile, sends an instance through the serializer by reflection, and loads the Lua
 * table into a VM. Other tests cover refused sources, agreement with the checked-in table and
 * repeated writes. What the tests write goes under _folder, which the constructor creates and
 * Dispose deletes; the shipped sources are only read.
 */
extern alias protogen;

using System.Reflection;
using System.Runtime.Loader;
using Engine.Assets;
using Engine.Lua;
using Google.Protobuf.Reflection;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using ProtoBuf;
using protogen::ProtoGen;

namespace Tools.Tests.Protocol;

/// <summary>
/// The contract generator on .proto files of its own: a message added to a copy of the shipped sources comes out as a
/// contract class that compiles with the catalogue and travels by its id, with its id in ProtoID, in the scripts'
/// table and in the scripts' descriptor sets; sources the classes cannot state are refused by name; and the checked-in scripts' table is what the
/// generator writes for the shipped sources.
/// </summary>
public sealed class ContractGeneratorTests : IDisposable
{
    /// <summary>
    /// The id is taken from the "// id" comment, and the second comment line becomes the class's
    /// documentation. The text opens with a line break, which keeps it apart from the last line of
    /// sc.proto. attr_sign is not declared here, so it has to resolve among the shipped schemas.
    /// </summary>
    private const string AddedMessage = """

        // id 1099
        // A message added for the test: <one> of each shape.
        message sc_added_probe {
          message entry {
            string label = 1;
          }

          sint32 delta = 1;
          repeated int64 ids = 2;
          string name = 3;
          map<int32, entry> entries = 4;
          attr_sign sign = 5;
          bytes raw = 6;
        }
        """;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "protogen-test-" + Guid.NewGuid().ToString("N"));

    public ContractGeneratorTests() => Directory.CreateDirectory(_folder);

    private static string ShippedFolder => Path.Combine(EditorSimulateBuild.FindContentRoot()!, "Assets", "RawProto");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_message_added_to_a_proto_file_gives_its_class_its_id_and_the_scripts_id()
    {
        // A content folder of its own, so the descriptor sets can be written beside the sources as the build does.
        var sources = Path.Combine(_folder, "Assets", "RawProto");
        // The shipped files are copied because the test both appends to sc.proto and later writes
        // .pd files next to the sources.
        Directory.CreateDirectory(sources);
        foreach (var file in Directory.GetFiles(ShippedFolder, "*.proto"))
        {
            File.Copy(file, Path.Combine(sources, Path.GetFileName(file)));
        }
        File.AppendAllText(Path.Combine(sources, "sc.proto"), AddedMessage);

        var (csharp, lua) = ContractGenerator.Generate(sources, protocPath: null);

        Assert.Contains("sc/sc_added_probe.cs", csharp.Keys);
        // The compiled types are unknown to the test at build time, so everything below reaches
        // them by name through reflection.
        var assembly = Compile(csharp);
        var ids = assembly.GetType("ProtoID")!;
        Assert.Equal(1099, (int)Enum.Parse(ids, "sc_added_probe"));
        // The shipped ids stay as they were.
        Assert.Equal((int)ProtoID.sc_system_pay_type, (int)Enum.Parse(ids, nameof(ProtoID.sc_system_pay_type)));

        var type = assembly.GetType("network.sc_added_probe")!;
        Assert.NotNull(type.GetCustomAttribute<ProtoContractAttribute>());
        // A string field starts as "" and not null, as proto3 has no unset string.
        Assert.Equal("", type.GetProperty("name")!.GetValue(Activator.CreateInstance(type)));
        Assert.Equal(typeof(long[]), type.GetProperty("ids")!.PropertyType);
        Assert.True(type.GetProperty("ids")!.GetCustomAttribute<ProtoMemberAttribute>()!.IsPacked);
        // sint32 is the ZigZag type on the wire: -3 travels as 5. Without this format on the
        // attribute, other protobuf readers would decode a different number.
        Assert.Equal(DataFormat.ZigZag, type.GetProperty("delta")!.GetCustomAttribute<ProtoMemberAttribute>()!.DataFormat);
        // The angle brackets must be escaped, since the comment ends up in XML documentation.
        Assert.Contains("A message added for the test: &lt;one&gt; of each shape.", csharp["sc/sc_added_probe.cs"]);

        // Through the generated catalogue by id, the way the dev game server writes a reply.
        var message = Activator.CreateInstance(type)!;
        type.GetProperty("delta")!.SetValue(message, -3);
        // 1L << 40 is 1099511627776, too large for 32 bits, so a field narrowed to int could not
        // bring it back.
        type.GetProperty("ids")!.SetValue(message, new long[] { 1L << 40, 7 });
        type.GetProperty("name")!.SetValue(message, "探针");
        var serializer = assembly.GetType("ProtoSerializer")!;
        // Boxed as the generated enum type, because both the reflected calls and the dictionary
        // lookup below would reject or miss a plain int.
        var id = Enum.ToObject(ids, 1099);
        var stream = new MemoryStream();
        serializer.GetMethod("Serialize")!.Invoke(null, [id, stream, message]);
        // The write leaves the position at the end; without the rewind the parser would see an
        // empty message.
        stream.Position = 0;
        var back = serializer.GetMethod("ParseFrom")!.Invoke(null, [id, stream])!;
        Assert.Equal(-3, type.GetProperty("delta")!.GetValue(back));
        Assert.Equal(new long[] { 1L << 40, 7 }, type.GetProperty("ids")!.GetValue(back));
        Assert.Equal("探针", type.GetProperty("name")!.GetValue(back));
        var names = (System.Collections.IDictionary)assembly.GetType("ProtoIdNames")!.GetField("protoIdNames")!.GetValue(null)!;
        // The leading space is part of the stored name.
        Assert.Equal(" network.sc_added_probe", names[id]);

        using var vm = new LuaVm();
        // The generated script must return exactly one value, its id table, which then becomes a
        // global for the lookups. Lua integers arrive as long, hence 1099L.
        var table = vm.DoString(lua + "\n", "ProtoIds.lua");
        Assert.Single(table);
        vm.SetGlobal("ids", table[0]);
        Assert.Equal(1099L, vm.DoString("return ids.sc_added_probe")[0]);
        Assert.Equal(1L, vm.DoString("return ids.cs_ping")[0]);

        // The scripts' schemas: sc.pd beside the sources now holds the message; a second write changes nothing.
        Assert.Equal(3, SchemaSets.WriteBeside(sources, protocPath: null, new List<string>()));
        // Read back with Google's own descriptor parser, so the check does not depend on the
        // generator's view of the file.
        var set = FileDescriptorSet.Parser.ParseFrom(File.ReadAllBytes(Path.Combine(sources, "sc.pd")));
        Assert.Contains(set.File.Single(f => f.Name == "sc.proto").MessageType, m => m.Name == "sc_added_probe");
        Assert.Equal(0, SchemaSets.WriteBeside(sources, protocPath: null, new List<string>()));
        // _folder itself holds no .proto files, only the Assets tree above them, and that is
        // refused rather than counted as zero changes.
        Assert.Throws<InvalidDataException>(() => SchemaSets.WriteBeside(_folder, protocPath: null, new List<string>()));
    }

    /// <summary>
    /// Most bodies get past protoc and are refused by the generator; the last lacks a semicolon and
    /// fails in protoc itself. 4294967295 fits an unsigned 32-bit number but exceeds 2147483647,
    /// the top of the accepted range. A proto3 optional field is represented in descriptors as a
    /// one-member oneof, yet it must be reported as an optional field.
    /// </summary>
    [Theory]
    [InlineData("proto2", "message a_b { optional int32 x = 1; }", "only proto3 files")]
    [InlineData("proto3", "// id 7\nmessage a_b {}\n// id 7\nmessage c_d {}", "the id 7 is given to more than one message: a_b, c_d")]
    [InlineData("proto3", "message a_b {\n  // id 3\n  message inner {}\n}", "a nested record travels inside its message and has no id")]
    [InlineData("proto3", "enum colour { RED = 0; }", "enums are not part of the contracts")]
    [InlineData("proto3", "message a_b { oneof pick { int32 x = 1; string y = 2; } }", "oneof, enum and extension declarations")]
    [InlineData("proto3", "message a_b { optional int32 x = 1; }", "a_b.x: optional fields")]
    [InlineData("proto3", "// id 4294967295\nmessage a_b {}", "is not a number from 0 to 2147483647")]
    [InlineData("proto3", "message a_b { int32 x = 1 }", "protoc failed")]
    public void Sources_the_classes_cannot_state_are_refused_by_name(string syntax, string body, string expected)
    {
        File.WriteAllText(Path.Combine(_folder, "t.proto"), $"syntax = \"{syntax}\";\npackage network;\n{body}\n");

        var e = Assert.Throws<InvalidDataException>(() => ContractGenerator.Generate(_folder, protocPath: null));

        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void The_checked_in_scripts_id_table_is_what_the_generator_writes()
    {
        var (_, lua) = ContractGenerator.Generate(ShippedFolder, protocPath: null);
        var checkedIn = Path.Combine(EditorSimulateBuild.FindContentRoot()!, "Assets", "luaScripts", "net", "ProtoIds.lua");

        // The comparison is on the exact text, so a difference in spacing or line endings fails
        // too.
        Assert.Equal(lua, File.ReadAllText(checkedIn));
    }

    [Fact]
    public void Writing_again_changes_nothing_and_removes_classes_no_longer_generated()
    {
        var (csharp, lua) = ContractGenerator.Generate(ShippedFolder, protocPath: null);
        var output = Path.Combine(_folder, "out");
        // Placed in the sc subfolder, where generated classes go, so the clean-up has to look
        // below the output root.
        var stale = Path.Combine(output, "sc", "sc_removed.cs");
        Directory.CreateDirectory(Path.GetDirectoryName(stale)!);
        File.WriteAllText(stale, "// a message deleted from the .proto");

        // The return value counts changes. Besides the generated C# files, this setup leaves two:
        // the new ids.lua and the removal of the stale class. The repeat call below must therefore
        // give 0.
        Assert.Equal(csharp.Count + 2, ContractGenerator.WriteAll(csharp, lua, output, Path.Combine(_folder, "ids.lua")));
        Assert.False(File.Exists(stale));
        Assert.Equal(0, ContractGenerator.WriteAll(csharp, lua, output, Path.Combine(_folder, "ids.lua")));
    }

    // The generated files with the catalogue's hand-written part, compiled as the shell's build compiles them.
    private static Assembly Compile(IReadOnlyDictionary<string, string> generated)
    {
        // The serializer and the id-name catalogue are not generated; they are read from the
        // source tree next to the content folder.
        var protocol = Path.Combine(EditorSimulateBuild.FindContentRoot()!, "..", "src", "Shell", "network", "protocol");
        // The appended line is parsed as a source of its own and supplies, as global usings, the
        // namespaces the other files rely on.
        var sources = generated.Values
            .Concat(new[] { "ProtoSerializer.cs", "ProtoIdNames.cs" }.Select(f => File.ReadAllText(Path.Combine(protocol, f))))
            .Append("global using System; global using System.Collections.Generic; global using System.IO; global using System.Linq;")
            .Select(text => CSharpSyntaxTree.ParseText(text, new CSharpParseOptions(LanguageVersion.Latest)));
        // The runtime publishes its assembly paths as one separator-joined string. The protobuf
        // assemblies may already be in it, so duplicates are dropped before references are made.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Append(typeof(Serializer).Assembly.Location)
            .Append(typeof(ProtoContractAttribute).Assembly.Location)
            .Distinct()
            .Select(path => MetadataReference.CreateFromFile(path));
        var compilation = CSharpCompilation.Create("GeneratedContracts", sources, references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var image = new MemoryStream();
        var result = compilation.Emit(image);
        // Only errors fail the compilation, and they become the assert's message; warnings pass
        // unnoticed.
        Assert.True(result.Success, string.Join("\n", result.Diagnostics.Where(d => d.Severity == DiagnosticSeverity.Error)));
        image.Position = 0;
        // A context of its own keeps the generated types apart from the contracts the tests
        // already reference under the same names. The protobuf assembly is still resolved from the
        // default context, which is why the attribute lookups by type in the main test find their
        // attributes.
        return new AssemblyLoadContext("generated-contracts", isCollectible: true).LoadFromStream(image);
    }
}
