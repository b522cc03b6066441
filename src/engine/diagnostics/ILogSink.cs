namespace Engine.Diagnostics;

public interface ILogSink
{
    void Write(LogLevel level, string channel, string message);
}
