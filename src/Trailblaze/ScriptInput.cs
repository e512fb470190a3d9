using Trailblaze.Engine.Hosting;
using Trailblaze.Engine.Input;
using Trailblaze.Engine.Storage;

namespace Trailblaze;

/// <summary>--script: reads a file of timed input events and plays it into the headless host.</summary>
internal static class ScriptInput
{
    /// <summary>False (with a message) when the file cannot be read; lines that cannot be read are logged and skipped.</summary>
    public static bool Load(string path, HeadlessHost host, EngineLog log)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"trailblaze: cannot read the input script '{path}': {e.Message}");
            return false;
        }
        var problems = new List<string>();
        var script = InputScript.Parse(text, problems);
        foreach (var p in problems)
        {
            string message = $"Input script {path}, {p}; that line is left out.";
            log.Warning(message);
            Console.Error.WriteLine("trailblaze: " + message);
        }
        script.ScheduleOn(host.Input, host.World.NotifyApplicationPause);
        return true;
    }
}
