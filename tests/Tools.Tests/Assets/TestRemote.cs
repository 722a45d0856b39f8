using Engine.Assets;

namespace Tools.Tests.Assets;

/// <summary>The remote address provider of the tests: root + "/" + file name, the same for main and fallback.</summary>
public sealed class TestRemote : IRemoteServices
{
    private readonly string _root;

    public TestRemote(string root) => _root = root;

    public string GetRemoteMainURL(string fileName) => _root + "/" + fileName;

    public string GetRemoteFallbackURL(string fileName) => _root + "/" + fileName;
}
