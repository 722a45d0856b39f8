/*
 * Checks ProtoSerializer for each catalogued id and protobuf-net directly for each contract class,
 * including those without an id. MessageSamples supplies the class list, the filled messages and
 * the comparison, so the theories grow with the catalogue. The remaining tests fix the edges:
 * unknown ids, a message of the wrong class, null, and an empty payload. Write goes through the id
 * lookup, while WriteContract bypasses it.
 */
using network;
using ProtoBuf;

namespace Shell.Tests.network.protocol;

public sealed class ProtoSerializerTests
{
    public static TheoryData<ProtoID> Ids => new(Enum.GetValues<ProtoID>());

    public static TheoryData<string> ContractNames => new(MessageSamples.Contracts.Select(t => t.FullName!));

    [Theory]
    [MemberData(nameof(Ids))]
    public void EveryIdRoundTripsItsMessageWithEveryField(ProtoID id)
    {
        // Using the id as the seed gives each message its own values, and a failure can be
        // repeated from the id alone.
        var message = MessageSamples.Filled(ProtoSerializer.MessageType(id)!, (int)id);
        var written = Write(id, message);

        var read = ProtoSerializer.ParseFrom(id, new MemoryStream(written));

        Assert.NotNull(read);
        MessageSamples.AssertSame(message, read, id.ToString());
        // Comparing the bytes again catches anything that the field comparison does not look at.
        Assert.Equal(written, Write(id, read));
        // Only the messages without fields have an empty payload.
        Assert.Equal(!MessageSamples.Fields(message.GetType()).Any(), written.Length == 0);
    }

    [Theory]
    [MemberData(nameof(ContractNames))]
    public void EveryContractKeepsFieldsItDoesNotDeclareAndWritesThemAgain(string name)
    {
        // Theory data carries the type's name, and Single fails if the name matches no contract or
        // more than one.
        var type = MessageSamples.Contracts.Single(t => t.FullName == name);
        var known = new MemoryStream();
        Serializer.NonGeneric.Serialize(known, MessageSamples.Filled(type, 3));
        // Field 2000 as a string "x" (tag 2000 << 3 | 2 = 16002 as a variable-length integer).
        var unknown = new byte[] { 0x82, 0x7D, 1, (byte)'x' };
        // The extra field goes last because kept fields are written after the declared ones;
        // anywhere else, the bytes would come back in another order. The test relies on no
        // contract declaring field 2000.
        var input = known.ToArray().Concat(unknown).ToArray();

        var read = Serializer.NonGeneric.Deserialize(type, new MemoryStream(input));
        var again = new MemoryStream();
        Serializer.NonGeneric.Serialize(again, read);

        Assert.Equal(input, again.ToArray());
    }

    [Theory]
    [MemberData(nameof(ContractNames))]
    public void EveryContractStartsWithEmptyTextsAndCollectionsAndAbsentRecords(string name)
    {
        var type = MessageSamples.Contracts.Single(t => t.FullName == name);
        var fresh = Activator.CreateInstance(type)!;

        foreach (var (_, property) in MessageSamples.Fields(type))
        {
            var value = property.GetValue(fresh);
            var kind = property.PropertyType;
            // The order of these branches matters: string is a reference type, so without its own
            // case it would fall through to the last branch and be expected to be null.
            if (kind == typeof(string))
            {
                Assert.Equal("", value);
            }
            else if (kind.IsGenericType)
            {
                // Lists and maps must exist from construction, so code can add to them without
                // creating them first.
                Assert.Empty((System.Collections.IEnumerable)value!);
            }
            else if (kind.IsValueType)
            {
                // Creating an instance of a value type gives its zero value, boxed for the
                // comparison.
                Assert.Equal(Activator.CreateInstance(kind), value);
            }
            else
            {
                // Packed number arrays, byte fields and records.
                Assert.True(value is null, property.Name + " should start absent");
            }
        }
        // A fresh message has nothing to write, so its payload has no bytes.
        Assert.Empty(WriteContract(fresh));
    }

    /// <summary>
    /// The ids sit just outside the two runs: 0 and 30 around 1 to 29, 999 and 1039 around 1000 to
    /// 1038, plus a negative one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(999)]
    [InlineData(1039)]
    [InlineData(-1)]
    public void AnIdOutsideTheCatalogueReadsAsNoneAndWritesNothing(int id)
    {
        // These bytes are a valid sc_pong with time 5, so a null result comes from the id and not
        // from the payload.
        var input = new MemoryStream(new byte[] { 8, 5 });
        var output = new MemoryStream();

        Assert.Null(ProtoSerializer.ParseFrom((ProtoID)id, input));
        ProtoSerializer.Serialize((ProtoID)id, output, new sc_pong { time = 5 });

        Assert.Equal(0, output.Length);
        Assert.Null(ProtoSerializer.MessageType((ProtoID)id));
    }

    [Fact]
    public void AMessageOfAnotherClassIsAnInvalidCast()
    {
        var output = new MemoryStream();

        Assert.Throws<InvalidCastException>(() => ProtoSerializer.Serialize(ProtoID.sc_pong, output, new sc_login_token { token = "t" }));
        // The class is checked before anything is written, so a failed call leaves no partial
        // message in the stream.
        Assert.Equal(0, output.Length);
    }

    [Fact]
    public void NoMessageIsRefusedRatherThanWrittenAsAnEmptyPayload()
    {
        var output = new MemoryStream();

        // An empty payload already means a message at its defaults, so null has to fail or the
        // receiver could not tell the two apart.
        Assert.Throws<ArgumentNullException>(() => ProtoSerializer.Serialize(ProtoID.sc_pong, output, null!));
        Assert.Equal(0, output.Length);
    }

    [Fact]
    public void ADefaultLoginWritesNothingAndReadsBackFromNothing()
    {
        var output = new MemoryStream();
        ProtoSerializer.Serialize(ProtoID.cs_login, output, new cs_login());

        // The literal 2 also pins the number of cs_login.
        var read = Assert.IsType<cs_login>(ProtoSerializer.ParseFrom((ProtoID)2, new MemoryStream()));

        Assert.Equal(0, output.Length);
        Assert.Equal(0u, read.type);
        Assert.All(new[] { read.uid, read.password, read.channel, read.sys_type, read.phone_type, read.oiid, read.ciid, read.param, read.sub_channel }, s => Assert.Equal("", s));
    }

    private static byte[] Write(ProtoID id, object message)
    {
        var stream = new MemoryStream();
        ProtoSerializer.Serialize(id, stream, message);
        return stream.ToArray();
    }

    /// <summary>
    /// Takes no id, so it also works for nested records and other contracts that the catalogue does
    /// not number.
    /// </summary>
    private static byte[] WriteContract(object message)
    {
        var stream = new MemoryStream();
        Serializer.NonGeneric.Serialize(stream, message);
        return stream.ToArray();
    }
}
