using System.Collections;
using System.Reflection;
using Game.Framework;
using Platform.Assets;
using Platform.Assets.Updates;
using Platform.Core;
using Platform.Scene;

namespace Framework.Core;

/// <summary>
/// The bootstrap component of the start-up scene and the root of the framework: every framework singleton
/// lives on its object or below it. On waking it refuses a second copy, loads the settings, switches the log,
/// and starts the game's entry point. Each frame it drains the main-thread action queue, and it relays the
/// application's pause, resume and quit.
/// </summary>
public sealed class Engine : Behaviour
{
    public const string GameEngineType = "Game.GameEngine";
    public const string StartMethod = "Start";
    public const string AppSettingsPath = "Config/AppSettings";
    public const string GameAssemblyName = "Game";

    private static int s_AwakeCount;
    private static Engine? s_Engine;
    private static AppSettings? s_AppSettings;

    public Action? onAppResume;
    public Action? onAppPause;
    public Action? onApplicationQuit;

    private bool m_isInitialized;
    private readonly Queue<Action> m_Actions = new();
    // Native callbacks and socket completions enqueue from their own threads.
    private readonly object m_ActionsLock = new();
    private AssetHandle<AppSettings>? m_SettingsHandle;

    static Engine()
    {
        // A world reset drops the objects without call-ins; forget the registered engine with them.
        PlatformRuntime.Resetting += ResetStatics;
    }

    /// <summary>
    /// Finds an assembly by simple name; the default looks among the loaded assemblies and then asks the
    /// runtime to load it. Tests replace it.
    /// </summary>
    public static Func<string, Assembly?> findAssembly { get; set; } = FindAssemblyDefault;

    /// <summary>The assembly searched when no "Game" assembly exists: the bootstrap's own. Tests replace it.</summary>
    public static Assembly ownAssembly { get; set; } = typeof(Engine).Assembly;

    /// <summary>The registered engine; an Engine found in the loaded scenes is initialized on first call.</summary>
    public static Engine instance
    {
        get
        {
            if (s_Engine != null && !s_Engine.isDestroyed) return s_Engine;
            s_Engine = null;
            var found = SceneObject.FindObjectOfType<Engine>();
            if (found == null) throw new InvalidOperationException("Engine can not be called when it is not initialized.");
            if (!found.m_isInitialized) found.Initialize();
            return found;
        }
    }

    /// <summary>True while an engine is registered (asking does not search).</summary>
    public static bool hasInstance => s_Engine != null && !s_Engine.isDestroyed;

    /// <summary>Set by the host for a run with the debug switch: the settings' <c>isDebug</c> is taken as on.</summary>
    public static bool forceDebug { get; set; }

    /// <summary>The loaded settings; null before they have loaded.</summary>
    public static AppSettings? appSettings => s_AppSettings;

    /// <summary>Queues an action for the next drain in the update phase. Safe to call from any thread.</summary>
    public void RunOnMain(Action? action)
    {
        if (action == null) return;
        lock (m_ActionsLock) m_Actions.Enqueue(action);
        FrameDeadline.Wake();
    }

    protected override void Awake()
    {
        if (!enabled) return;
        Log.Info("Engine Awake.");
        if (s_AwakeCount != 0) throw new InvalidOperationException("the multiple FrameworkEngine try to load.");
        s_AwakeCount = 1;
        Initialize();
        StartCoroutine(StartRoutine());
    }

    protected override void OnEnable() => Log.Info("Engine OnEnable");

    protected override void OnDisable() => Log.Info("Engine OnDisable");

    protected override void Update()
    {
        // Until empty: an action queued during the drain runs in this same drain.
        while (true)
        {
            Action action;
            lock (m_ActionsLock)
            {
                if (m_Actions.Count == 0) return;
                action = m_Actions.Dequeue();
            }
            try { action(); }
            catch (Exception e) { Log.Error(e); }
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            Log.Info("application pause");
            onAppPause?.Invoke();
        }
        else
        {
            Log.Info("application resume");
            onAppResume?.Invoke();
        }
    }

    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();

    protected override void OnDestroy()
    {
        // A refused second copy leaves the guard to the engine that is running.
        if (!m_isInitialized && s_Engine != this) return;
        m_SettingsHandle?.Release();
        m_SettingsHandle = null;
        if (s_Engine == this || s_Engine == null) ResetStatics();
        m_isInitialized = false;
        Log.Info("Engine Destroy.");
    }

    private void Initialize()
    {
        m_isInitialized = true;
        s_Engine = this;
        SceneObject.DontDestroyOnLoad(sceneObject);
    }

    private static void ResetStatics()
    {
        s_AppSettings = null;
        s_AwakeCount = 0;
        if (s_Engine != null) s_Engine.m_isInitialized = false;
        s_Engine = null;
    }

    private IEnumerator StartRoutine()
    {
        var handle = ResManager.instance.LoadAsync<AppSettings>(AppSettingsPath);
        m_SettingsHandle = handle;
        yield return handle;

        var settings = handle.Result;
        if (settings == null)
        {
            Log.Error("settings asset: {0} can not be loaded", AppSettingsPath);
            settings = new AppSettings();
        }
        if (forceDebug) settings.isDebug = true;
        if (settings.maxPictureSide < 1)
        {
            Log.Warning($"settings asset: maxPictureSide {settings.maxPictureSide} is no picture size; {Assets.DefaultMaxPictureSide} is used");
            settings.maxPictureSide = Assets.DefaultMaxPictureSide;
        }
        Assets.maxPictureSide = settings.maxPictureSide;
        if (settings.maxUpdateListBytes < 1)
        {
            Log.Warning($"settings asset: maxUpdateListBytes {settings.maxUpdateListBytes} is no size; {CatalogUpdates.DefaultMaxCatalogBytes} is used");
            settings.maxUpdateListBytes = CatalogUpdates.DefaultMaxCatalogBytes;
        }
        CatalogUpdates.maxCatalogBytes = settings.maxUpdateListBytes;
        s_AppSettings = settings;
        // Warnings and errors are always written: they are what a player's report needs.
        Log.infoEnabled = settings.isDebug;

        if (settings.isDLL)
        {
            var host = HotFixHost.instance;
            yield return host.LoadHotFixAssembly();
            if (host.appDomain?.assembly == null)
            {
                StartFailure.ReportAsset(HotFixHost.GameAssemblyPath, host.loadError?.Message ?? "it is not a game assembly", host.loadError);
                yield break;
            }
            Start(HotFixHost.GameAssemblyPath, () => host.StartGameEngine(GameEngineType, StartMethod));
        }
        else
        {
            var assembly = findAssembly(GameAssemblyName) ?? ownAssembly;
            Start(Path.GetFileName(assembly.Location) is { Length: > 0 } file ? file : GameAssemblyName,
                () => StartGameEngine(assembly, GameEngineType, StartMethod));
        }
    }

    /// <summary>Runs the entry point; game code that can not start is a failure of its file, shown on screen.</summary>
    private static void Start(string file, Action start)
    {
        try
        {
            start();
        }
        catch (Exception e) when (e is TypeLoadException or MissingMethodException or BadImageFormatException or FileLoadException or FileNotFoundException)
        {
            Log.Error(e.Message);
            StartFailure.Report(file, e.Message, e);
        }
    }

    private static void StartGameEngine(Assembly assembly, string typeName, string methodName) =>
        EntryPoint.Run(assembly, assembly.GetType(typeName), typeName, methodName);

    private static Assembly? FindAssemblyDefault(string name)
    {
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(a) != System.Runtime.Loader.AssemblyLoadContext.Default) continue;
            if (a.GetName().Name == name) return a;
        }
        try
        {
            return Assembly.Load(new AssemblyName(name));
        }
        catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }
}
