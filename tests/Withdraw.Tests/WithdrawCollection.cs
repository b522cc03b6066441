namespace Withdraw.Tests;

/// <summary>The component's singletons, the settings store and the world are process-wide; these tests run one at a time.</summary>
[CollectionDefinition("Withdraw", DisableParallelization = true)]
public sealed class WithdrawCollection { }
