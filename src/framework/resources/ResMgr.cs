using Engine.Audio;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Templates;
using Engine.UI;
using EngineResources = Engine.Resources.Resources;

namespace Common.GameCore;

/// <summary>
/// The single door to built-in resources (templates, textures, atlases, clips, text) and the keeper
/// of one object pool per template path. Textures and atlases are cached here; pools wait under the
/// persistent node "pool".
/// </summary>
public sealed class ResMgr
{
    static ResMgr() => Singletons.Register(() => ResetInstance());

    private const string Channel = "Resources";

    private static ResMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<ResMgr?> instanceLocal = new();

    private GameObject? container;
    private Dictionary<string, ObjectPool> itemPool = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> texDict = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAtlas> atlasDict = new(StringComparer.Ordinal);

    /// <summary>Asset bundles are not used; atlases always come from the resources.</summary>
    public bool ForbidenAtlasBundle = true;

    public static ResMgr Instance => instance ??= new ResMgr();

    /// <summary>Forgets the singleton, its caches and pools (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    private ResMgr() { }

    public void Init() { }

    // ---- loading ---------------------------------------------------------------------------

    /// <summary>The resource at <paramref name="path"/> + <paramref name="suffix"/>, or null.</summary>
    public T? LoadAsset<T>(string path, string suffix = "") where T : class
    {
        string full = path + suffix;
        if (typeof(T) == typeof(GameObject)) return TemplateLibrary.Load(full) as T;
        if (typeof(T) == typeof(string)) return EngineResources.LoadText(full) as T;
        if (typeof(T) == typeof(byte[])) return EngineResources.LoadBytes(full) as T;
        EnsureSpriteLoaders();
        return EngineResources.Load<T>(full);
    }

    /// <summary>A template (prefab tree); instantiate it to use it.</summary>
    public GameObject? LoadTemplate(string path) => LoadAsset<GameObject>(path, "");

    public GameObject? LoadUI(string path) => LoadAsset<GameObject>(path, "");

    /// <summary>Every template directly in the resource folder <paramref name="path"/>.</summary>
    public GameObject[] LoadAllTemplates(string path)
    {
        var found = new List<GameObject>();
        foreach (var entry in EngineResources.ListFolder(path))
            if (TemplateLibrary.Load(entry) is { } prefab) found.Add(prefab);
        return found.ToArray();
    }

    public AudioClip? LoadClip(string path) => LoadAsset<AudioClip>(path, "");

    /// <summary>A text resource, or null when there is none.</summary>
    public string? LoadData(string path) => EngineResources.LoadText(path);

    /// <summary>A picture, from the cache when present; cached when loaded and <paramref name="cache"/>.</summary>
    public Sprite? LoadTexture(string path, bool cache = true)
    {
        if (texDict.TryGetValue(path, out var cached)) return cached;
        var tex = LoadAsset<Sprite>(path, "");
        if (tex is not null && cache) texDict[path] = tex;
        return tex;
    }

    /// <summary>An atlas, cached under the part of its path after the last "/".</summary>
    public SpriteAtlas? LoadSpriteAtlas(string atlasPath)
    {
        string name = atlasPath.Contains('/') ? atlasPath[(atlasPath.LastIndexOf('/') + 1)..] : atlasPath;
        if (atlasDict.TryGetValue(name, out var cached)) return cached;
        var atlas = LoadAsset<SpriteAtlas>(atlasPath, "");
        if (atlas is not null) atlasDict[name] = atlas;
        return atlas;
    }

    /// <summary>The named sprite of an atlas, or null when the atlas or the sprite is missing.</summary>
    public Sprite? LoadSpriteWithAtlas(string atlasPath, string spriteName) =>
        LoadSpriteAtlas(atlasPath)?.GetSprite(spriteName);

    // Asset bundles are not used; these exist for callers written against them.
    public void LoadAtlasBundleWithNames(params string[] names) { }
    public void LoadAtlasBundle(string bundleName) { }
    public void PreloadAtlasWithBundle(string atlasName) { }
    public void LoadTextureBundle(string bundleName) { }

    private static void EnsureSpriteLoaders()
    {
        var store = EngineResources.Store;
        if (!store.HasLoader<Sprite>() || !store.HasLoader<SpriteAtlas>()) SpriteLoader.Register(store);
    }

    // ---- pools -----------------------------------------------------------------------------

    /// <summary>
    /// An object from the pool of the template at <paramref name="path"/> (the pool is made on first
    /// use), under <paramref name="parent"/>; with <paramref name="life"/> above 0 it goes back to the
    /// pool by itself after that many seconds of game time. Null when the template is missing.
    /// </summary>
    public GameObject? GetObjectFromPool(string path, Transform? parent = null, float life = 0f)
    {
        EnsureContainer();
        if (!itemPool.TryGetValue(path, out var pool))
        {
            var template = LoadTemplate(path);
            if (template is null)
            {
                Log.Error(Channel, $"no template {path} to pool");
                return null;
            }
            var node = ObjectPool.CreatePoolContainer(container!.Transform, "pool_container");
            pool = new ObjectPool(template, 1, node, PoolBehaviour.Activation);
            itemPool[path] = pool;
        }
        var go = pool.GetObject(parent, out _);
        if (life > 0 && go.GetComponent<PoolObject>() is { } po) po.RecycleAfter(life);
        return go;
    }

    /// <summary>Returns a pooled object to its pool; an object of no pool is destroyed.</summary>
    public void RecycleObject(GameObject? go)
    {
        if (!EngineObject.IsAlive(go)) return;
        var po = go!.GetComponent<PoolObject>();
        if (po?.pool is null)
        {
            EngineObject.Destroy(go);
            return;
        }
        po.pool.ReturnObjectToPool(po);
    }

    /// <summary>The pool of a template path, or null when none was made yet.</summary>
    public ObjectPool? GetPool(string path) => itemPool.GetValueOrDefault(path);

    private void EnsureContainer()
    {
        if (EngineObject.IsAlive(container)) return;
        // A new world (or a destroyed container) leaves the old pools without their objects.
        itemPool = new Dictionary<string, ObjectPool>(StringComparer.Ordinal);
        container = new GameObject("pool");
        GameObject.DontDestroyOnLoad(container);
    }
}
