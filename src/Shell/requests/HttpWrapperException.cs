/// <summary>Why a wrapper's operation failed; its message becomes the error text of the result.</summary>
internal sealed class HttpWrapperException : Exception
{
    public HttpWrapperException()
    {
    }

    public HttpWrapperException(string message)
        : base(message)
    {
    }

    public HttpWrapperException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
