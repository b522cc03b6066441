namespace Prizes.Tests;

/// <summary>The model, the tables and the store are process-wide; tests touching them run one at a time.</summary>
[CollectionDefinition("Prizes", DisableParallelization = true)]
public sealed class PrizesCollection { }
