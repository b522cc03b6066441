using Engine.Core;
using Engine.Diagnostics;

namespace Engine.Net;

/// <summary>
/// One call in flight. <see cref="IsDone"/>, <see cref="Result"/> and <see cref="OnCompleted"/> change only on the
/// frame loop (through the transport's <see cref="MainThreadQueue"/>), never on a pool thread, so frame code can
/// poll or subscribe without locks.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The abort source holds no OS handle (no timer, no wait handle): it is collected with the call.")]
public sealed class HttpCall
{
    private readonly object _gate = new();
    private readonly MainThreadQueue _queue;
    private readonly CancellationTokenSource _abort = new();
    private Action<HttpCall>? _completed;
    private bool _notified;

    internal HttpCall(HttpRequestSpec request, MainThreadQueue queue)
    {
        Request = request;
        _queue = queue;
    }

    public HttpRequestSpec Request { get; }

    public bool IsDone { get; private set; }

    /// <summary>The outcome once <see cref="IsDone"/>; null before.</summary>
    public HttpResult? Result { get; private set; }

    public bool IsAborted => Result?.ErrorKind == HttpTransportErrorKind.Aborted;

    internal CancellationToken AbortToken => _abort.Token;

    /// <summary>
    /// Raised once on the frame loop when the call ends (answer, failure or abort). A handler added after that
    /// runs at once, so a completion is never missed.
    /// </summary>
    public event Action<HttpCall>? OnCompleted
    {
        add
        {
            if (value is null) return;
            bool runNow;
            lock (_gate)
            {
                runNow = _notified;
                if (!runNow) _completed += value;
            }
            if (runNow) Invoke(value);
        }
        remove
        {
            lock (_gate) _completed -= value;
        }
    }

    /// <summary>
    /// Stops the call. It is done at once with an "aborted" transport error and <see cref="OnCompleted"/> follows on
    /// the next pump; whatever the network answers later is dropped. Does nothing once the call is done.
    /// </summary>
    public void Abort()
    {
        lock (_gate)
        {
            if (IsDone) return;
            IsDone = true;
            Result = HttpResult.Failure(HttpTransportErrorKind.Aborted, "aborted");
        }
        _abort.Cancel();
        _queue.Post(Notify);
    }

    /// <summary>Runs on the frame loop with the transfer's outcome.</summary>
    internal void Complete(HttpResult result)
    {
        lock (_gate)
        {
            if (IsDone) return; // aborted meanwhile: the late outcome is not delivered
            IsDone = true;
            Result = result;
        }
        Notify();
    }

    public override string ToString() => $"{Request} -> {(IsDone ? Result!.ToString() : "pending")}";

    private void Notify()
    {
        Action<HttpCall>? handlers;
        lock (_gate)
        {
            if (_notified) return;
            _notified = true;
            handlers = _completed;
            _completed = null;
        }
        if (handlers is null) return;
        // One faulty handler must not keep the others from hearing of the completion.
        foreach (var d in handlers.GetInvocationList())
            Invoke((Action<HttpCall>)d);
    }

    private void Invoke(Action<HttpCall> handler)
    {
        try { handler(this); }
        catch (Exception e) { Log.Exception("Net", e, $"completion handler of {Request}"); }
    }
}
