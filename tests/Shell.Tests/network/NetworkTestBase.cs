using Engine.Core;
using Engine.Testing;
using network.protobuf;

namespace Shell.Tests.network;

/// <summary>
/// A headless host with the shell's network statics reset, a journal of the client's callbacks and of what the
/// scripts' receive handler got, and loopback peers that end with the test.
/// </summary>
public abstract class NetworkTestBase : IDisposable
{
    private readonly List<IDisposable> _owned = new();

    protected NetworkTestBase()
    {
        Reset();
        T = new TestHost();
        SynchronizationContext.SetSynchronizationContext(Engine.Tasks.FrameScheduler.Context);
        Client = ClientNetwork.Instance;
        Client.onConnect = () => Journal.Add("connect:" + Client.IsConnected());
        Client.onHandshakeReady = () => Journal.Add("handshake");
        Client.onClose = () => Journal.Add("close:" + Client.IsConnected());
        Client.onException = m => Journal.Add("exception:" + m);
        LuaProtobufBridge.ListenReceive((id, data) => Received.Add((id, data ?? [])));
    }

    protected TestHost T { get; }

    protected ClientNetwork Client { get; }

    protected List<string> Journal { get; } = new();

    protected List<(uint Id, byte[] Data)> Received { get; } = new();

    protected static byte Mask => BuildConfig.Current.KeyMaskByte;

    public void Dispose()
    {
        Reset();
        foreach (var owned in _owned)
        {
            owned.Dispose();
        }
        T.Dispose();
        GC.SuppressFinalize(this);
    }

    protected TOwned Own<TOwned>(TOwned disposable)
        where TOwned : IDisposable
    {
        _owned.Add(disposable);
        return disposable;
    }

    protected static void AssertMessage(uint id, byte[] data, (uint Id, byte[] Data) actual)
    {
        Assert.Equal(id, actual.Id);
        Assert.Equal(data, actual.Data);
    }

    /// <summary>Pumps the shared client in each frame's Update, as the start-up object does.</summary>
    protected void StartPumping() => new SceneObject("pump").AddComponent<Pump>();

    /// <summary>A peer that sends the key frame of <paramref name="frames"/> (and then <paramref name="then"/>) on accept.</summary>
    protected WebSocketPeer PeerWithKey(GameFrames frames, Action<WebSocketPeerConnection>? then = null)
    {
        var peer = Own(new WebSocketPeer());
        peer.Accepted = c =>
        {
            c.SendBinary(frames.KeyFrame(Mask));
            then?.Invoke(c);
        };
        return peer;
    }

    /// <summary>Steps until the condition holds; pauses for the network only while nothing is queued to pump.</summary>
    protected void StepUntil(Func<bool> condition, string what, int maxFrames = 3000) =>
        T.StepUntilReceived(condition, () => Client.QueuedCount == 0, what, maxFrames);

    /// <summary>Connects to the peer and steps until the key frame has been taken.</summary>
    protected void ConnectAndHandshake(WebSocketPeer peer)
    {
        Client.Connect(peer.Url);
        StepUntil(() => Client.IsConnected() && Journal.Contains("handshake"), "the handshake");
    }

    private sealed class Pump : Behaviour
    {
        protected override void Update() => ClientNetwork.Instance.Update();
    }

    private static void Reset()
    {
        ClientNetwork.ResetForTests();
        LuaProtobufBridge.ResetForTests();
        BuildConfig.Reset();
    }
}
