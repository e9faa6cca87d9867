/*
 * Ties the collection name to one GeneratedContent fixture, which xunit builds once and shares
 * among the collection's test classes.
 */
using System.Diagnostics.CodeAnalysis;

namespace Duskride.ContentGen.Tests;

[CollectionDefinition(Name)]
[SuppressMessage("Naming", "CA1711", Justification = "An xunit collection definition, named for the collection it defines.")]
public sealed class ContentCollection : ICollectionFixture<GeneratedContent>
{
    public const string Name = "generated content";
}
