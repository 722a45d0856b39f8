/*
 * Uses the network bridge as Lua scripts do, with a real script host running the code. The entry
 * script is opened and the host initialized first, because LuaEnv is needed to run the test's Lua
 * text. One test feeds frames to the client and reads back what a Lua handler stored; the other
 * sends from Lua without a socket.
 */
using network.protobuf;
using Shell.Tests.Scripting;

namespace Shell.Tests.network;

/// <summary>The bridge from the scripts' side, in the real script host.</summary>
public sealed class LuaProtobufBridgeScriptTests : ScriptHostFixture
{
    public LuaProtobufBridgeScriptTests()
    {
        // The client and the bridge are shared statics, and this fixture is not the network one,
        // so a handler or key left by another test is cleared here.
        ClientNetwork.ResetForTests();
        LuaProtobufBridge.ResetForTests();
    }

    [Fact]
    public void A_lua_handler_registered_with_ListenReceive_gets_the_id_and_the_payload_from_the_pump()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();
        var frames = new GameFrames();
        // "got" is a Lua global so that the later DoString, a separate chunk, can still read it.
        host.LuaEnv!.DoString(
            "got = {}\n" +
            "CS.LuaProtobufBridge.ListenReceive(function(id, data) got[#got + 1] = { id = id, data = data } end)\n" +
            "local net = CS.network.protobuf.ClientNetwork.Instance\n" +
            "net.onHandshakeReady = function() got.ready = net:IsConnected() end");

        var client = ClientNetwork.Instance;
        // No test configuration is installed here, so the key frame must use the mask of the
        // current one.
        client.EnqueueReceived(frames.KeyFrame(BuildConfig.Current.KeyMaskByte));
        client.EnqueueReceived(frames.Encrypt(1035, [0x08, 0x96, 0x01, 0x00]));
        client.EnqueueReceived(frames.Encrypt(4294967295, []));
        client.Update();
        client.Update();

        var got = host.LuaEnv.DoString(
            "return #got, got.ready, got[1].id, math.type(got[1].id), #got[1].data, got[1].data:byte(3), got[2].id, #got[2].data");
        // Lua counts from 1, so byte(3) is 0x01. Length 4 shows that the trailing zero byte
        // survived, and 4294967295 that the id reached Lua as an unsigned integer. "ready" is
        // false because no socket was ever opened.
        Assert.Equal(new object?[] { 2L, false, 1035L, "integer", 4L, 1L, 4294967295L, 0L }, got);
        Assert.Empty(T.Console.Errors);
    }

    [Fact]
    public void The_scripts_send_a_lua_string_payload_through_Send_and_its_failure_is_only_logged()
    {
        Open(Files(EntryScript()));
        var host = LuaSvrManagerNew.Instance!;
        host.initialize();

        // After C# unescaping, Lua sees three byte escapes, the first of them zero, so the payload
        // is binary and not text.
        host.LuaEnv!.DoString("CS.LuaProtobufBridge.Send(2, '\\0\\1\\2')");

        // No socket yet: the client logs its failure and the script goes on.
        Assert.Single(T.Console.Errors, e => e.Message.StartsWith("发送失败: ", StringComparison.Ordinal));
    }
}
