using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Runtime.InteropServices;
using System.Text;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Where the time before the first frame goes: each stage is stamped in milliseconds since the process
/// started, and one line sums them up in the log once the first frame is shown (and so on the console
/// TRAILBLAZE_STARTUP_TIMES=1, for the benchmark script), with the main thread's time in the compiler and the
/// garbage collections (generations 0/1/2) and their pauses up to then.
/// </summary>
internal sealed class StartupTimes
{
    private readonly StringBuilder _line = new("Start-up (ms after launch):");
    private readonly DateTime _processStart;
    private bool _done;

    public StartupTimes()
    {
        try { _processStart = Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _processStart = DateTime.Now;
        }
        Mark("managed code running");
    }

    public double SinceLaunchMs => (DateTime.Now - _processStart).TotalMilliseconds;

    public void Mark(string stage)
    {
        if (_done) return;
        _line.Append(' ').Append(stage).Append(' ').Append(SinceLaunchMs.ToString("0", CultureInfo.InvariantCulture)).Append(',');
    }

    private struct TimeSpec
    {
        public long Seconds, Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>
    /// The processor time this thread has used since the process started (Linux): beside the wall time it tells the
    /// main thread's own work from its waiting, for a busy core, the window system or another thread.
    /// </summary>
    private static double? MainThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            const int ThreadCpuTime = 3;
            return ClockGetTime(ThreadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>Stamps the first frame and writes the line (once).</summary>
    public void FirstFrame(EngineLog log)
    {
        if (_done) return;
        Mark("first frame");
        _done = true;
        _line.Length--;
        // What the wait was made of besides the stages: the main thread's compiling and the collector's pauses.
        if (MainThreadCpuMs() is double cpu)
            _line.Append("; main thread busy ").Append(cpu.ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
        _line.Append("; main thread compiling ").Append(JitInfo.GetCompilationTime(currentThread: true).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture))
            .Append(" ms, collections ").Append(GC.CollectionCount(0)).Append('/').Append(GC.CollectionCount(1)).Append('/').Append(GC.CollectionCount(2))
            .Append(" pausing ").Append(GC.GetTotalPauseDuration().TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
        string text = _line.ToString();
        log.Info(text);
    }
}
