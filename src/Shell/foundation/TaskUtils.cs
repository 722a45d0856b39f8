/// <summary>Restarts a cancellable sequence: everything holding the old token is cancelled. Any thread.</summary>
public static class TaskUtils
{
    /// <summary>
    /// Cancels and releases the source the variable holds, if any, stores a new source in it and returns the new token.
    /// </summary>
    public static CancellationToken RefreshToken(ref CancellationTokenSource? tokenSource)
    {
        if (tokenSource is not null)
        {
            tokenSource.Cancel();
            tokenSource.Dispose();
        }
        tokenSource = new CancellationTokenSource();
        return tokenSource.Token;
    }
}
