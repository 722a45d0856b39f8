/*
 * Compares two descriptions of one protocol: the compiled .proto schemas from
 * ProtoSchemas.Instance and the protobuf-net classes found by reflection. The first two tests
 * compare the sets of message names and the message ids. The theory then runs once per contract
 * class, pairs schema fields with class members by number, and hands each pair to AssertAgree,
 * which uses ClrType to work out the property type the schema calls for.
 */
using System.Reflection;
using Google.Protobuf.Reflection;
using ProtoBuf;
using ProtoBuf.Meta;
using Xunit.Sdk;

namespace Tools.Tests.Protocol;

/// <summary>The .proto schemas that the scripts use and the protobuf-net contracts of the app state one protocol.</summary>
public sealed class ProtoSchemaAgreementTests
{
    /// <summary>
    /// Keyed by schema name, so both sides can be looked up alike. A nested class reports its
    /// encloser's namespace and is therefore included; two classes with one name would make
    /// ToDictionary throw.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, Type> Contracts = typeof(ProtoID).Assembly.GetTypes()
        .Where(t => t.Namespace == "network" && t.GetCustomAttribute<ProtoContractAttribute>() is not null)
        .ToDictionary(ProtoName);

    public static TheoryData<string> ContractNames => new(Contracts.Keys.Order(StringComparer.Ordinal));

    [Fact]
    public void TheSchemasAndTheClassesHoldTheSameEightyFiveMessages()
    {
        var schemas = ProtoSchemas.Instance.Messages.Keys.Order(StringComparer.Ordinal).ToArray();

        // Nested messages count too. A message added to both sides still fails here until this
        // number is raised.
        Assert.Equal(85, schemas.Length);
        Assert.Equal(schemas, Contracts.Keys.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void TheIdCommentsOfTheSchemasAreTheCatalogueIds()
    {
        // Two enum members sharing a number would print the same name and make ToDictionary throw.
        // Both sides are sorted by id below because the comparison is by sequence.
        var catalogue = Enum.GetValues<ProtoID>().ToDictionary(id => id.ToString(), id => (int)id);

        Assert.Equal(catalogue.OrderBy(p => p.Value), ProtoSchemas.Instance.Ids.OrderBy(p => p.Value));
    }

    [Theory]
    [MemberData(nameof(ContractNames))]
    public void EveryFieldAgreesInNameNumberTypeAndLabel(string name)
    {
        Assert.True(ProtoSchemas.Instance.Messages.TryGetValue(name, out var schema), name + " is not in the schemas");
        var type = Contracts[name];
        var members = RuntimeTypeModel.Default[type].GetFields();
        var fields = schema.Fields.InFieldNumberOrder();

        // This must come before the Zip below, which pairs by position and silently drops any
        // surplus; equal numbers and names here guarantee that the pairs belong together.
        Assert.Equal(fields.Select(f => (f.FieldNumber, f.Name)), members.Select(m => (m.FieldNumber, m.Member.Name)));
        // One property per field and nothing else.
        Assert.Equal(fields.Count, type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Length);
        foreach (var (field, member) in fields.Zip(members))
        {
            AssertAgree(field, member);
        }
    }

    /// <summary>
    /// The map case has to be tested first, because a map field also reports IsRepeated. By
    /// example, map&lt;int32, int64&gt; needs Dictionary&lt;int, long&gt;, repeated int32 needs
    /// int[], and repeated string needs List&lt;string&gt;.
    /// </summary>
    private static void AssertAgree(FieldDescriptor field, ValueMember member)
    {
        var where = field.FullName + ": ";
        // A proto3 optional field sits in a synthetic oneof, so this one check refuses both forms.
        Assert.True(field.ContainingOneof is null, where + "oneof and optional fields have no contract form");
        Assert.True(member.DataFormat == DataFormat.Default, where + "numbers are plain variable-length integers, doubles 64-bit fixed");
        if (field.IsMap)
        {
            // Protobuf models a map as repeated entry messages with the key as field 1 and the
            // value as field 2.
            var key = field.MessageType.FindFieldByNumber(1);
            var value = field.MessageType.FindFieldByNumber(2);
            Assert.True(member.IsMap, where + "protobuf-net does not treat the property as a map");
            Assert.True(member.MapKeyFormat == DataFormat.Default && member.MapValueFormat == DataFormat.Default, where + "map formats");
            Assert.Equal(typeof(Dictionary<,>).MakeGenericType(ClrType(key), ClrType(value)), member.MemberType);
        }
        else if (field.IsRepeated && IsNumber(field))
        {
            // Packed and unpacked runs are different bytes on the wire, so both sides must say
            // packed.
            Assert.True(field.IsPacked, where + "repeated numbers are packed in the schema");
            Assert.True(member.IsPacked, where + "repeated numbers are packed in the class");
            Assert.Equal(ClrType(field).MakeArrayType(), member.MemberType);
        }
        else if (field.IsRepeated)
        {
            Assert.False(member.IsPacked, where + "texts and records are written element by element");
            Assert.Equal(typeof(List<>).MakeGenericType(ClrType(field)), member.MemberType);
        }
        else
        {
            Assert.False(member.IsPacked, where + "a single value is not packed");
            Assert.Equal(ClrType(field), member.MemberType);
        }
    }

    /// <summary>
    /// Defined by exclusion, so bool and enum count as numbers; an enum is then refused by ClrType.
    /// </summary>
    private static bool IsNumber(FieldDescriptor field) =>
        field.FieldType is not (FieldType.String or FieldType.Bytes or FieldType.Message or FieldType.Group);

    /// <summary>
    /// Types not listed, such as float or sint32, throw and fail the test, so a new field type
    /// needs an entry here. Messages resolve through Contracts, which also ties a nested record to
    /// its own class.
    /// </summary>
    private static Type ClrType(FieldDescriptor field) => field.FieldType switch
    {
        FieldType.Int32 => typeof(int),
        FieldType.Int64 => typeof(long),
        FieldType.UInt32 => typeof(uint),
        FieldType.Bool => typeof(bool),
        FieldType.Double => typeof(double),
        FieldType.String => typeof(string),
        FieldType.Bytes => typeof(byte[]),
        FieldType.Message => Contracts.TryGetValue(field.MessageType.FullName, out var record)
            ? record
            : throw new XunitException(field.FullName + ": no class for " + field.MessageType.FullName),
        _ => throw new XunitException(field.FullName + ": " + field.FieldType + " is not a type of the protocol"),
    };

    // network.sc_reward_list+obj is the schema's network.sc_reward_list.obj.
    private static string ProtoName(Type type) => type.FullName!.Replace('+', '.');
}
