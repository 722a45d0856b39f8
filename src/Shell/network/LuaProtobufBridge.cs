using network.protobuf;

/// <summary>
/// The scripts' path to the game server: send an encoded message by id, and the one handler that receives every
/// message from the server (id and payload). The scripts encode and decode the payloads themselves. Main thread only.
/// </summary>
public static class LuaProtobufBridge
{
    private static Action<uint, byte[]?>? _onReceive;

    /// <summary>Frames, encrypts and sends one message through the shared client; failures reach the caller.</summary>
    public static void SendBytes(uint id, byte[] data) => ClientNetwork.Instance.Send(new NetworkMessage(id, data));

    /// <summary><see cref="SendBytes"/>, with any failure logged instead of thrown.</summary>
    public static void Send(uint id, byte[] bytes)
    {
        try
        {
            SendBytes(id, bytes);
        }
        catch (Exception e)
        {
            LLog.LogRed("LuaProtobufBridge.Send(hex) 解析异常: " + e.Message);
        }
    }

    /// <summary>Makes <paramref name="action"/> the one receive handler, replacing any earlier one; none removes it.</summary>
    public static void ListenReceive(Action<uint, byte[]?>? action) => _onReceive = action;

    /// <summary>Hands the message to the receive handler at once (an exception it throws reaches the caller); dropped without a handler.</summary>
    public static void Receive(NetworkMessage msg) => _onReceive?.Invoke(msg.ID, msg.Data);

    /// <summary>Test hook: no handler.</summary>
    internal static void ResetForTests() => _onReceive = null;

    /// <summary>The hexadecimal digits of the text as bytes, two digits a byte; every other character separates.</summary>
    internal static byte[] ParseHexToBytes(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var count = hex.Count(IsHexChar);
        if (count == 0)
        {
            return Array.Empty<byte>();
        }
        if (count % 2 != 0)
        {
            throw new ArgumentException(string.Format("十六进制字符数量为奇数: {0}", count));
        }
        var bytes = new byte[count / 2];
        var at = 0;
        for (var i = 0; i < bytes.Length; i++)
        {
            var high = NextDigit(hex, ref at) ?? throw new ArgumentException("十六进制字符串缺少低位半字节");
            var low = NextDigit(hex, ref at) ?? throw new ArgumentException("十六进制字符串缺少低位半字节");
            bytes[i] = (byte)((HexVal(high) << 4) | HexVal(low));
        }
        return bytes;
    }

    internal static bool IsHexChar(char c) => c is (>= '0' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F');

    internal static int HexVal(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => throw new ArgumentException(string.Format("非法十六进制字符: {0}", c)),
    };

    private static char? NextDigit(string hex, ref int at)
    {
        while (at < hex.Length)
        {
            var c = hex[at++];
            if (IsHexChar(c))
            {
                return c;
            }
        }
        return null;
    }
}
