namespace Framework.Tests;

/// <summary>The framework's singletons are process-wide; tests touching them run one at a time.</summary>
[CollectionDefinition("Singletons", DisableParallelization = true)]
public sealed class FrameworkCollection { }
