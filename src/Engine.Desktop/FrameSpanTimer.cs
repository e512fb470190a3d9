using System.Diagnostics;
using System.Globalization;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Wall time over a fixed span of frames, for benchmarks: TRAILBLAZE_TIME_FROM_FRAME=N starts the clock when
/// frame N has been presented, and the run's last frame logs the time the frames after it took. Frames of the
/// same run are counted, not frame-rate windows averaged, so a slow frame weighs what it cost.
/// </summary>
internal sealed class FrameSpanTimer
{
    private readonly EngineLog _log;
    private readonly long _from;
    private long _start = -1;

    private FrameSpanTimer(EngineLog log, long from)
    {
        _log = log;
        _from = from;
    }

    /// <summary>The timer asked for by the environment, or null when it is off.</summary>
    public static FrameSpanTimer? FromEnvironment(EngineLog log)
    {
        string? v = Environment.GetEnvironmentVariable("TRAILBLAZE_TIME_FROM_FRAME");
        if (string.IsNullOrEmpty(v)) return null;
        if (!long.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out long from) || from < 0)
        {
            log.Warning($"TRAILBLAZE_TIME_FROM_FRAME should be a frame number; '{v}' is not one, no frames are timed.");
            return null;
        }
        return new FrameSpanTimer(log, from);
    }

    /// <summary>After frame <paramref name="frame"/> (counted from 1) has been presented.</summary>
    public void AfterFrame(long frame, bool last)
    {
        if (frame == _from) _start = Stopwatch.GetTimestamp();
        if (!last) return;
        if (_start < 0 || frame <= _from)
        {
            _log.Warning($"The run ended at frame {frame}, before the timed frames after frame {_from}.");
            return;
        }
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        long count = frame - _from;
        _log.Info(string.Format(CultureInfo.InvariantCulture,
            "Timed frames {0}-{1}: {2:0.0} ms wall, {3:0.000} ms per frame", _from + 1, frame, ms, ms / count));
    }
}
