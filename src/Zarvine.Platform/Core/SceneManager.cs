namespace Zarvine.Platform;

/// <summary>Scene loading for one engine: a load replaces the loaded scene at the end of the frame.</summary>
public sealed class SceneManager
{
    sealed class PendingAsync
    {
        public required int Index;
        public required AsyncOperation Op;
        public int FramesLeft;
    }

    readonly Engine engine;
    readonly List<PendingAsync> asyncLoads = new();
    int? pending;
    Action<Engine>? pendingCustom;
    string? pendingCustomName;

    /// <summary>Frames a background load takes before the scene switches.</summary>
    public int BackgroundLoadFrames { get; set; } = 3;

    internal SceneManager(Engine engine) => this.engine = engine;

    public ISceneCatalog? Catalog { get; set; }

    /// <summary>Index of the loaded scene; -1 before the first load or for a scene outside the catalogue.</summary>
    public int activeSceneIndex { get; private set; } = -1;

    /// <summary>Name of the loaded scene, for logs and reports.</summary>
    public string activeSceneName { get; private set; } = "";

    /// <summary>How many scene loads have completed.</summary>
    public int LoadCount { get; private set; }

    public int sceneCountInBuildSettings => Catalog?.SceneCount ?? 0;

    public event Action<int>? sceneLoaded;

    /// <summary>Replaces the loaded scene with scene <paramref name="index"/> at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        if (!IsValid(index)) return;
        pending = index;
        pendingCustom = null;
    }

    /// <summary>Loads scene <paramref name="index"/> in the background; it replaces the loaded scene a few frames later.</summary>
    public AsyncOperation LoadSceneAsync(int index)
    {
        var op = new AsyncOperation();
        if (!IsValid(index))
        {
            op.Complete();
            return op;
        }
        asyncLoads.Add(new PendingAsync { Index = index, Op = op, FramesLeft = BackgroundLoadFrames });
        return op;
    }

    /// <summary>Builds the first scene at once, before any frame runs (what a host does at start-up).</summary>
    public void LoadFirst(int index)
    {
        if (!IsValid(index)) return;
        pending = index;
        pendingCustom = null;
        EndFrame();
    }

    /// <summary>
    /// Loads a scene that is not in the catalogue (a showcase, a test fixture) at the end of this frame;
    /// it reports <paramref name="standsForIndex"/> as its index.
    /// </summary>
    public void LoadCustom(string name, Action<Engine> build, int standsForIndex = -1)
    {
        pending = standsForIndex;
        pendingCustom = build;
        pendingCustomName = name;
    }

    bool IsValid(int index)
    {
        if (Catalog is null || index < 0 || index >= Catalog.SceneCount)
        {
            engine.Log.Error($"Scene {index} couldn't be loaded: the build holds scenes 0 to {(Catalog?.SceneCount ?? 0) - 1}");
            return false;
        }
        return true;
    }

    internal bool HasPendingWork => pending is not null || asyncLoads.Count > 0;

    /// <summary>Runs at the end of the frame: advances background loads and performs a pending load.</summary>
    internal void EndFrame()
    {
        AsyncOperation? finishing = null;
        for (int i = 0; i < asyncLoads.Count; i++)
        {
            var a = asyncLoads[i];
            a.FramesLeft--;
            a.Op.progress = Math.Min(0.9f, 1f - (float)a.FramesLeft / Math.Max(1, BackgroundLoadFrames));
            if (a.FramesLeft <= 0 && finishing is null && pending is null)
            {
                pending = a.Index;
                pendingCustom = null;
                finishing = a.Op;
                asyncLoads.RemoveAt(i);
                i--;
            }
        }
        if (pending is null) return;
        Load(finishing);
    }

    // Apart from EndFrame, so the closure below is only made on the frame that loads, not on every frame.
    void Load(AsyncOperation? finishing)
    {
        using var _ = engine.Enter();
        int index = pending!.Value;
        var custom = pendingCustom;
        pending = null;
        pendingCustom = null;
        engine.UnloadScene();
        activeSceneIndex = index;
        activeSceneName = custom is not null ? pendingCustomName ?? "custom" : $"scene {index}";
        engine.BuildScene(custom ?? CatalogBuilder(index), checkWiring: custom is null && Catalog!.ChecksWiring);
        LoadCount++;
        finishing?.Complete();
        sceneLoaded?.Invoke(index);
    }

    // Kept out of EndFrame: a lambda there would allocate its captured index on every frame, load or not.
    Action<Engine> CatalogBuilder(int index) => e => Catalog!.Build(index, e);
}
