namespace Cellbreaker.Engine.Core;

/// <summary>
/// Scenes registered by name with a build index, loaded whole (the old scene's objects go,
/// survivors stay), at once or over several frames with progress.
/// </summary>
public sealed class SceneManager
{
    private readonly Host _host;
    private readonly List<(string Name, Action<Host> Build)> _registered = new();
    private readonly List<SceneLoadOperation> _async = new();
    private int _pendingIndex = -1;

    internal SceneManager(Host host)
    {
        _host = host;
        activeScene = new Scene("Untitled", -1);
        Survivors = new Scene("DontDestroyOnLoad", -1);
    }

    /// <summary>The scene new objects join and loads replace.</summary>
    public Scene activeScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene Survivors { get; }

    public int sceneCountInBuildSettings => _registered.Count;

    /// <summary>A load has been asked for and the scene it brings is not up yet.</summary>
    public bool isLoading => _pendingIndex >= 0 || _async.Count > 0;

    /// <summary>Real seconds an asynchronous load takes to reach 0.9, so a loading bar can be seen moving.</summary>
    public float SimulatedLoadSeconds { get; set; } = 0.6f;

    /// <summary>Raised after a scene has been built and made active.</summary>
    public event Action<Scene>? sceneLoaded;

    internal Scene SceneForNewObjects => activeScene;

    public int Register(string name, Action<Host> build)
    {
        if (IndexOf(name) >= 0) throw new ArgumentException($"Scene {name} is already registered.", nameof(name));
        _registered.Add((name, build));
        return _registered.Count - 1;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < _registered.Count; i++)
            if (_registered[i].Name == name) return i;
        return -1;
    }

    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _registered.Count ? _registered[buildIndex].Name : null;

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _host.Log.Log($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return;
        }
        LoadScene(index);
    }

    /// <summary>Loads at the end of the current frame, or at once between frames.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            _host.Log.Log($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build settings");
            return;
        }
        if (_host.InFrame) _pendingIndex = buildIndex;
        else Activate(buildIndex);
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _host.Log.Log($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            return null;
        }
        return LoadSceneAsync(index);
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _registered.Count)
        {
            _host.Log.Log($"Scene with build index {buildIndex} couldn't be loaded because it is not in the build settings");
            return null;
        }
        var op = new SceneLoadOperation(buildIndex);
        _async.Add(op);
        return op;
    }

    /// <summary>End of frame: advance asynchronous loads and carry out a pending load.</summary>
    internal void EndOfFrame(float unscaledDelta)
    {
        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            float step = SimulatedLoadSeconds <= 0 ? 0.9f : unscaledDelta / SimulatedLoadSeconds * 0.9f;
            op.progress = MathF.Min(0.9f, op.progress + step);
            if (op.progress >= 0.9f && op.allowSceneActivation && _pendingIndex < 0)
            {
                _async.RemoveAt(i);
                Activate(op.BuildIndex);
                op.progress = 1f;
                op.isDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            // A whole load replaces any load still in flight.
            _async.Clear();
            Activate(index);
        }
    }

    private void Activate(int buildIndex)
    {
        var old = activeScene;
        var roots = old.Roots.ToArray();
        foreach (var go in roots) _host.DestroyImmediate(go);
        old.isLoaded = false;

        var (name, build) = _registered[buildIndex];
        activeScene = new Scene(name, buildIndex);
        _host.Lifecycle.BeginConstruction();
        try { build(_host); }
        catch (Exception ex) { _host.ReportException(ex, null, $"building scene {name}"); }
        finally { _host.Lifecycle.EndConstruction(); }
        _host.ReserveFor(activeScene);
        _host.Log.Log($"Scene loaded: {name}");
        sceneLoaded?.Invoke(activeScene);
    }

    internal void MoveToSurvivors(GameObject go)
    {
        if (go.transform.parent is not null) go = go.transform.root.gameObject;
        if (go.scene == Survivors) return;
        go.MoveToScene(Survivors);
    }
}
