namespace Verinet.Tcp;

/// <summary>A fixed-capacity buffer whose held elements always start at position 0.</summary>
public interface IBlockBuffer<T> : IDisposable
{
    T[] Buffer { get; }

    int TotalCapcity { get; }

    int Index { get; }

    T[] ReadFromHead(int count);

    T[] TryReadFromHead(int count);

    T[] TryRedaFromHeadNoChange(int count);

    void WriteAtEnd(T[] data, int sourceIndex, int sourceLength);

    void WriteAtEnd(T[] data);

    int GetCurrentCapcity();

    void IncreaseIndex(int length);
}
