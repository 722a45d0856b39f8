namespace Tools.Tests.Integration;

/// <summary>The tests that share one built <see cref="SampleSite"/>.</summary>
[CollectionDefinition(Name)]
public sealed class HotUpdateCollection : ICollectionFixture<SampleSite>
{
    public const string Name = "hot update";
}
