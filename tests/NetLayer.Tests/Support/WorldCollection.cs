namespace NetLayer.Tests.Support;

/// <summary>Tests that run a world share this collection: the world and the network singletons are process-wide.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection
{
}
