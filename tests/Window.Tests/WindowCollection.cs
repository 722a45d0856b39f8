namespace Window.Tests;

/// <summary>raylib keeps one window in global state: every test that opens one runs in this collection, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
