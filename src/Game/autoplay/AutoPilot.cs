using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;

namespace Trailblaze.Game.Autoplay;

/// <summary>Plays the runner through the input layer only.</summary>
public sealed class AutoPilot : IInputDevice
{
    private readonly World _world;
    private readonly IInputDevice _inner;

    public AutoPilot(World world, IInputDevice inner)
    {
        _world = world;
        _inner = inner;
    }

    public void Sample(InputState state, float realDelta) => _inner.Sample(state, realDelta);

    public void EndFrame(InputState state) => _inner.EndFrame(state);
}
