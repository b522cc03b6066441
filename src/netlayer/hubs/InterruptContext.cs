using Engine.Async;

namespace NetLayer;

/// <summary>
/// The sync queue's hold on one running call: the call answers into <see cref="promise"/>, which forwards
/// to the caller's promise and then releases the queue.
/// </summary>
public sealed class InterruptContext
{
    public InterruptOperation operation = new();
    public Promise<WebResponse> promise = new();
    public bool m_finish;

    public InterruptContext(Promise<WebResponse>? pre)
    {
        promise.Then(response =>
        {
            pre?.Resolve(response);
            OnFinish();
        }).Catch(HttpUtils.LogException);
    }

    public void OnFinish()
    {
        operation.Finish();
        m_finish = true;
    }
}
