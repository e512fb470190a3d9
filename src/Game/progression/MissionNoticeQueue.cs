using System.Collections;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Progression;

/// <summary>
/// The turns of a HUD's mission and achievement notices, as reusable routine bodies: a notice asked for while
/// another is still on its way waits for it to go back up, and a body whose notice is over is handed out again,
/// so a notice in the middle of a run allocates nothing.
/// </summary>
public sealed class MissionNoticeQueue
{
    private readonly Action<string> _show;
    private readonly Func<bool> _step;
    // Notices finished in the same step (three missions and an achievement or two) each wait in a body of their own.
    private const int PreparedBodies = 4;
    private readonly List<NoticeRoutine> _bodies = new(PreparedBodies * 2);
    private int _asked;
    private int _done;

    /// <param name="show">Puts the text on the notice and sets it off.</param>
    /// <param name="step">One fixed step of the notice's motion; false once it is back up.</param>
    public MissionNoticeQueue(Action<string> show, Func<bool> step)
    {
        _show = show;
        _step = step;
    }

    /// <summary>Notices that have taken their turn so far (a notice takes it when its routine first runs).</summary>
    public int Asked => _asked;

    /// <summary>Makes the notices' routines ahead, at the owner's start-up, so notices in play allocate nothing, even several at once.</summary>
    public void Prepare(Component owner)
    {
        while (_bodies.Count < PreparedBodies)
        {
            var body = new NoticeRoutine(this);
            body.Prepare(owner);
            _bodies.Add(body);
        }
    }

    /// <summary>A routine that shows <paramref name="text"/> in its turn; start it as any routine.</summary>
    public IEnumerator Next(string text)
    {
        NoticeRoutine? body = null;
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsRunning && !_bodies[i].HandedOut) { body = _bodies[i]; break; }
        if (body == null) _bodies.Add(body = new NoticeRoutine(this));
        body.Text = text;
        body.HandedOut = true;
        return body;
    }

    private sealed class NoticeRoutine(MissionNoticeQueue queue) : RoutineBody
    {
        public string Text = "";
        // Handed out and not started yet: not to be handed out twice.
        public bool HandedOut;
        private int _phase;
        private int _turn;

        public override void Reset()
        {
            HandedOut = false;
            _phase = 0;
            Current = null;
        }

        public override bool MoveNext()
        {
            Current = Wait.NextFixedStep;
            switch (_phase)
            {
                case 0:
                    // The turn is taken when the routine starts running, so one never started holds up no one.
                    _turn = queue._asked++;
                    _phase = 1;
                    goto case 1;
                case 1:
                    if (_turn != queue._done) return true;
                    queue._show(Text);
                    _phase = 2;
                    return true;
                default:
                    if (queue._step()) return true;
                    queue._done++;
                    return false;
            }
        }
    }
}
