using Engine.Diagnostics;
using Engine.Core;

namespace Tumblewise.ABTest;

/// <summary>
/// An AB switch: a process-wide singleton that loads its built-in default and then what the AB-test
/// centre returned at start-up. The first read of <see cref="Instance"/> builds it, so it must come
/// after loading has fetched the AB data.
/// </summary>
public abstract class BaseABTest<T> where T : BaseABTest<T>, new()
{
    static BaseABTest() => Singletons.Register(() => ResetInstance());

    internal const string Channel = "ABTest";

    private static T? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<T?> instanceLocal = new();

    /// <summary>The JSON text last fetched from the AB-test centre.</summary>
    protected string m_json = "";

    public static T Instance
    {
        get
        {
            if (instance is null)
            {
                // Kept before Init runs, so a switch whose loading reads another switch never builds itself twice.
                instance = new T();
                instance.Init();
            }
            return instance;
        }
    }

    /// <summary>Forgets the singleton (a new run, in tests).</summary>
    public static void ResetInstance() => instance = null;

    public string ABJson => m_json;

    public abstract int ID { get; }

    /// <summary>Loads the built-in default.</summary>
    public abstract void InitDef();

    /// <summary>Loads the default, then the fetched data over it.</summary>
    public abstract void Init();

    /// <summary>This test's JSON from the AB-test centre ("[]" when it holds nothing for it), kept in <see cref="m_json"/>.</summary>
    public virtual string getABData()
    {
        try
        {
            m_json = ServerMgr.Instance.abWebApi.GetABDataById(ID);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or ArgumentException)
        {
            // No server rows configured: the switch keeps its default.
            Log.Error(Channel, $"{GetType().Name}: AB data unavailable ({e.Message})");
            m_json = "[]";
        }
        return m_json;
    }

    /// <summary>Runs <see cref="Init"/> again.</summary>
    public virtual void Reset() => Init();
}
