namespace Verinet.Tcp;

/// <summary>Packs messages into and out of the block buffers; declared only, nothing implements it.</summary>
public interface IPackage
{
    void Pack(byte[] message, IBlockBuffer<byte> sendBuffer);

    void Unpack(IBlockBuffer<byte> receiveBuffer, ref byte[] message);
}
