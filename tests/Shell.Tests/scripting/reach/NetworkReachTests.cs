using network.protobuf;
using Shell.Tests.network;

namespace Shell.Tests.Scripting.Reach;

/// <summary>A whole game-server session driven from Lua against a loopback peer: connect, key, both directions, close.</summary>
public sealed class NetworkReachTests : ScriptReachFixture
{
    public NetworkReachTests()
    {
        ClientNetwork.ResetForTests();
        LuaProtobufBridge.ResetForTests();
    }

    [Fact]
    public void The_client_and_the_bridge_are_bound_and_the_cipher_and_catalogue_are_not()
    {
        ScriptReach.AssertReachable("network.protobuf.ClientNetwork.Instance", "network.protobuf.ClientNetwork..ctor",
            "network.protobuf.ClientNetwork.Connect", "network.protobuf.ClientNetwork.IsConnected", "network.protobuf.ClientNetwork.Send",
            "network.protobuf.ClientNetwork.Update", "network.protobuf.ClientNetwork.CloseSocket", "network.protobuf.ClientNetwork.BuildMessage",
            "network.protobuf.ClientNetwork.onException", "network.protobuf.ClientNetwork.onClose", "network.protobuf.ClientNetwork.onConnect",
            "network.protobuf.ClientNetwork.onHandshakeReady", "network.protobuf.NetworkMessage..ctor", "network.protobuf.NetworkMessage.ID",
            "network.protobuf.NetworkMessage.Data", "LuaProtobufBridge.SendBytes", "LuaProtobufBridge.Send", "LuaProtobufBridge.ListenReceive",
            "LuaProtobufBridge.Receive");
        ScriptReach.AssertHidden("network.protobuf.ClientNetwork.EncryptData", "network.protobuf.ClientNetwork.OnOpen",
            "network.protobuf.ClientNetwork.OnBinary", "LuaProtobufBridge.ParseHexToBytes", "LuaProtobufBridge.IsHexChar", "AESCryption",
            "network.protobuf.ProtoID", "network.protobuf.ProtoSerializer", "network.protobuf.ProtoIdNames", "network.protobuf.ProtoEncryptList",
            "network.protobuf.ClientDefine");
    }

    [Fact]
    public void Lua_connects_takes_the_key_sends_receives_and_closes()
    {
        var frames = new GameFrames();
        using var peer = new WebSocketPeer();
        peer.Accepted = c =>
        {
            c.SendBinary(frames.KeyFrame(BuildConfig.Current.KeyMaskByte));
            c.SendBinary(frames.Encrypt(1003, [7, 8]));
        };
        Start();
        Lua.SetGlobal("url", peer.Url);
        Run("""
            log = {}
            net = CS.network.protobuf.ClientNetwork.Instance
            net.onConnect = function() log[#log + 1] = 'connect' end
            net.onHandshakeReady = function() log[#log + 1] = 'key' end
            net.onClose = function() log[#log + 1] = 'close' end
            net.onException = function(m) log[#log + 1] = 'error' end
            CS.LuaProtobufBridge.ListenReceive(function(id, data) log[#log + 1] = id .. ':' .. #data end)
            net:Connect(url)
            """);
        T.StepUntilArrived(() => Eval("net:Update() return #log") is >= 3L, "the key frame and the server's message");
        Run("""
            net:Send(CS.network.protobuf.NetworkMessage(2, '\4\5'))
            CS.LuaProtobufBridge.SendBytes(3, 'x')
            CS.LuaProtobufBridge.Send(4, '')
            CS.LuaProtobufBridge.Receive(CS.network.protobuf.NetworkMessage(1005, 'abc'))
            connected = net:IsConnected()
            """);
        T.StepUntilArrived(() => peer.Connections[0].ReceivedBinary.Count == 3, "the three messages at the server");
        var sent = peer.Connections[0].ReceivedBinary.Select(frames.Decrypt).Select(m => (m.Id, m.Payload.Length)).ToArray();
        Assert.Equal(new[] { (2u, 2), (3u, 1), (4u, 0) }, sent);

        var frame = (MemoryStream)Eval("return CS.network.protobuf.ClientNetwork.BuildMessage(9, 'ab', nil, nil, false)")!;
        Assert.Equal(new byte[] { 0, 0, 0, 9, (byte)'a', (byte)'b' }, frame.ToArray());

        Run("net:CloseSocket()");
        Assert.Equal(new object?[] { "connect key 1003:2 1005:3", true, false },
            Run("return table.concat(log, ' '), connected, net:IsConnected()"));
    }
}
