/*
 * Runs the app's network client through a whole connection to the development game server:
 * handshake, encrypted ping and pong, and a close started by the server. Received messages arrive
 * through the static LuaProtobufBridge and are collected in a list, so Dispose resets the bridge.
 * Nothing reaches the client unless its Update is called, which StepPumping does on each frame.
 */
using Engine.Testing;
using network;
using network.protobuf;
using ProtoBuf;
using DevGameServer = DevServer.Game.GameServer;

namespace Tools.Tests.GameServer;

/// <summary>The app's network client against the development game server, on the manual frame clock.</summary>
public sealed class ClientNetworkWithGameServerTests : IDisposable
{
    private readonly TestHost _t = new();
    private readonly DevGameServer _server = DevGameServer.Start();
    private readonly ClientNetwork _net = new();
    private readonly List<(uint Id, byte[] Data)> _received = new();

    public ClientNetworkWithGameServerTests() =>
        LuaProtobufBridge.ListenReceive((id, data) => _received.Add((id, data ?? [])));

    public void Dispose()
    {
        _net.CloseSocket();
        LuaProtobufBridge.ResetForTests();
        _server.Dispose();
        _t.Dispose();
    }

    [Fact]
    public void The_client_takes_the_key_frame_exchanges_a_ping_and_pong_and_hears_the_server_close()
    {
        var handshakes = 0;
        var closes = 0;
        // Callbacks are set before Connect so that no event is missed. Counting them shows later
        // that the handshake happened just once.
        _net.onHandshakeReady = () => handshakes++;
        _net.onClose = () => closes++;

        // Step: connect; the pump takes the key frame.
        _net.Connect(_server.Url);
        StepPumping(() => handshakes == 1, "the handshake");
        Assert.True(_net.IsConnected());
        Assert.True(_t.Console.Contains("webSocket连接成功"));
        Assert.True(_t.Console.Contains("首次加密--解密密钥成功"));

        // Step: an encrypted ping comes back as a pong the server decrypted and answered.
        _net.Send(new NetworkMessage((uint)ProtoID.cs_ping, []));
        StepPumping(() => _received.Count > 0, "the pong");
        var (id, data) = Assert.Single(_received);
        Assert.Equal((uint)ProtoID.sc_pong, id);
        Assert.True(Serializer.Deserialize<sc_pong>(new MemoryStream(data)).time > 0);
        Assert.Equal([(uint)ProtoID.cs_ping], Assert.Single(_server.Sessions).ReceivedIds);

        // Step: the server closes; the client hears it.
        _ = _server.Sessions[0].CloseAsync();
        StepPumping(() => closes == 1, "the close callback");
        Assert.False(_net.IsConnected());
        Assert.Equal(1, handshakes);
        // Status 1000 is the normal WebSocket closure, so that one error entry is allowed.
        Assert.DoesNotContain(_t.Console.Entries, e => e.IsError && !e.Message.StartsWith("Closed: StatusCode: 1000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Update runs before the condition is checked, so a message handled in this frame can satisfy
    /// it at once.
    /// </summary>
    private void StepPumping(Func<bool> condition, string what) =>
        _t.StepUntil(() =>
        {
            _net.Update();
            return condition();
        }, what, 3000);
}
