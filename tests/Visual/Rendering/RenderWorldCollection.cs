namespace Visual.Tests.Rendering;

/// <summary>Tests that run a world (one at a time per process).</summary>
[CollectionDefinition("RenderWorld", DisableParallelization = true)]
public sealed class RenderWorldCollection
{
}
