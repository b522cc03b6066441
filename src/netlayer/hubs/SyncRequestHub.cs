using System.Collections;
using Engine.Routines;
using Engine.Core;

namespace NetLayer;

/// <summary>
/// The process-wide one-at-a-time queue: strictly first in, first out; the next call starts only after the
/// previous one's promise chain has run. Failures of calls that asked for it interrupt the flow with a retry
/// prompt while every later call waits.
/// </summary>
public sealed class SyncRequestHub : IHttpClientHandler
{
    static SyncRequestHub() => Singletons.Register(() => ResetInstance());

    /// <summary>A queued call and the client that sends it.</summary>
    public sealed class RequestPair
    {
        public BaseHttpClient client;
        public WebRequest request;

        public RequestPair(BaseHttpClient client, WebRequest request)
        {
            this.client = client;
            this.request = request;
        }
    }

    private static SyncRequestHub? _instance { get => _instanceLocal.Value; set => _instanceLocal.Value = value; }
    private static readonly WorldLocal<SyncRequestHub?> _instanceLocal = new();

    private NetWorkObserver? m_observer;
    internal bool runStart;
    internal readonly Queue<RequestPair> m_regQ = new();
    private InterruptContext? m_context;
    private Routine? m_runner;

    public static SyncRequestHub Instance => _instance ??= new SyncRequestHub();

    public NetWorkObserver Observer => m_observer ??= new DefaultInterruptHandler();

    /// <summary>The context of the call run last.</summary>
    public InterruptContext? CurrentContext => m_context;

    /// <summary>Calls waiting to start (the running one is not counted).</summary>
    public int QueuedCount => m_regQ.Count;

    /// <summary>Forgets the queue and its runner (a new run in tests).</summary>
    public static void ResetInstance()
    {
        _instance?.m_runner?.Stop();
        _instance = null;
    }

    public void HandleSend(BaseHttpClient client, WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(request);
        request.handler = this;
        request.FlowContext.bSync = true;
        m_regQ.Enqueue(new RequestPair(client, request));
        CheckStart();
    }

    public void CheckStart()
    {
        // A runner whose host went with its world has stopped for good; start a new one.
        if (runStart && m_runner is { IsRunning: true }) return;
        m_runner = HttpBehaviour.Instance.StartCoroutine(RequestRunner());
        runStart = true;
    }

    public void OnTimeOut(BaseHttpClient client, WebRequest webRequest) => HandleReqError(client, webRequest, true);

    public void OnNetworkError(BaseHttpClient client, WebRequest webRequest) => HandleReqError(client, webRequest, false);

    public void HandleReqError(BaseHttpClient client, WebRequest webRequest, bool bTimeOut)
    {
        if (webRequest.FlowContext.bInterrupt)
            Observer.onReqError(client, webRequest, bTimeOut);
        else
            webRequest.promise?.Resolve(new WebResponse(webRequest, bTimeOut ? RespAction.TimeOut : RespAction.NetworkError));
    }

    /// <summary>
    /// Sends the same call again on a new platform request: the body bytes are copied, not enciphered again,
    /// and the attempt gets a fresh timestamp, signature and time-out. The promise stays the same.
    /// </summary>
    public void RedoRequest(BaseHttpClient client, WebRequest webRequest)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(webRequest);
        var old = webRequest.request;
        UploadBuffer? upload = old?.UploadBuffer is { } buffer ? new UploadBuffer((byte[])buffer.Data.Clone()) : null;
        webRequest.request = new PlatformRequest(old?.Method ?? webRequest.method, upload);
        webRequest.AssemblePlatformRequest?.Invoke(webRequest, true);
        client.Request(webRequest);
    }

    private IEnumerator RequestRunner()
    {
        while (true)
        {
            if (m_regQ.Count == 0)
            {
                yield return WaitForEndOfFrame.Instance;
                continue;
            }

            var pair = m_regQ.Dequeue();
            var pre = pair.request.promise;
            var context = new InterruptContext(pre);
            pair.request.promise = context.promise;
            if (pair.request.FlowContext.bIndicator) AppFace.Instance.ShowIndicator(true);

            pair.client.Request(pair.request);
            m_context = context;
            yield return context.operation;
        }
    }
}
