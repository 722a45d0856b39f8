/*
 * Builds protobuf descriptors in C# and serializes them to the bytes that pb.load reads, so tests
 * can define schemas without fixture files. Field results go into Message, messages into File, and
 * files into Set, which produces the byte array. Nothing is validated on the way, and callers may
 * still change the returned objects, for example to add oneof declarations or nested types, until
 * Set serializes them. Options uses these steps to build the schema shared by the option and
 * schema tests.
 */
using Google.Protobuf;
using Google.Protobuf.Reflection;
using Label = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Label;
using Type = Google.Protobuf.Reflection.FieldDescriptorProto.Types.Type;

namespace Engine.Lua.Tests.Modules;

/// <summary>Small descriptor sets for the pb tests, written as a schema compiler in a script would write them.</summary>
internal static class PbSchemas
{
    /// <summary>
    /// Arguments left null are not set on the descriptor, so they are missing from the serialized
    /// bytes instead of appearing as empty values.
    /// </summary>
    public static FieldDescriptorProto Field(string name, int number, Type type, Label label = Label.Optional, string? typeName = null,
                                             int? oneof = null, string? defaultValue = null, bool? packed = null, string? extendee = null)
    {
        var field = new FieldDescriptorProto { Name = name, Number = number, Type = type, Label = label };
        if (extendee is not null)
        {
            field.Extendee = extendee;
        }
        if (typeName is not null)
        {
            field.TypeName = typeName;
        }
        // The number is an index into the message's OneofDecl list, which the caller must fill.
        // Index 0 is valid, so null and not 0 means outside a oneof.
        if (oneof is not null)
        {
            field.OneofIndex = oneof.Value;
        }
        // Descriptors hold defaults as text: "7" for an int32, the value's name for an enum.
        if (defaultValue is not null)
        {
            field.DefaultValue = defaultValue;
        }
        // Options is created only on request, which keeps an unstated packed option distinct from
        // an explicit false.
        if (packed is not null)
        {
            field.Options = new FieldOptions { Packed = packed.Value };
        }
        return field;
    }

    public static DescriptorProto Message(string name, params FieldDescriptorProto[] fields)
    {
        var message = new DescriptorProto { Name = name };
        message.Field.AddRange(fields);
        return message;
    }

    /// <summary>
    /// The package is always t, so type references must be written in full, as in ".t.Inner".
    /// </summary>
    public static FileDescriptorProto File(string name, string syntax, params DescriptorProto[] messages)
    {
        var file = new FileDescriptorProto { Name = name, Package = "t" };
        // An absent syntax means proto2 in a descriptor, so any argument other than "proto3" gives
        // a proto2 file.
        if (syntax == "proto3")
        {
            file.Syntax = syntax;
        }
        file.MessageType.AddRange(messages);
        return file;
    }

    public static byte[] Set(params FileDescriptorProto[] files)
    {
        var set = new FileDescriptorSet();
        set.File.AddRange(files);
        return set.ToByteArray();
    }

    /// <summary>
    /// t.P2 (proto2): int32 a = 1 [default 7], repeated int32 list = 2, t.Inner inner = 3, string s = 4 [default "hi"],
    /// int64 big = 5, oneof pick { int32 num = 6; string text = 7 }, t.Kind kind = 8 [default SECOND];
    /// t.P3 (proto3): the same fields with no defaults, int64 big and sint64 neg = 9.
    /// </summary>
    public static byte[] Options()
    {
        // FIRST is number 0, which makes it the value an absent kind takes in t.P3.
        var kind = new EnumDescriptorProto { Name = "Kind" };
        kind.Value.Add(new EnumValueDescriptorProto { Name = "FIRST", Number = 0 });
        kind.Value.Add(new EnumValueDescriptorProto { Name = "SECOND", Number = 1 });
        var inner = Message("Inner", Field("x", 1, Type.Int32));
        var p2 = Message("P2",
            Field("a", 1, Type.Int32, defaultValue: "7"),
            Field("list", 2, Type.Int32, Label.Repeated),
            Field("inner", 3, Type.Message, typeName: ".t.Inner"),
            Field("s", 4, Type.String, defaultValue: "hi"),
            Field("big", 5, Type.Int64),
            Field("num", 6, Type.Int32, oneof: 0),
            Field("text", 7, Type.String, oneof: 0),
            Field("kind", 8, Type.Enum, typeName: ".t.Kind", defaultValue: "SECOND"));
        // This is the entry at index 0 that num and text point to with oneof: 0.
        p2.OneofDecl.Add(new OneofDescriptorProto { Name = "pick" });
        // ubig, an unsigned 64-bit field with number 10, exists here and not in P2.
        var p3 = Message("P3",
            Field("a", 1, Type.Int32),
            Field("list", 2, Type.Int32, Label.Repeated),
            Field("inner", 3, Type.Message, typeName: ".t.Inner"),
            Field("s", 4, Type.String),
            Field("big", 5, Type.Int64),
            Field("num", 6, Type.Int32, oneof: 0),
            Field("text", 7, Type.String, oneof: 0),
            Field("kind", 8, Type.Enum, typeName: ".t.Kind"),
            Field("neg", 9, Type.Sint64),
            Field("ubig", 10, Type.Uint64));
        p3.OneofDecl.Add(new OneofDescriptorProto { Name = "pick" });
        // Inner and Kind live in the proto2 file, so t.Inner follows proto2 rules for absent
        // fields even when it sits inside t.P3.
        var f2 = File("p2.proto", "proto2", inner, p2);
        f2.EnumType.Add(kind);
        var f3 = File("p3.proto", "proto3", p3);
        // P3 uses t.Inner and t.Kind, so its file lists p2.proto as a dependency, and Set puts
        // that file first.
        f3.Dependency.Add("p2.proto");
        return Set(f2, f3);
    }
}
