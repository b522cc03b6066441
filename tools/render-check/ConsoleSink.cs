using Engine.Diagnostics;

namespace Engine.Visual;

internal sealed class ConsoleSink : ILogSink
{
    public void Write(LogLevel level, string channel, string message) => Console.Error.WriteLine($"[{level}] {channel}: {message}");
}
