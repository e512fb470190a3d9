/*
 * Starts the game executable as a child process and checks the JSON line it prints last, together
 * with the files it leaves in a profile folder. One test points the TRAILBLAZE_PROFILE variable at
 * a prepared profile and lets the autopilot play; the other names a folder with --profile and
 * gives no input. Both go through Run, which fails the test unless the process ends in time with
 * exit code 0. The folders sit under a temporary directory made in the constructor and deleted in
 * Dispose.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Trailblaze.Desktop.Tests;

/// <summary>The executable's headless runs: the JSON line, and which runs may change the player's profile.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-headless-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static JsonElement Run(string? envProfile, params string[] args)
    {
        var psi = GameProcess.StartInfo(args);
        if (envProfile != null) psi.Environment["TRAILBLAZE_PROFILE"] = envProfile;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs. A child that fills an unread pipe blocks,
        // and the wait below would then use up its two minutes.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the run finished");
        Assert.True(p.ExitCode == 0, stderr.Result);
        // Only the last line is parsed, so other output may come before the report. Trimming comes
        // first, because a closing newline would otherwise leave an empty last piece.
        string line = stdout.Result.Trim().Split('\n')[^1];
        return JsonDocument.Parse(line).RootElement.Clone();
    }

    /// <summary>
    /// Keyed by bare file name and limited to the folder's top level, so two snapshots can be
    /// compared name by name and byte by byte.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string folder) =>
        // The log and the profile lock are the game's own housekeeping, not the player's progress.
        Directory.GetFiles(folder).Where(f => !f.EndsWith(".log", StringComparison.Ordinal) && !f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    [Fact]
    public void An_autoplay_run_leaves_the_players_profile_as_it_was()
    {
        string profile = Path.Combine(_dir, "player");
        Directory.CreateDirectory(profile);
        File.WriteAllText(Path.Combine(profile, "preferences.txt"), "# prefs\ntotalcoin = 40\nhiscore = 12\n# end\n");
        File.WriteAllText(Path.Combine(profile, "records.txt"), "# records\nruns = 3\nbest = 12|4|1|Hit a crate|2026-12-24\n# end\n");
        var before = Snapshot(profile);

        var report = Run(profile, "--headless", "--autoplay", "--seconds", "30", "--seed", "5");

        Assert.True(report.GetProperty("score").GetDouble() > 12, "the autopilot ran");
        Assert.True(report.GetProperty("newBest").GetBoolean());
        // The autopilot's own time, as a share of the run's step loop.
        double share = report.GetProperty("autopilotShare").GetDouble();
        Assert.True(share > 0 && share < 1, "autopilotShare " + share);
        var after = Snapshot(profile);
        // Equal key sets come first: they catch added or removed files, and they make the lookup
        // by name below certain to succeed.
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        foreach (var (name, bytes) in before) Assert.True(bytes.SequenceEqual(after[name]), name + " changed");
    }

    [Fact]
    public void A_run_in_a_given_profile_is_booked_and_the_report_says_what_ended_it()
    {
        string profile = Path.Combine(_dir, "given");
        // No input at all: the runner goes straight into the first obstacle in his lane.
        var report = Run(null, "--headless", "--autostart", "--profile", profile, "--seconds", "40", "--seed", "2", "--date", "2026-12-25");

        Assert.Equal("gameover", report.GetProperty("state").GetString());
        Assert.Equal("front", report.GetProperty("deathCause").GetString());
        Assert.Equal(JsonValueKind.Null, report.GetProperty("autopilotShare").ValueKind);
        string words = report.GetProperty("deathCauseText").GetString()!;
        Assert.False(string.IsNullOrWhiteSpace(words));
        Assert.True(report.GetProperty("newBest").GetBoolean(), "the first run beats a best of 0");
        string records = File.ReadAllText(Path.Combine(profile, "records.txt"));
        Assert.Contains("runs = 1\n", records);
        // The best entry ends in the cause of death and the day, so the report's words and the
        // --date value must both reach the file.
        Assert.Contains("|" + words + "|2026-12-25\n", records);
    }
}
