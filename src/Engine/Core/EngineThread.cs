namespace Engine.Core;

/// <summary>
/// The engine is single-threaded: the thread that starts a host is the main thread, and mutating engine calls
/// from any other thread throw.
/// </summary>
public static class EngineThread
{
    private static int _mainThreadId = -1;

    /// <summary>True on the main thread, and on any thread while no host has claimed one.</summary>
    public static bool IsMainThread => _mainThreadId < 0 || Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Makes the calling thread the main thread.</summary>
    public static void ClaimCurrent() => _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Forgets the main thread (a host that stops, or a test that ends).</summary>
    public static void Release() => _mainThreadId = -1;

    /// <summary>Throws when called off the main thread, saying what to do instead.</summary>
    public static void AssertMain(string operation)
    {
        if (!IsMainThread)
        {
            throw new InvalidOperationException(
                $"{operation} can only be called on the main thread; post the work to the main thread " +
                "(MainThreadContext) or await the frame loop first.");
        }
    }
}
