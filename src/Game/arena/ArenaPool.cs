using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>
/// The play scene's balls and drops, made when the scene loads and used again: a level's deal, a split or a
/// drop switches a parked copy on, and a pop, a catch or a drop running out switches it off. Play then makes
/// no garbage. A copy is handed out as a new one would be: its start values back, and its start (random
/// colour or toss, first push) made at the point of the frame where a new copy would start, in the order the
/// copies were asked for. One switched off comes back into use from the next pass on, as a destroyed one
/// leaves the scene only at the end of its pass.
/// </summary>
[ExecutionOrder(-100)]
public sealed class ArenaPool : Component
{
    /// <summary>Authored: the Templates kept, and how many copies of each are made with the scene.</summary>
    public SceneObject[] Templates = [];
    public int[] CopiesMade = [];

    private List<SceneObject>[] _free = [];
    // The copies' name, made again only when a template is renamed (the player names the drops at its start).
    private string?[] _namedFrom = [], _names = [];
    private bool _namesChecked;
    private readonly List<SceneObject> _released = new(64);
    private readonly List<SceneObject> _starting = new(64);
    private readonly List<SceneObject> _startingNow = new(64);

    protected override void OnStart()
    {
        _free = new List<SceneObject>[Templates.Length];
        _namedFrom = new string?[Templates.Length];
        _names = new string?[Templates.Length];
        for (int k = 0; k < Templates.Length; k++)
        {
            int count = k < CopiesMade.Length ? CopiesMade[k] : 0;
            _free[k] = new List<SceneObject>(count * 2);
            for (int i = 0; i < count; i++) _free[k].Add(Make(k));
            NameOf(k);
        }
    }

    // Parked copies never woke and never started: the first use starts them as the engine starts new ones.
    private SceneObject Make(int kind)
    {
        var template = Templates[kind];
        var copy = Scene.Instantiate(template, template.Transform.LocalPosition, template.Transform.LocalRotation);
        Park(copy);
        // Its own material now: a ball's colour is set on it at every start.
        var look = copy.GetComponent<MeshRenderer>();
        if (look != null && copy.GetComponent<BallMovement>() != null) _ = look.InstanceMaterial;
        var ball = copy.GetComponent<BallMovement>();
        if (ball != null) { ball.pool = this; ball.poolKind = kind; }
        var drop = copy.GetComponent<powerUpScript>();
        if (drop != null) { drop.pool = this; drop.poolKind = kind; }
        return copy;
    }

    /// <summary>A copy of <paramref name="template"/> in play at a point, as <see cref="Scene.Instantiate(SceneObject, Vector3, Quaternion, Transform)"/> gives.</summary>
    public SceneObject Spawn(SceneObject template, Vector3 at, Quaternion rotation)
    {
        int kind = Array.IndexOf(Templates, template);
        if (kind < 0) return Scene.Instantiate(template, at, rotation);
        var free = _free[kind];
        SceneObject copy;
        if (free.Count > 0)
        {
            copy = free[^1];
            free.RemoveAt(free.Count - 1);
        }
        else copy = Make(kind);
        copy.Name = NameOf(kind);
        copy.GetComponent<BallMovement>()?.renew(template.GetComponent<BallMovement>()!);
        copy.GetComponent<powerUpScript>()?.renew(template.GetComponent<powerUpScript>()!);
        var body = copy.GetComponent<Rigidbody>();
        if (body != null) body.Velocity = template.GetComponent<Rigidbody>()!.Velocity;
        copy.Transform.Position = at;
        copy.Transform.Rotation = rotation;
        copy.SetActive(true);
        _starting.Add(copy);
        return copy;
    }

    private string NameOf(int kind)
    {
        var name = Templates[kind].Name;
        if (!ReferenceEquals(_namedFrom[kind], name))
        {
            _namedFrom[kind] = name;
            _names[kind] = name + "(Clone)";
        }
        return _names[kind]!;
    }

    /// <summary>Takes a ball or a drop out of play: back into its pool, or destroyed when it came from none.</summary>
    public static void Release(Scene scene, SceneObject piece)
    {
        var pool = piece.GetComponent<BallMovement>()?.pool ?? piece.GetComponent<powerUpScript>()?.pool;
        if (pool != null) pool.Release(piece);
        else scene.Destroy(piece);
    }

    /// <summary>Takes a copy out of play (one not from here is destroyed).</summary>
    public void Release(SceneObject copy)
    {
        if (KindOf(copy) < 0)
        {
            Scene.Destroy(copy);
            return;
        }
        if (!copy.ActiveSelf) return;
        Park(copy);
        _released.Add(copy);
    }

    /// <summary>
    /// Switches a copy off and out of the step passes until it is placed again (<see cref="Spawn"/> places it
    /// before switching it on): switched off it would do nothing there, and asleep the passes do not even look at it.
    /// </summary>
    internal static void Park(SceneObject copy)
    {
        copy.SetActive(false);
        copy.SleepUntilPlaced();
    }

    // The kind of a copy made here, or -1.
    private int KindOf(SceneObject copy)
    {
        var ball = copy.GetComponent<BallMovement>();
        if (ball != null) return ball.pool == this ? ball.poolKind : -1;
        var drop = copy.GetComponent<powerUpScript>();
        return drop != null && drop.pool == this ? drop.poolKind : -1;
    }

    // First in every pass: the copies handed out since the last pass start, and the ones switched off go back.
    protected override void OnFixedStep() => Settle();

    protected override void OnFrameStep() => Settle();

    private void Settle()
    {
        if (!_namesChecked)
        {
            // Templates renamed by others' start-up (the player names the drops) get their copies' names now.
            _namesChecked = true;
            for (int k = 0; k < Templates.Length; k++) NameOf(k);
        }
        for (int i = 0; i < _released.Count; i++)
        {
            var copy = _released[i];
            if (copy.ActiveSelf || copy.IsDestroyed) continue;
            _free[KindOf(copy)].Add(copy);
        }
        _released.Clear();
        if (_starting.Count == 0) return;
        // A start may hand out more copies: those start at the next pass, as new copies made in a start do.
        _startingNow.AddRange(_starting);
        _starting.Clear();
        for (int i = 0; i < _startingNow.Count; i++)
        {
            var copy = _startingNow[i];
            if (!copy.ActiveSelf || copy.IsDestroyed) continue; // out again before it started: no start
            copy.GetComponent<BallMovement>()?.begin();
            copy.GetComponent<powerUpScript>()?.begin();
        }
        _startingNow.Clear();
    }
}
