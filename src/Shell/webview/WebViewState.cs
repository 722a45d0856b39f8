/// <summary>Where a <see cref="WebViewWrapper"/> stands: made, bound and waiting for its view, ready, or ended.</summary>
public enum WebViewState
{
    Uninitialized = 0,
    Initializing = 1,
    Initialized = 2,
    Disposed = 3,
}
