namespace Trailblaze.Engine.Hosting;

/// <summary>The game's scenes by name and build index; a load requested during a frame happens at its end.</summary>
public sealed class SceneManager
{
    private readonly List<(string Name, Action<Scene.Scene> Build)> _scenes = new();
    private readonly World _world;
    internal int PendingIndex = -1;

    internal SceneManager(World world) => _world = world;

    public int Count => _scenes.Count;

    /// <summary>Registers a scene builder; the first registered scene has build index 0.</summary>
    public void Register(string name, Action<Scene.Scene> build) => _scenes.Add((name, build));

    public int IndexOf(string name)
    {
        for (int i = 0; i < _scenes.Count; i++)
            if (_scenes[i].Name == name) return i;
        return -1;
    }

    public string NameOf(int index) => _scenes[index].Name;

    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _scenes.Count)
        {
            _world.Log.Info($"Scene with build index {buildIndex} does not exist");
            return;
        }
        PendingIndex = buildIndex;
        _world.Input.DoubleClicks.ScreenChanged();
    }

    public void Load(string name)
    {
        int i = IndexOf(name);
        if (i < 0) { _world.Log.Info($"Scene '{name}' does not exist"); return; }
        PendingIndex = i;
        _world.Input.DoubleClicks.ScreenChanged();
    }

    /// <summary>Number of scene loads so far (the first scene counts).</summary>
    public int LoadCount { get; internal set; }

    /// <summary>
    /// Raised once a loaded scene has run its start-ups, within the load: work that follows a scene (an input
    /// driver taking its handles, say) is done there instead of in the first frame of play.
    /// </summary>
    public event Action<Scene.Scene>? Loaded;

    internal void RaiseLoaded(Scene.Scene scene) => Loaded?.Invoke(scene);

    internal Action<Scene.Scene> BuilderOf(int index) => _scenes[index].Build;
}
