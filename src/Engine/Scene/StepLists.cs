using System.Collections.Concurrent;
using System.Reflection;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Engine.Scene;

/// <summary>
/// Per-phase lists of the components that actually handle that phase. Removal leaves a hole that is
/// compacted between passes, so iteration by index stays valid while a step destroys things.
/// </summary>
internal sealed class StepLists
{
    public readonly List<Component?> Fixed = new();
    public readonly List<Component?> Frame = new();
    public readonly List<Component?> Gui = new();
    public readonly List<Component?> AppPause = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<TextLabel> Labels = new();
    public readonly List<ClipPlayer> ClipPlayers = new();
    public readonly List<Animator> Animators = new();
    public readonly List<AudioSource> AudioSources = new();
    private bool _holes;

    [Flags]
    private enum Handles { None = 0, Fixed = 1, Frame = 2, Gui = 4, AppPause = 16 }

    private static readonly ConcurrentDictionary<Type, Handles> Cache = new();

    private static Handles HandlesOf(Type t) => Cache.GetOrAdd(t, static type =>
    {
        var h = Handles.None;
        if (Overrides(type, nameof(Component.OnFixedStep))) h |= Handles.Fixed;
        if (Overrides(type, nameof(Component.OnFrameStep))) h |= Handles.Frame;
        if (Overrides(type, nameof(Component.OnGui))) h |= Handles.Gui;
        if (Overrides(type, nameof(Component.OnApplicationPause))) h |= Handles.AppPause;
        return h;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    public void Add(Component c)
    {
        var h = HandlesOf(c.GetType());
        if ((h & Handles.Fixed) != 0) Fixed.Add(c);
        if ((h & Handles.Frame) != 0) Frame.Add(c);
        if ((h & Handles.Gui) != 0) Gui.Add(c);
        if ((h & Handles.AppPause) != 0) AppPause.Add(c);
        switch (c)
        {
            case Camera cam: Cameras.Add(cam); break;
            case MeshRenderer r: Renderers.Add(r); break;
            case TextLabel l: Labels.Add(l); break;
            case ClipPlayer p: ClipPlayers.Add(p); break;
            case Animator a: Animators.Add(a); break;
            case AudioSource s: AudioSources.Add(s); break;
        }
    }

    public void Remove(Component c)
    {
        Hole(Fixed, c); Hole(Frame, c); Hole(Gui, c); Hole(AppPause, c);
        switch (c)
        {
            case Camera cam: Cameras.Remove(cam); break;
            case MeshRenderer r: Renderers.Remove(r); break;
            case TextLabel l: Labels.Remove(l); break;
            case ClipPlayer p: ClipPlayers.Remove(p); break;
            case Animator a: Animators.Remove(a); break;
            case AudioSource s: AudioSources.Remove(s); break;
        }
    }

    private void Hole(List<Component?> list, Component c)
    {
        int i = list.IndexOf(c);
        if (i >= 0) { list[i] = null; _holes = true; }
    }

    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        Fixed.RemoveAll(static c => c == null);
        Frame.RemoveAll(static c => c == null);
        Gui.RemoveAll(static c => c == null);
        AppPause.RemoveAll(static c => c == null);
    }
}
