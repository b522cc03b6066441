using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>
/// Each test (the flow of work xUnit runs it in, with the calls and tasks it starts) keeps its own
/// singletons, switches, settings, log sinks and current world, so test classes run side by side.
/// Compiled into each test project that runs worlds.
/// </summary>
internal static class IsolatedState
{
    [ModuleInitializer]
    internal static void Isolate() => Engine.Core.WorldState.IsolateFlows();
}
