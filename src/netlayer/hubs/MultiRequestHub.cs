using System.Collections;
using Engine.Async;
using Engine.Routines;

namespace NetLayer;

/// <summary>
/// Keeps up to <see cref="max_request"/> calls in flight and parks the rest; a parked call starts at the end
/// of the frame after a place came free. Failures take the client's default handling, never a prompt.
/// </summary>
public sealed class MultiRequestHub
{
    public readonly int max_request;
    internal int genId;
    internal bool runStart;
    internal readonly LinkedList<IdentityWebRequest> inFlight = new();
    internal readonly Queue<IdentityWebRequest> blocking = new();
    private Routine? m_runner;

    public MultiRequestHub(int maxRequest)
    {
        if (maxRequest < 1) throw new ArgumentOutOfRangeException(nameof(maxRequest), "at least one call must be allowed in flight");
        max_request = maxRequest;
    }

    public int InFlightCount => inFlight.Count;

    public int BlockingCount => blocking.Count;

    public void HandleSend(BaseHttpClient client, WebRequest request) => SendInternal(client, request);

    public void SendInternal(BaseHttpClient client, WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(request);
        var wrapper = new IdentityWebRequest(client, request, genId++);
        var pre = request.promise;
        var promise = new Promise<WebResponse>();
        promise.Then(response =>
        {
            Remove(wrapper.id);
            pre?.Resolve(response);
        }).Catch(HttpUtils.LogException);
        request.promise = promise;
        CheckToSend(wrapper);
        CheckStart();
    }

    public void CheckToSend(IdentityWebRequest netReq)
    {
        if (inFlight.Count >= max_request)
        {
            blocking.Enqueue(netReq);
            return;
        }
        inFlight.AddLast(netReq);
        netReq.client.Request(netReq.webRequest);
    }

    public void CheckStart()
    {
        if (runStart && m_runner is { IsRunning: true }) return;
        m_runner = HttpBehaviour.Instance.StartCoroutine(RequestRunner());
        runStart = true;
    }

    private void Remove(int id)
    {
        for (var node = inFlight.First; node is not null; node = node.Next)
        {
            if (node.Value.id == id)
            {
                inFlight.Remove(node);
                return;
            }
        }
    }

    private IEnumerator RequestRunner()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            int free = max_request - inFlight.Count;
            if (free <= 0) continue;
            for (int n = Math.Min(free, blocking.Count); n > 0; n--)
                CheckToSend(blocking.Dequeue());
        }
    }
}
