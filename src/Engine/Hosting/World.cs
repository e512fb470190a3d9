using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Hosting;

/// <summary>Everything a host supplies to a world.</summary>
public sealed class WorldOptions
{
    public required PreferencesStore Prefs { get; init; }
    public required EngineLog Log { get; init; }
    public IInputDevice? InputDevice { get; init; }
    public IAudioBackend? Audio { get; init; }
    public IFrameRenderer? Renderer { get; init; }
    public IPlatform? Platform { get; init; }
    public TextResources? Resources { get; init; }
    public ITextMeasurer? TextMeasurer { get; init; }
    public int Seed { get; init; } = 1;
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>Log a failing handler and carry on (the desktop game) instead of rethrowing (tests).</summary>
    public bool ContainHandlerExceptions { get; init; }
    /// <summary>Whether objects asked to sleep until placed really leave the step passes, and switched-off bodies and volumes the physics' step loops (off: everything steps and is walked, for comparisons).</summary>
    public bool SleepUntilPlaced { get; init; } = true;
    /// <summary>The device's local clock, for code that seeds from the time of day.</summary>
    public Func<DateTime>? Clock { get; init; }
    /// <summary>Whether anything will look at the GUI pass's 2D picture (off for a headless run nobody watches).</summary>
    public bool GuiPictureWanted { get; init; } = true;
}

/// <summary>
/// One running game: its services and the frame loop. Per frame: input, fixed steps (handlers, contacts,
/// fixed-step routines), frame step (handlers, animation, sound, timed calls and routines), drawing, the
/// GUI pass, end-of-frame routines, pending destroys and a requested scene load.
/// </summary>
public sealed class World
{
    private readonly IInputDevice? _inputDevice;
    private readonly bool _contain;
    private readonly HashSet<string> _reportedFailures = new();
    private readonly Queue<bool> _pauseNotices = new();
    private readonly Action<Component, Exception>? _reportFailure;

    public World(WorldOptions options)
    {
        Prefs = options.Prefs;
        Notices = new ProgressNotices(Prefs);
        Log = options.Log;
        _inputDevice = options.InputDevice;
        Audio = options.Audio ?? new SilentAudio();
        Renderer = options.Renderer;
        Platform = options.Platform ?? new DefaultPlatform();
        Resources = options.Resources ?? new TextResources(Array.Empty<string>(), Log);
        TextMeasurer = options.TextMeasurer ?? new ApproximateTextMeasurer();
        Random = new SharedRandom(options.Seed);
        Input = new InputState { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Routines = new RoutineScheduler(Time);
        Invokes = new InvokeScheduler(Time);
        Scenes = new SceneManager(this);
        Gui = new Gui.ImmediateGui(Canvas, Input, Log);
        _contain = options.ContainHandlerExceptions;
        SleepUntilPlaced = options.SleepUntilPlaced;
        GuiPictureWanted = options.GuiPictureWanted;
        Clock = options.Clock ?? (() => DateTime.Now);
        if (_contain)
        {
            // One delegate for the world's life: handing a method group on per step would allocate each time.
            _reportFailure = Report;
            Routines.FailureReport = _reportFailure;
            Invokes.FailureReport = _reportFailure;
        }
    }

    /// <summary>Whether objects asked to sleep until placed leave the step passes.</summary>
    public bool SleepUntilPlaced { get; }

    /// <summary>
    /// Whether the GUI pass's 2D picture will be looked at. When nobody watches, the overlay lays itself out and
    /// takes presses as ever but records no drawing (its commands would be thrown away unseen).
    /// </summary>
    public bool GuiPictureWanted { get; }

    /// <summary>True when failing handlers are logged and the game goes on (the desktop game).</summary>
    internal bool ContainsFailures => _contain;

    public GameTime Time { get; } = new();
    public InputState Input { get; }
    public SharedRandom Random { get; }
    public PreferencesStore Prefs { get; }
    public EngineLog Log { get; }
    public TextResources Resources { get; }
    public SceneManager Scenes { get; }
    public IPlatform Platform { get; }
    public IAudioBackend Audio { get; }
    public IFrameRenderer? Renderer { get; }
    public ITextMeasurer TextMeasurer { get; }
    public Canvas2D Canvas { get; } = new();
    /// <summary>The immediate-mode GUI that components use in their GUI pass.</summary>
    public Gui.ImmediateGui Gui { get; }

    /// <summary>Progress warnings drawn over every scene (failed saves, a held profile, a damaged file).</summary>
    public ProgressNotices Notices { get; }
    public RoutineScheduler Routines { get; }
    public InvokeScheduler Invokes { get; }
    public Func<DateTime> Clock { get; }

    /// <summary>The scene being played; null before the first load.</summary>
    public Scene.Scene? Scene { get; private set; }

    /// <summary>Fixed steps run in the last frame.</summary>
    public int FixedStepsLastFrame { get; private set; }

    /// <summary>Loads a scene immediately (used by hosts for the first scene) and runs its start-ups.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        var old = Scene;
        List<SceneObject> survivors = old?.Unload() ?? new List<SceneObject>();
        var scene = new Scene.Scene(this, Scenes.NameOf(buildIndex), buildIndex);
        if (old != null && old.BuildIndex == buildIndex) scene.ReserveLike(old);
        Scene = scene;
        foreach (var s in survivors) scene.Adopt(s);
        Notices.AtBottom = false;
        Scenes.BuilderOf(buildIndex)(scene);
        Scenes.LoadCount++;
        scene.FinishLoading();
        StartPending(scene);
        scene.Physics.PrepareLists();
        Scenes.RaiseLoaded(scene);
    }

    public void LoadSceneNow(string name)
    {
        int i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        LoadSceneNow(i);
    }

    /// <summary>Reports the application going to the background (true) or coming back (false); delivered at the next frame.</summary>
    public void NotifyApplicationPause(bool paused) => _pauseNotices.Enqueue(paused);

    /// <summary>
    /// Tells the scene's components, at once, that the application is closing, so what they hold can go into the
    /// save that follows. Hosts call it after their last frame, before saving.
    /// </summary>
    public void NotifyApplicationQuit()
    {
        var scene = Scene;
        if (scene == null) return;
        var list = scene.Steps.AppQuit;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || c.Destroyed) continue;
            if (_contain) { try { c.OnApplicationQuit(); } catch (Exception e) { Report(c, e); } }
            else c.OnApplicationQuit();
        }
    }

    /// <summary>Runs one frame that covers <paramref name="realDelta"/> seconds of real time.</summary>
    public void RunFrame(float realDelta)
    {
        var scene = Scene ?? throw new InvalidOperationException("No scene loaded.");
        if (realDelta < 0f) realDelta = 0f;

        // 1. Input.
        _inputDevice?.Sample(Input, realDelta);
        while (_pauseNotices.Count > 0) DeliverPause(scene, _pauseNotices.Dequeue());

        float clamped = MathF.Min(realDelta, Time.MaximumDeltaTime);
        float scaled = clamped * Time.TimeScale;
        Time.UnscaledDeltaTime = realDelta;
        Time.UnscaledSeconds += realDelta;
        Time.FrameDeltaTime = scaled;
        Time.GameSeconds += scaled;
        Time.FrameCount++;
        Input.DoubleClicks.Filter(Input, Time.UnscaledSeconds);
        // The GUI and the camera lined up with it fit below a notice band at the top, this frame alike.
        Gui.TopReserve = Notices.TopBandHeight(TextMeasurer, Input.ScreenWidth, Input.ScreenHeight, Time.UnscaledSeconds);

        // 2. Fixed steps, as many as the elapsed game time calls for.
        int steps = 0;
        double fixedDt = Time.FixedDeltaTime;
        while (Time.FixedSeconds + fixedDt <= Time.GameSeconds + 1e-7)
        {
            Time.FixedSeconds += fixedDt;
            Time.InFixedStep = true;
            FixedStep(scene);
            Time.InFixedStep = false;
            steps++;
            Time.FixedStepCount++;
        }
        FixedStepsLastFrame = steps;

        // 3. Frame step.
        StartPending(scene);
        if (scene.Steps.HasSleepChanges) ApplySleepChanges(scene);
        Routines.BeginFramePass();
        var frame = scene.Steps.Frame;
        for (int i = 0, n = frame.Count; i < n; i++)
        {
            var c = frame[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (_contain) { try { c.OnFrameStep(); } catch (Exception e) { Report(c, e); } }
            else c.OnFrameStep();
        }
        AdvanceAnimationAndSound(scene, scaled);
        Invokes.Run();
        Routines.Resume(RoutineScheduler.QFrame);
        Routines.Resume(RoutineScheduler.QSeconds);
        scene.FlushDestroys();

        // 4. Drawing, 5. GUI pass (its 2D drawing goes over the 3D view).
        Renderer?.BeginFrame(scene);
        Canvas.Clear();
        Gui.BeginPass();
        var gui = scene.Steps.Gui;
        for (int i = 0, n = gui.Count; i < n; i++)
        {
            var c = gui[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (_contain) { try { c.OnGui(); } catch (Exception e) { Report(c, e); } }
            else c.OnGui();
        }
        Gui.EndPass();
        string? unopened = Platform.TakeUnopenedLink();
        if (unopened != null) Notices.LinkNotOpened(unopened, Time.UnscaledSeconds);
        Notices.Draw(Canvas, TextMeasurer, Input.ScreenWidth, Time.UnscaledSeconds, Input.ScreenHeight);
        Renderer?.EndFrame(scene, Canvas);

        // 6. End of frame.
        Routines.Resume(RoutineScheduler.QEnd);
        scene.FlushDestroys();
        scene.Steps.Compact();
        _inputDevice?.EndFrame(Input);
        if (Scenes.PendingIndex >= 0)
        {
            int index = Scenes.PendingIndex;
            Scenes.PendingIndex = -1;
            LoadSceneNow(index);
        }
    }

    private void FixedStep(Scene.Scene scene)
    {
        StartPending(scene);
        scene.Steps.WakeDue(Time.FixedStepCount);
        if (scene.Steps.HasSleepChanges) ApplySleepChanges(scene);
        Routines.BeginFixedPass();
        var list = scene.Steps.Fixed;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (_contain) { try { c.OnFixedStep(); } catch (Exception e) { Report(c, e); } }
            else c.OnFixedStep();
        }
        scene.FlushDestroys();
        scene.Physics.Simulate(Time.FixedDeltaTime);
        scene.Physics.DetectContacts(_reportFailure);
        scene.FlushDestroys();
        Routines.Resume(RoutineScheduler.QFixed);
        scene.FlushDestroys();
    }

    /// <summary>Sleepers leave the passes and placed ones come back, between passes so the loops stay valid.</summary>
    private void ApplySleepChanges(Scene.Scene scene)
    {
        var woken = scene.Steps.ApplySleepChanges();
        for (int i = 0; i < woken.Count; i++)
        {
            var c = woken[i];
            long asleep = Time.FixedStepCount - c.SleptAtFixedStep;
            if (_contain) { try { c.OnWokenByPlacement(asleep); } catch (Exception e) { Report(c, e); } }
            else c.OnWokenByPlacement(asleep);
        }
    }

    private void StartPending(Scene.Scene scene)
    {
        if (scene.HasWaitingStarts) scene.RecheckWaitingStarts();
        scene.StartPending();
    }

    private void AdvanceAnimationAndSound(Scene.Scene scene, float dt)
    {
        var players = scene.Steps.ClipPlayers;
        for (int i = 0; i < players.Count; i++)
            if (players[i].IsActiveAndEnabled) players[i].Advance(dt);
        var animators = scene.Steps.Animators;
        for (int i = 0; i < animators.Count; i++)
            if (animators[i].IsActiveAndEnabled) animators[i].Advance(dt);
        var sources = scene.Steps.AudioSources;
        for (int i = 0; i < sources.Count; i++) sources[i].Advance(Time.UnscaledDeltaTime);
    }

    private void DeliverPause(Scene.Scene scene, bool paused)
    {
        var list = scene.Steps.AppPause;
        for (int i = 0, n = list.Count; i < n; i++)
        {
            var c = list[i];
            if (c == null || !c.Started || !c.IsActiveAndEnabled) continue;
            if (_contain) { try { c.OnApplicationPause(paused); } catch (Exception e) { Report(c, e); } }
            else c.OnApplicationPause(paused);
        }
    }

    internal void Report(Component c, Exception e)
    {
        string key = c.GetType().FullName + ":" + e.GetType().Name + ":" + e.Message;
        if (_reportedFailures.Add(key)) Log.Error($"{c}: {e}");
    }
}
