using Engine.Core;
using Engine.Net;

namespace NetLayer;

/// <summary>
/// The one persistent scene object ("HttpClientLayer") on which every network routine runs; it survives
/// scene loads and owns the HTTP transport, whose completions arrive through its world's frame loop.
/// </summary>
public sealed class HttpBehaviour : Behaviour
{
    static HttpBehaviour() => Singletons.Register(() => ResetInstance());

    public const string ObjectName = "HttpClientLayer";

    private static HttpBehaviour? m_behaviour { get => m_behaviourLocal.Value; set => m_behaviourLocal.Value = value; }
    private static readonly WorldLocal<HttpBehaviour?> m_behaviourLocal = new();

    private HttpTransport? m_transport;
    private World? m_world;

    /// <summary>The host; made on first use, and again when the world it lived in has gone.</summary>
    public static HttpBehaviour Instance
    {
        get
        {
            if (m_behaviour is null || !IsAlive(m_behaviour) || m_behaviour.m_world != World.CurrentOrNull)
                m_behaviour = new GameObject(ObjectName).AddComponent<HttpBehaviour>();
            return m_behaviour;
        }
    }

    internal HttpTransport Transport =>
        m_transport ??= new HttpTransport((m_world ?? World.Current).MainThread);

    /// <summary>Drops the host so the next use builds a new one (a new run in tests).</summary>
    public static void ResetInstance()
    {
        var old = m_behaviour;
        m_behaviour = null;
        if (old is not null && IsAlive(old)) DestroyImmediate(old.GameObject);
    }

    protected override void Awake()
    {
        m_world = World.Current;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        m_transport?.Dispose();
        m_transport = null;
        if (m_behaviour == this) m_behaviour = null;
    }
}
