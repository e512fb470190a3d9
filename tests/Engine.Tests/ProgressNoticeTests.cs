/*
 * Steps a headless host and reads the notices back from the canvas commands: text commands give
 * the wording, and a rectangle as wide as the screen gives the band. The state of the preferences
 * store drives most cases: a failed save, a file with an unreadable value, or a store opened
 * read-only. Notices that expire are checked by running the host one second past their duration
 * constant. The last test needs no host and checks how one log file gives way to the next.
 */
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Tests;

/// <summary>The host's progress notices over any scene, and the log kept from the previous start.</summary>
public sealed class ProgressNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-notices-" + Guid.NewGuid().ToString("N"));

    public ProgressNoticeTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Advances the host by one step before reading, so each call also moves time on. The text
    /// commands are joined with single spaces, which makes a notice drawn in several pieces one
    /// string, and no notice an empty one.
    /// </summary>
    private static string Shown(HeadlessHost host)
    {
        host.Step();
        var texts = new List<string>();
        foreach (var c in host.World.Canvas.Commands)
            if (c.Kind == Canvas2D.Kind.Text) texts.Add(c.Text!);
        return string.Join(" ", texts);
    }

    /// <summary>
    /// The scene is empty, so any text that Shown finds comes from a notice and not from scene
    /// content.
    /// </summary>
    private HeadlessHost HostWith(PreferencesStore prefs) =>
        new(scenes => scenes.Register("Empty", _ => { }), new HeadlessOptions { Prefs = prefs, Log = new EngineLog(null, console: false) });

    [Fact]
    public void AFailedSaveIsShownUntilASaveSucceeds()
    {
        string prefsPath = Path.Combine(_dir, "preferences.txt");
        var prefs = new PreferencesStore(prefsPath);
        using var host = HostWith(prefs);
        Assert.Equal("", Shown(host));

        // A folder in the file's place makes the save fail without relying on permissions. It is
        // created after the store, which therefore loads normally.
        Directory.CreateDirectory(prefsPath);
        prefs.SetInt("totalcoin", 5);
        prefs.Save();
        string shown = Shown(host);
        Assert.StartsWith(ProgressNotices.SaveFailedPrefix.TrimEnd(), shown);
        Assert.Equal(shown, Shown(host)); // stays up

        Directory.Delete(prefsPath);
        // No value is set since the failed save, so repeating the save must be enough to clear the
        // notice.
        prefs.Save();
        Assert.Equal("", Shown(host));
    }

    [Fact]
    public void ARecoveredFileIsAnnouncedForAWhileAndAHeldProfileForGood()
    {
        string prefsPath = Path.Combine(_dir, "preferences.txt");
        // The second value is not a number, which is enough for the store to report a recovered
        // file.
        File.WriteAllText(prefsPath, "totalcoin = 30657\nhiscore = lots\n");
        using (var host = HostWith(new PreferencesStore(prefsPath)))
        {
            Assert.Equal(ProgressNotices.Recovered, Shown(host));
            host.RunSeconds(ProgressNotices.RecoveredSeconds + 1f);
            Assert.Equal("", Shown(host));
        }
        using (var host = HostWith(new PreferencesStore(prefsPath, readOnly: true)))
        {
            // Waiting past the recovery time leaves only the notice that does not expire.
            host.RunSeconds(ProgressNotices.RecoveredSeconds + 1f);
            Assert.Equal(ProgressNotices.ProfileInUse, Shown(host));
        }
    }

    [Fact]
    public void ALinkThatDidNotOpenIsShownForAWhileOverAHeldProfile()
    {
        // The read-only store supplies a standing notice, so the test can show that the link
        // notice replaces it and then gives way to it again.
        using var host = HostWith(new PreferencesStore(Path.Combine(_dir, "preferences.txt"), readOnly: true));
        host.Platform.OpensLinks = false;
        host.Platform.OpenUrl("https://example.org/a/page");
        Assert.Equal(ProgressNotices.LinkNotOpenedPrefix.Trim() + " https://example.org/a/page", Shown(host));
        // The step inside Shown has already taken the link, so a second take finds nothing.
        Assert.Null(host.Platform.TakeUnopenedLink());   // reported once

        host.RunSeconds(ProgressNotices.LinkSeconds + 1f);
        Assert.Equal(ProgressNotices.ProfileInUse, Shown(host));
    }

    [Fact]
    public void ASceneMayPutTheBandAtTheBottomUntilTheNextLoad()
    {
        using var host = new HeadlessHost(scenes =>
        {
            scenes.Register("Low", scene => scene.World.Notices.AtBottom = true);
            scenes.Register("Plain", _ => { });
        }, new HeadlessOptions
        {
            Prefs = new PreferencesStore(Path.Combine(_dir, "preferences.txt"), readOnly: true),
            Log = new EngineLog(null, console: false), ScreenWidth = 540, ScreenHeight = 960,
        });
        host.Step();
        var band = BandOf(host);
        // The rectangle holds X, Y, width and height in X, Y, Z and W, so Y + W is the band's
        // lower edge and must meet the screen height.
        Assert.Equal(960f, band.Y + band.W, 2);

        // This scene leaves AtBottom alone, so only a reset during loading can bring the band back
        // to the top.
        host.World.LoadSceneNow("Plain");
        host.Step();
        Assert.Equal(0f, BandOf(host).Y);
    }

    /// <summary>
    /// Accepts the band at any height on the screen. Finding none throws, because a default
    /// rectangle would have Y = 0 and pass for a band at the top.
    /// </summary>
    private static System.Numerics.Vector4 BandOf(HeadlessHost host)
    {
        foreach (var c in host.World.Canvas.Commands)
            if (c.Kind == Canvas2D.Kind.Rect && c.Rect.X == 0f && c.Rect.Z == host.World.Input.ScreenWidth) return c.Rect;
        throw new Xunit.Sdk.XunitException("no notice band drawn");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1920, 1200)]
    [InlineData(540, 960)]
    public void TheBandKeepsClearOfTheMenuInAnyWindowShape(int width, int height)
    {
        // In a wide window the type used to follow the width alone and the band covered a fifth of the screen.
        float band = BandHeight(width, height);
        // The limit follows the height: 72 px at 1280x720, 96 px at 540x960.
        Assert.True(band < height * 0.1f, $"band {band} px high at {width}x{height}");
    }

    /// <summary>
    /// The read-only store keeps a notice up, so one step is enough to draw a band. Unlike BandOf,
    /// this also requires Y = 0.
    /// </summary>
    private float BandHeight(int width, int height)
    {
        string prefsPath = Path.Combine(_dir, "preferences.txt");
        using var host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }), new HeadlessOptions
        {
            Prefs = new PreferencesStore(prefsPath, readOnly: true), Log = new EngineLog(null, console: false),
            ScreenWidth = width, ScreenHeight = height,
        });
        host.Step();
        foreach (var c in host.World.Canvas.Commands)
            if (c.Kind == Canvas2D.Kind.Rect && c.Rect.X == 0f && c.Rect.Y == 0f && c.Rect.Z == width) return c.Rect.W;
        throw new Xunit.Sdk.XunitException("no notice band drawn");
    }

    [Fact]
    public void TheLogOfThePreviousStartIsKept()
    {
        string path = Path.Combine(_dir, "trailblaze.log");
        using (var first = new EngineLog(path, console: false)) first.Info("crashed here");
        // The first log is disposed before this one opens the same path; opening it is what moves
        // the old text to the previous path. The exact comparisons below also rule out appending.
        using (var second = new EngineLog(path, console: false)) second.Info("next start");
        Assert.Equal("crashed here\n", File.ReadAllText(EngineLog.PreviousPath(path)));
        Assert.Equal("next start\n", File.ReadAllText(path));
    }
}
