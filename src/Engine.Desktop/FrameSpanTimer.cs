using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Wall time over a fixed span of frames, for benchmarks: TRAILBLAZE_TIME_FROM_FRAME=N starts the clock when
/// frame N has been presented, and the run's last frame logs the time the frames after it took. Frames of the
/// same run are counted, not frame-rate windows averaged, so a slow frame weighs what it cost. On Linux the
/// line also gives the CPU time of the game's own thread: on a machine busy with other work it moves much
/// less than the wall time, which waits for cores.
/// </summary>
internal sealed unsafe partial class FrameSpanTimer
{
    private const int ClockThreadCpuTime = 3;

    private readonly EngineLog _log;
    private readonly long _from;
    private long _start = -1;
    private double _startCpu;
    private long _triangles, _drawCalls;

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

    /// <summary>After frame <paramref name="frame"/> (counted from 1) has been presented, with what it sent to the driver.</summary>
    public void AfterFrame(long frame, bool last, int triangles, int drawCalls)
    {
        if (_start >= 0 && frame > _from)
        {
            _triangles += triangles;
            _drawCalls += drawCalls;
        }
        if (frame == _from)
        {
            _start = Stopwatch.GetTimestamp();
            _startCpu = ThreadCpuMilliseconds();
        }
        if (!last) return;
        if (_start < 0 || frame <= _from)
        {
            _log.Warning($"The run ended at frame {frame}, before the timed frames after frame {_from}.");
            return;
        }
        double ms = Stopwatch.GetElapsedTime(_start).TotalMilliseconds;
        double cpu = ThreadCpuMilliseconds() - _startCpu;
        long count = frame - _from;
        string cpuText = double.IsNaN(cpu) ? "" : string.Format(CultureInfo.InvariantCulture, "; game thread CPU {0:0.000} ms per frame", cpu / count);
        _log.Info(string.Format(CultureInfo.InvariantCulture,
            "Timed frames {0}-{1}: {2:0.0} ms wall, {3:0.000} ms per frame{4}; {5:0} triangles and {6:0.0} mesh draw calls per frame",
            _from + 1, frame, ms, ms / count, cpuText, (double)_triangles / count, (double)_drawCalls / count));
    }

    /// <summary>CPU time this thread has used, or NaN where it cannot be read.</summary>
    private static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux()) return double.NaN;
        long* ts = stackalloc long[2];
        return ClockGetTime(ClockThreadCpuTime, ts) == 0 ? ts[0] * 1000.0 + ts[1] / 1e6 : double.NaN;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, long* time);
}
