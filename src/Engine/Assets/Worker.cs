using System.Runtime.ExceptionServices;

namespace Engine.Assets;

/// <summary>
/// Runs blocking work (file reads, unzipping, hashing, imports, HTTP) on the thread pool and resumes on the main
/// thread, failures included, so the package's state is only ever touched there.
/// </summary>
internal static class Worker
{
    public static Task<T> Run<T>(MainThreadHop hop, Func<T> work) => Resume(hop, Task.Run(work));

    public static Task<T> Run<T>(MainThreadHop hop, Func<Task<T>> work) => Resume(hop, Task.Run(work));

    /// <summary>Awaits a task that ends on the main thread (or anywhere) and resumes on the main thread.</summary>
    public static async Task<T> Resume<T>(MainThreadHop hop, Task<T> task)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        try
        {
            result = await task.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        await hop;
        failure?.Throw();
        return result;
    }

    /// <summary>Awaits a task that ends anywhere and resumes on the main thread, its failure included.</summary>
    public static async Task Resume(MainThreadHop hop, Task task)
    {
        ExceptionDispatchInfo? failure = null;
        try
        {
            await task.ConfigureAwait(false);
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
        await hop;
        failure?.Throw();
    }
}
