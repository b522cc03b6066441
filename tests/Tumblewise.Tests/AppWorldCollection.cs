namespace Tumblewise.Tests;

/// <summary>Tests that bring up a world share this collection: the world and the game's singletons are process-wide.</summary>
[CollectionDefinition("World", DisableParallelization = true)]
public sealed class AppWorldCollection { }
