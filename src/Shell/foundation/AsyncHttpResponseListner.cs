namespace Utils;

/// <summary>An empty abstract scene component; nothing derives from it.</summary>
public abstract class AsyncHttpResponseListner : Engine.Core.Behaviour
{
}
