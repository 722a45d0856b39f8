/*
 * Checks the bridge's C# side: which handler gets a received message, how hex text becomes bytes,
 * and which types and members scripts can see. Messages are handed straight to Receive, so neither
 * a socket nor the pump takes part. The visibility test compares a text description of the script
 * types with expected and forbidden names.
 */
using Engine.Lua;
using network.protobuf;

namespace Shell.Tests.network;

public sealed class LuaProtobufBridgeTests : NetworkTestBase
{
    [Fact]
    public void Only_the_last_registered_handler_receives_and_none_drops_silently()
    {
        var first = new List<uint>();
        LuaProtobufBridge.ListenReceive((id, _) => first.Add(id));
        LuaProtobufBridge.ListenReceive((id, data) => Received.Add((id, data!)));

        LuaProtobufBridge.Receive(new NetworkMessage(1001, []));
        // Registering null removes the handler; the message that follows must vanish without an
        // exception or a log entry.
        LuaProtobufBridge.ListenReceive(null);
        LuaProtobufBridge.Receive(new NetworkMessage(1002, [1]));

        Assert.Empty(first);
        AssertMessage(1001, [], Assert.Single(Received));
        Assert.Empty(T.Console.Entries);
    }

    /// <summary>
    /// Separators are dropped before digits are paired, and upper and lower case may mix. Text made
    /// only of separators gives an empty array, just like empty text.
    /// </summary>
    [Theory]
    [InlineData("0a:FF", new byte[] { 10, 255 })]
    [InlineData(":", new byte[0])]
    [InlineData("", new byte[0])]
    [InlineData("de ad-BE_ef", new byte[] { 0xDE, 0xAD, 0xBE, 0xEF })]
    public void ParseHexToBytes_reads_pairs_of_digits_and_skips_separators(string hex, byte[] expected) =>
        Assert.Equal(expected, LuaProtobufBridge.ParseHexToBytes(hex));

    [Fact]
    public void ParseHexToBytes_and_HexVal_refuse_odd_counts_and_non_digits()
    {
        Assert.Equal("十六进制字符数量为奇数: 3", Assert.Throws<ArgumentException>(() => LuaProtobufBridge.ParseHexToBytes("abc")).Message);
        Assert.Equal("非法十六进制字符: g", Assert.Throws<ArgumentException>(() => LuaProtobufBridge.HexVal('g')).Message);
        // The colon directly follows '9' and 'g' directly follows 'f' in the character table, so
        // both test the upper edge of a range.
        Assert.Equal([true, true, true, false, false], "9aF:g".Select(LuaProtobufBridge.IsHexChar));
    }

    [Fact]
    public void The_scripts_reach_the_client_the_message_and_the_bridge_but_not_the_cipher()
    {
        var surface = ScriptSurface.Describe(ShellScriptTypes.Create());

        // The trailing line breaks make an entry match up to its end, so a changed return type is
        // noticed. The ListenReceive entry stops at the bracket and leaves its parameter open.
        foreach (var line in new[]
                 {
                     "class network.protobuf.ClientNetwork\n", "  static property Instance : network.protobuf.ClientNetwork { get; }\n",
                     "  method Connect(string fullIP) : void\n", "  method IsConnected() : bool\n",
                     "  method Send(network.protobuf.NetworkMessage msg) : void\n", "  method Update() : void\n",
                     "  method CloseSocket() : void\n", "struct network.protobuf.NetworkMessage\n",
                     "class LuaProtobufBridge\n", "  static method ListenReceive(",
                 })
        {
            Assert.Contains(line, surface);
        }
        // The names are searched for in the whole description, so they may appear neither as a
        // type nor as a member or parameter type.
        foreach (var hidden in new[] { "AESCryption", "ParseHexToBytes", "EnqueueReceived", "OnBinary", "ResetForTests" })
        {
            Assert.DoesNotContain(hidden, surface);
        }
    }
}
