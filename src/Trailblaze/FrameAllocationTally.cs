using Trailblaze.Engine.Hosting;

namespace Trailblaze;

/// <summary>
/// The managed heap allocated by the main thread, split by kind of frame after a warm-up: frames of play, and
/// frames that loaded a scene (play again, a retry, the menu), which the JSON lines report apart.
/// </summary>
internal sealed class FrameAllocationTally
{
    private readonly World _world;
    private long _start = -1, _last = -1, _playBytes, _playFrames, _loadBytes;

    public FrameAllocationTally(World world) => _world = world;

    /// <summary>Frames after which counting starts (start-up and the first patches are not steady play).</summary>
    public int WarmUpFrames { get; set; } = 300;

    /// <summary>Scene loads counted after the warm-up.</summary>
    public long Loads { get; private set; }

    /// <summary>Bytes per frame of play; NaN before any frame of play was counted.</summary>
    public double BytesPerPlayFrame => _playFrames > 0 ? (double)_playBytes / _playFrames : double.NaN;

    /// <summary>Bytes per scene load; NaN when no scene was loaded after the warm-up.</summary>
    public double BytesPerLoad => Loads > 0 ? (double)_loadBytes / Loads : double.NaN;

    /// <summary>Called once after every frame; <paramref name="loaded"/> says the frame loaded a scene.</summary>
    public void AfterFrame(bool loaded)
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_world.Time.FrameCount == WarmUpFrames) { _start = now; _playFrames = 0; }
        else if (_start >= 0)
        {
            long bytes = now - _last;
            if (loaded) { _loadBytes += bytes; Loads++; }
            else { _playBytes += bytes; _playFrames++; }
        }
        _last = now;
    }
}
