using System.Net.Sockets;

namespace Engine.Tests.Net;

/// <summary>A loopback server whose every answer (or misbehaviour) is the test's own function.</summary>
public sealed class RawHttpServer : LoopbackHttpServer
{
    private readonly Func<RawRequest, NetworkStream, Socket, CancellationToken, Task> _respond;

    public RawHttpServer(Func<RawRequest, NetworkStream, Socket, CancellationToken, Task> respond) => _respond = respond;

    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    protected override Task Respond(RawRequest request, int index, NetworkStream stream, Socket socket, CancellationToken stop) =>
        _respond(request, stream, socket, stop);
}
