namespace Engine.Tests;

/// <summary>Tests that create a world share this collection: the world is a process-wide singleton.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class WorldCollection { }
