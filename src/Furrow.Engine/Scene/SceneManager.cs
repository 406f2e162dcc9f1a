/*
 * Switches scenes by running registered builder functions against the host's world. Load and
 * LoadAsync only queue a request while a frame is running, and ProcessPending later carries it
 * out; outside a frame, Load switches at once. Both routes end in LoadNow, which unloads the old
 * scene, builds the new one and then notifies modules and subscribers. SceneManager forwards to
 * the current host's instance, and Services keeps single components on objects that survive these
 * switches.
 */
namespace Furrow.Engine;

/// <summary>A loaded scene: its name and the builder that made it.</summary>
public sealed class Scene
{
    public string Name { get; }
    internal Scene(string name) => Name = name;
    public override string ToString() => Name;
}

/// <summary>A scene load in the background: progress climbs to 0.9, then waits for <see cref="AllowSceneActivation"/>.</summary>
public sealed class SceneLoadOperation
{
    internal readonly string SceneName;
    /// <summary>
    /// Counts ProcessPending passes, not work done: the builder runs only at activation.
    /// </summary>
    internal int FramesBuilt;
    internal const int FramesToPrepare = 3;

    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    /// <summary>
    /// Set before Completed is raised, and also when the builder threw, since LoadNow logs that
    /// exception.
    /// </summary>
    public bool IsDone { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;

    internal SceneLoadOperation(string name) => SceneName = name;
    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes registered by name as builder functions; loads replace the scene at the end of a frame.</summary>
public sealed class SceneManagerCore
{
    readonly EngineHost host;
    readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    readonly List<SceneLoadOperation> background = new();
    /// <summary>
    /// Holds one name, so the last Load in a frame wins.
    /// </summary>
    string? pending;

    public Scene? ActiveScene { get; private set; }
    public string ActiveSceneName => ActiveScene?.Name ?? "";
    public event Action<Scene>? SceneLoaded;
    public bool IsLoading => pending is not null || background.Count > 0;

    internal SceneManagerCore(EngineHost host) => this.host = host;

    /// <summary>
    /// Registering a name again replaces its builder. Names are case-sensitive.
    /// </summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    /// <summary>Replaces the current scene with <paramref name="name"/> at the end of this frame (at once outside a frame).</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        if (!host.InFrame)
        {
            // Drops an older queued request so it cannot later replace the scene loaded here.
            pending = null;
            LoadNow(name);
            return;
        }
        pending = name;
    }

    /// <summary>
    /// Queues even outside a frame. Several operations do not cancel each other; each one switches
    /// the scene when its turn comes.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneLoadOperation(name);
        background.Add(op);
        return op;
    }

    internal void ProcessPending()
    {
        for (int i = 0; i < background.Count; i++)
        {
            var op = background[i];
            // Progress goes 0.3, 0.6, 0.9 over three passes, so activation comes on the fourth at
            // the earliest.
            if (op.FramesBuilt < SceneLoadOperation.FramesToPrepare)
            {
                op.FramesBuilt++;
                op.Progress = 0.9f * op.FramesBuilt / SceneLoadOperation.FramesToPrepare;
                continue;
            }
            if (!op.AllowSceneActivation) continue;
            // Removed before loading, so the list is already consistent if the builder queues
            // another load; stepping i back keeps the next entry from being skipped.
            background.RemoveAt(i);
            i--;
            LoadNow(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
        if (pending is not null)
        {
            var name = pending;
            // Cleared first, so a Load queued by the builder is kept for the next pass.
            pending = null;
            LoadNow(name);
        }
    }

    void LoadNow(string name)
    {
        // Modules hear of the unload while the old objects still exist. Each call has its own
        // catch, so one failure does not stop the rest.
        foreach (var m in host.Modules.All)
        {
            try { m.OnSceneUnloading(); }
            catch (Exception e) { Log.Exception(e, m.GetType().Name); }
        }
        host.World.UnloadScene();
        var scene = new Scene(name);
        // Set before the builder runs, so it can already read the new scene name.
        ActiveScene = scene;
        host.World.BeginDeferredActivation();
        try
        {
            builders[name](scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{name}'");
        }
        finally
        {
            // Ends the deferral even if the builder throws; the partly built scene then stays
            // active and is still announced.
            host.World.EndDeferredActivation();
        }
        foreach (var m in host.Modules.All)
        {
            try { m.OnSceneLoaded(name); }
            catch (Exception e) { Log.Exception(e, m.GetType().Name); }
        }
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Exception(e, "SceneLoaded handler"); }
    }
}

/// <summary>Static access to the current host's scenes.</summary>
public static class SceneManager
{
    static SceneManagerCore S => EngineHost.Require().Scenes;

    public static void Register(string name, Action<Scene> builder) => S.Register(name, builder);
    public static void LoadScene(string name) => S.Load(name);
    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadAsync(name);
    public static string ActiveSceneName => S.ActiveSceneName;
    public static Scene? ActiveScene => S.ActiveScene;
}

/// <summary>Persistent one-instance services: found if one exists, else created and kept across loads.</summary>
public static class Services
{
    public static T GetOrCreate<T>(string? objectName = null) where T : Behaviour, new()
    {
        // Includes inactive objects so that a disabled service is found rather than duplicated. An
        // existing one is returned whatever objectName says.
        var existing = SceneObject.FindObjectOfType<T>(includeInactive: true);
        if (existing is not null) return existing;
        var obj = new SceneObject(objectName ?? typeof(T).Name);
        // Marked persistent before the component is attached.
        EngineObject.DontDestroyOnLoad(obj);
        return obj.AddComponent<T>();
    }
}
