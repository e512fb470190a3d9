/*
 * Runs the game without a window for a few seconds and checks fields of the JSON line it prints.
 * RunHeadless gives each run its own temporary directory for profile and script, deletes it
 * afterwards and returns the parsed report.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Trailblaze.Desktop.Tests;

/// <summary>The executable's headless JSON line, as scripts read it.</summary>
public class HeadlessReportTests
{
    private static JsonElement RunHeadless(string? script)
    {
        string dir = Path.Combine(Path.GetTempPath(), "trailblaze-report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var args = new List<string> { "--headless", "--autostart", "--seconds", "3", "--profile", Path.Combine(dir, "profile") };
            if (script != null)
            {
                string file = Path.Combine(dir, "input.txt");
                File.WriteAllText(file, script);
                args.Add("--script");
                args.Add(file);
            }
            using var p = Process.Start(GameProcess.StartInfo(args, workingDirectory: dir))!;
            // Read in the background while standard output is read to its end; otherwise a game
            // filling the error pipe would block, and both sides would wait for ever.
            var stderr = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the headless run did not end");
            Assert.True(p.ExitCode == 0, stderr.Result);
            // Other output may surround the report, so the last line starting with a brace is
            // taken; if there is none, Last throws and the test fails.
            string line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(l => l.StartsWith('{'));
            return JsonDocument.Parse(line).RootElement.Clone();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory]
    [InlineData(null, "running", true)]
    [InlineData("1 key tap P\n", "paused", false)]
    public void The_line_tells_the_running_power_ups_and_whether_the_footsteps_sound(string? script, string state, bool footsteps)
    {
        // Without a script the run is still going at the end and footsteps sound; tapping P leaves
        // it paused and silent. Both cases expect an empty power-up array, not a missing one.
        var report = RunHeadless(script);
        Assert.Equal(state, report.GetProperty("state").GetString());
        Assert.Equal(JsonValueKind.Array, report.GetProperty("activePowerups").ValueKind);
        Assert.Equal(0, report.GetProperty("activePowerups").GetArrayLength());
        Assert.Equal(footsteps, report.GetProperty("footstepsPlaying").GetBoolean());
    }
}
