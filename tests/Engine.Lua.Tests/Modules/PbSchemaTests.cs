using Engine.Core;
using Google.Protobuf;
using Google.Protobuf.Reflection;
using static Engine.Lua.Tests.Modules.PbSchemas;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Lua.Tests.Modules;

/// <summary>pb's schemas as scripts load them: through the loader, built in Lua as descriptor tables, merged, cleared.</summary>
public sealed class PbSchemaTests : IDisposable
{
    private readonly LuaVm _vm = LuaTestVm.Create();

    public PbSchemaTests()
    {
        _vm.SetGlobal("all_pd", System.IO.File.ReadAllBytes(LuaTestVm.FixturePath("all.pd")));
        _vm.SetGlobal("options_pd", Options());
        _vm.DoString("pb = require 'pb'");
    }

    public void Dispose() => _vm.Dispose();

    [Fact]
    public void LoadReturnsTheBytesRead()
    {
        var result = _vm.DoString("local ok, n = pb.load(all_pd) return ok, n == #all_pd");
        Assert.Equal(new object?[] { true, true }, result);
    }

    [Fact]
    public void FilesAreReadThroughTheHostsLoaderOnly()
    {
        var asked = new List<string>();
        var pd = System.IO.File.ReadAllBytes(LuaTestVm.FixturePath("all.pd"));
        _vm.SetLoader(name =>
        {
            asked.Add(name);
            return name == "proto/all.pd" ? pd : null;
        });
        var sink = new CapturingConsoleSink();
        EngineConsole.AddSink(sink);
        object?[] result;
        try
        {
            result = _vm.DoString(@"
                local ok, n = pb.loadfile('proto/all.pd')
                local missing, why = pb.loadfile('proto/none.pd')
                local bytes = pb.io.read('proto/all.pd')
                local no, text = pb.io.read('/etc/passwd')
                local dumped, e = pcall(pb.io.dump, '/tmp/x.pd', 'data')
                local no_stdin = pcall(pb.io.read)
                pb.io.write('to ', 'console')
                return ok, n, missing, why, bytes == all_pd, no, text, dumped, e, no_stdin, (pb.type('game.Player'))");
        }
        finally
        {
            EngineConsole.RemoveSink(sink);
        }
        Assert.Equal(new object?[] { true, (long)pd.Length, null, "pb.loadfile: no file 'proto/none.pd'", true, null,
            "pb.io.read: no file '/etc/passwd'", false }, result[..8]);
        Assert.Contains("scripts may not write files", (string)result[8]!);
        Assert.Equal(new object?[] { false, ".game.Player" }, result[9..]);
        Assert.Equal(new[] { "proto/all.pd", "proto/none.pd", "proto/all.pd", "/etc/passwd" }, asked);
        Assert.Contains(sink.Entries, e => e.Message == "to console");
    }

    // What a script-side schema compiler does: the schema as a FileDescriptorSet table, encoded with descriptor.proto's own types.
    [Fact]
    public void ASchemaBuiltInLuaAsADescriptorTableLoadsAndWorks()
    {
        var descriptorSet = new FileDescriptorSet();
        descriptorSet.File.Add(DescriptorReflection.Descriptor.ToProto());
        _vm.SetGlobal("descriptor_pd", descriptorSet.ToByteArray());
        var result = _vm.DoString(@"
            assert(pb.load(descriptor_pd))
            local set = { file = { {
              name = 'hero.proto', package = 'dyn', syntax = 'proto3', dependency = {},
              enum_type = { { name = 'Kind', value = { { name = 'WARRIOR', number = 0 }, { name = 'MAGE', number = 1 } } } },
              message_type = {
                { name = 'Hero', field = {
                  { name = 'id', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_INT64' },
                  { name = 'name', number = 2, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING' },
                  { name = 'skills', number = 3, label = 'LABEL_REPEATED', type = 'TYPE_INT32' },
                  { name = 'kind', number = 4, label = 'LABEL_OPTIONAL', type = 'TYPE_ENUM', type_name = '.dyn.Kind' },
                  { name = 'pet', number = 5, label = 'LABEL_OPTIONAL', type = 'TYPE_MESSAGE', type_name = '.dyn.Pet' },
                } },
                { name = 'Pet', field = { { name = 'name', number = 1, label = 'LABEL_OPTIONAL', type = 'TYPE_STRING' } } },
              },
            } } }
            local bytes = pb.encode('.google.protobuf.FileDescriptorSet', set)
            local ok, n = pb.load(bytes)
            local hero = pb.encode('dyn.Hero', { id = 9007199254740993, name = 'Ann', skills = { 1, 2 }, kind = 'MAGE', pet = { name = 'Rex' } })
            local back = pb.decode('dyn.Hero', hero)
            local again = pb.decode('.google.protobuf.FileDescriptorSet', bytes)
            return ok, n == #bytes, back.id, back.name, back.skills[2], back.kind, back.pet.name, pb.tohex(hero),
                   again.file[1].message_type[1].field[4].type_name");
        Assert.Equal(new object?[]
        {
            true, true, 9007199254740993L, "Ann", 2L, "MAGE", "Rex",
            "08 81 80 80 80 80 80 80 10 12 03 41 6E 6E 1A 02 01 02 20 01 2A 05 0A 03 52 65 78", ".dyn.Kind",
        }, result);
    }

    [Fact]
    public void DecodeSetsTheOneofNameAndSkipsMismatchedWireTypes()
    {
        // Field 1 (int32) arrives length-delimited and field 4 (string) as a varint: both skipped; num = 5 is read.
        _vm.SetGlobal("odd", new byte[] { 0x0A, 0x01, 0x41, 0x20, 0x07, 0x30, 0x05 });
        var result = _vm.DoString(@"
            assert(pb.load(options_pd))
            local a = pb.decode('t.P3', pb.encode('t.P3', { text = 'x' }))
            local b = pb.decode('t.P3', odd)
            return a.pick, a.text, b.pick, b.num, b.a, b.s");
        Assert.Equal(new object?[] { "text", "x", "num", 5L, 0L, "" }, result);
    }

    [Fact]
    public void AbsentListsOfProto2MessagesAreNilUnlessAsked()
    {
        var result = _vm.DoString(@"
            assert(pb.load(options_pd))
            local p2, p3 = pb.decode('t.P2', ''), pb.decode('t.P3', '')
            pb.option('decode_default_array')
            local p2d = pb.decode('t.P2', '')
            pb.option('no_decode_default_array')
            return p2.list, type(p3.list), type(p2d.list), #p2d.list, pb.decode('t.P2', '').list");
        Assert.Equal(new object?[] { null, "table", "table", 0L, null }, result);
    }

    [Fact]
    public void ClearOfOneTypeKeepsTheOthersAndReflectionOfUnknownTypesIsEmpty()
    {
        var result = _vm.DoString(@"
            assert(pb.load(all_pd))
            pb.clear('game.Legacy')
            local names = {}
            for name in pb.types() do names[#names + 1] = name end
            local values = {}
            for name, number in pb.fields('game.Rarity') do values[#values + 1] = name .. '=' .. number end
            local n = 0
            for _ in pb.fields('game.Nope') do n = n + 1 end
            return pb.type('game.Legacy'), pb.field('game.Legacy', 'a'), pb.field('game.Nope', 'x'), select('#', pb.field('game.Player', 'nope')),
                   (pb.field('game.Player', 'id')), table.concat(names, ','), table.concat(values, ','), n,
                   #pb.encode('game.Player', { items = { { rarity = 'EPIC' } } })");
        Assert.Equal(new object?[]
        {
            null, null, null, 0L, "id",
            ".game.Player,.game.Player.CountersEntry,.game.Player.Item,.game.Player.SlotsEntry,.game.Player.State,.game.Rarity,.game.Vec",
            "COMMON=0,RARE=1,EPIC=2", 0L, 4L,
        }, result);
    }

    [Fact]
    public void ASecondFileUnderTheSameNameKeepsTheTypesOfBoth()
    {
        _vm.SetGlobal("first", Set(File("same.proto", "proto3", Message("A", Field("x", 1, Type.Int32)), Message("B", Field("y", 1, Type.Int32)))));
        _vm.SetGlobal("second", Set(File("same.proto", "proto3", Message("C", Field("z", 1, Type.Int32)), Message("B", Field("w", 2, Type.String)))));
        var result = _vm.DoString(@"
            assert(pb.load(first))
            assert(pb.load(second))
            return pb.type('t.A'), pb.type('t.C'), (pb.field('t.B', 'w')), pb.field('t.B', 'y'), pb.decode('t.A', pb.encode('t.A', { x = 3 })).x");
        Assert.Equal(new object?[] { ".t.A", ".t.C", "w", null, 3L }, result);
    }

    [Fact]
    public void SchemasTheStandardModuleAcceptsLoadToo()
    {
        // A map field marked packed (a script-side compiler keeps the option); an extension whose extendee comes later
        // in its file; and a file that uses a type of another file without listing it as a dependency.
        var entry = Message("TagsEntry", Field("key", 1, Type.String), Field("value", 2, Type.Int32));
        entry.Options = new MessageOptions { MapEntry = true };
        var holder = Message("Holder", Field("tags", 1, Type.Message, Label.Repeated, ".t.Holder.TagsEntry", packed: true),
            Field("base", 2, Type.Message, typeName: ".t.Base"));
        holder.NestedType.Add(entry);
        var extensions = File("ext.proto", "proto2");
        extensions.Extension.Add(Field("bonus", 100, Type.Int32, extendee: ".t.Base"));
        extensions.MessageType.Add(Message("Base", Field("id", 1, Type.Int32)));
        extensions.MessageType[0].ExtensionRange.Add(new DescriptorProto.Types.ExtensionRange { Start = 100, End = 200 });
        _vm.SetGlobal("holder_pd", Set(File("holder.proto", "proto3", holder)));
        _vm.SetGlobal("ext_pd", Set(extensions));
        var result = _vm.DoString(@"
            local ok, n, e = pb.load(holder_pd) assert(ok, e)
            local before = pb.type('t.Holder')
            assert(pb.load(ext_pd))
            local h = pb.decode('t.Holder', pb.encode('t.Holder', { tags = { a = 1, b = 2 }, base = { id = 1, bonus = 9 } }))
            return before, h.tags.a + h.tags.b, h.base.bonus, (pb.field('t.Base', 'bonus'))");
        Assert.Equal(new object?[] { null, 3L, 9L, "bonus" }, result);
    }
}
