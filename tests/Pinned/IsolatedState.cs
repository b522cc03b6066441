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
    internal static void Isolate()
    {
        Engine.Core.WorldState.IsolateFlows();
        // Tests run side by side and many wait in a frame loop on their thread while an in-process
        // back-end and its client need pool threads to answer them; the pool adds threads only about
        // twice a second, so start it with enough that a waiting test never starves the answer it waits for.
        ThreadPool.GetMinThreads(out int workers, out int io);
        int wanted = Math.Max(64, Environment.ProcessorCount * 8);
        ThreadPool.SetMinThreads(Math.Max(workers, wanted), Math.Max(io, wanted));
    }
}
