namespace Duskride.ContentGen.Tests;

[CollectionDefinition(Name)]
public sealed class ContentCollection : ICollectionFixture<GeneratedContent>
{
    public const string Name = "generated content";
}
