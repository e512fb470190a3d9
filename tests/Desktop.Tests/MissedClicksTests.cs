using Trailblaze.Engine.Desktop;

namespace Trailblaze.Desktop.Tests;

/// <summary>Quick clicks read from the window system's queue, frame by frame, beside the drawing library's button state.</summary>
public sealed class MissedClicksTests
{
    // Each frame: presses and releases drained, whether the library saw the button; and whether a click is read.
    public static TheoryData<string, (int Presses, int Releases, bool Library, bool Click)[]> Frames => new()
    {
        { "a whole click, read the frame after (with the pointer's move read by then)",
            new[] { (1, 1, false, false), (0, 0, false, true), (0, 0, false, false) } },
        { "press drained one frame, release the next",
            new[] { (1, 0, false, false), (0, 1, false, false), (0, 0, false, true) } },
        { "release drained two frames after the press",
            new[] { (1, 0, false, false), (0, 0, false, false), (0, 1, false, false), (0, 0, false, true) } },
        { "the library saw the press and handles the click itself",
            new[] { (1, 1, false, false), (0, 0, true, false), (0, 0, true, false) } },
        { "the library saw it from the start", new[] { (1, 0, true, false), (0, 1, true, false), (0, 0, false, false) } },
        { "a release alone is no click", new[] { (0, 1, false, false), (0, 0, false, false) } },
        { "two quick clicks in a row", new[] { (1, 1, false, false), (1, 1, false, true), (0, 0, false, true) } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_click_the_library_missed_is_read_once(string what, (int Presses, int Releases, bool Library, bool Click)[] frames)
    {
        var clicks = new MissedClicks();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            Assert.True(f.Click == clicks.Take(f.Presses, f.Releases, f.Library), $"{what}: frame {i}");
        }
    }
}
