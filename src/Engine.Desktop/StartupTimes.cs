using System.Diagnostics;
using System.Globalization;
using System.Text;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Where the time before the first frame goes: each stage is stamped in milliseconds since the process
/// started, and one line sums them up in the log once the first frame is shown (and so on the console
/// TRAILBLAZE_STARTUP_TIMES=1, for the benchmark script).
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

    /// <summary>Stamps the first frame and writes the line (once).</summary>
    public void FirstFrame(EngineLog log)
    {
        if (_done) return;
        Mark("first frame");
        _done = true;
        _line.Length--;
        string text = _line.ToString();
        log.Info(text);
    }
}
