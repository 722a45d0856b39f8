namespace Engine.Platform;

/// <summary>Hands an address that <see cref="UrlOpener"/> has already checked to whatever shows it (the desktop's browser, a test's record).</summary>
public interface IUrlLauncher
{
    /// <summary>Shows the page. Called only with absolute http or https addresses. May throw when nothing can show it.</summary>
    void Launch(Uri address);
}
