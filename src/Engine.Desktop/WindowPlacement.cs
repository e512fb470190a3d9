using Raylib_cs;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>Where the window stands and how big it is (window points), and whether it fills the screen.</summary>
public readonly record struct WindowGeometry(int X, int Y, int Width, int Height, bool FullScreen, bool HasPosition);

/// <summary>
/// Remembers the window between launches in the player's profile (int preferences "window_x", "window_y",
/// "window_width", "window_height", "window_fullscreen"), keeps it at least 360 × 640 in portrait or
/// 640 × 360 in landscape, and switches the full screen (F11 or the settings).
/// </summary>
public sealed class WindowPlacement
{
    public const int MinShort = 360, MinLong = 640;
    public const string XKey = "window_x", YKey = "window_y", WidthKey = "window_width", HeightKey = "window_height", FullScreenKey = "window_fullscreen";

    private WindowGeometry _windowed;

    private WindowPlacement(WindowGeometry windowed) => _windowed = windowed;

    /// <summary>The size the window may not go below, for its current shape.</summary>
    public static (int Width, int Height) AtLeastMinimum(int width, int height) =>
        height >= width
            ? (Math.Max(width, MinShort), Math.Max(height, MinLong))
            : (Math.Max(width, MinLong), Math.Max(height, MinShort));

    /// <summary>The stored geometry, or the defaults; an unusable stored size is logged and replaced.</summary>
    public static WindowGeometry Load(PreferencesStore prefs, int defaultWidth, int defaultHeight, EngineLog log)
    {
        int w = prefs.GetInt(WidthKey, defaultWidth), h = prefs.GetInt(HeightKey, defaultHeight);
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384)
        {
            log.Warning($"Stored window size {w} x {h} is unusable; using {defaultWidth} x {defaultHeight}.");
            (w, h) = (defaultWidth, defaultHeight);
        }
        (w, h) = AtLeastMinimum(w, h);
        bool hasPosition = prefs.HasKey(XKey) && prefs.HasKey(YKey);
        return new WindowGeometry(prefs.GetInt(XKey), prefs.GetInt(YKey), w, h, prefs.GetInt(FullScreenKey) == 1, hasPosition);
    }

    public static void Store(PreferencesStore prefs, WindowGeometry g)
    {
        prefs.SetInt(XKey, g.X);
        prefs.SetInt(YKey, g.Y);
        prefs.SetInt(WidthKey, g.Width);
        prefs.SetInt(HeightKey, g.Height);
        prefs.SetInt(FullScreenKey, g.FullScreen ? 1 : 0);
    }

    /// <summary>Room kept above the window, where there is room, for the title bar the system draws around it.</summary>
    public const int TitleBarAllowance = 32;

    /// <summary>The monitor where a window at <paramref name="g"/> would show its title bar area, or -1 for none.</summary>
    private static int MonitorShowing(WindowGeometry g)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (g.X + 40 > p.X && g.X < p.X + mw - 40 && g.Y >= p.Y && g.Y < p.Y + mh - 40) return m;
        }
        return -1;
    }

    /// <summary>
    /// The stored window made to fit on a screen at (<paramref name="screenX"/>, <paramref name="screenY"/>) of
    /// <paramref name="screenW"/> × <paramref name="screenH"/>: a size that fits is kept, a larger one shrinks to fit with
    /// its shape kept (a window saved on a bigger monitor would otherwise open partly off this one), and a stored place
    /// moves just enough to bring the whole window onto the screen (and its title bar too, where there is room). A
    /// shrunk window with no stored place is given one, centred.
    /// </summary>
    public static WindowGeometry FitOnScreen(WindowGeometry g, int screenX, int screenY, int screenW, int screenH)
    {
        if (screenW <= 0 || screenH <= 0) return g;
        int areaW = screenW, areaH = screenH;
        int w = g.Width, h = g.Height;
        if (w > areaW || h > areaH)
        {
            // Shrunk anyway, so shrunk enough to show the title bar as well: the system would cut the rest off.
            int fitH = areaH > 2 * TitleBarAllowance ? areaH - TitleBarAllowance : areaH;
            (w, h) = (long)areaW * h <= (long)fitH * w
                ? (areaW, (int)((long)h * areaW / w))
                : ((int)((long)w * fitH / h), fitH);
            (w, h) = AtLeastMinimum(w, h);
            (w, h) = (Math.Min(w, areaW), Math.Min(h, fitH));
        }
        if (!g.HasPosition)
        {
            if (w == g.Width && h == g.Height) return g;
            // A shrunk window is placed here, centred: the system keeps the corner it gave the larger one,
            // above or left of the screen.
            g = g with { X = screenX + (areaW - w) / 2, Y = screenY + (areaH - h) / 2, HasPosition = true };
        }
        int x = Math.Clamp(g.X, screenX, screenX + areaW - w);
        int y = Math.Clamp(g.Y, screenY + Math.Min(TitleBarAllowance, areaH - h), screenY + areaH - h);
        return g with { X = x, Y = y, Width = w, Height = h };
    }

    /// <summary>Opens the window where it was last time (call right after the window is created).</summary>
    public static WindowPlacement Apply(WindowGeometry g, EngineLog log)
    {
        Raylib.SetWindowMinSize(Math.Min(MinShort, MinLong), Math.Min(MinShort, MinLong));
        int monitor = g.HasPosition ? MonitorShowing(g) : -1;
        if (g.HasPosition && monitor < 0)
        {
            log.Info($"The stored window place {g.X}, {g.Y} is on no screen; the window opens where the system puts it.");
            g = g with { HasPosition = false };
        }
        if (monitor < 0) monitor = Raylib.GetCurrentMonitor();
        var at = Raylib.GetMonitorPosition(monitor);
        var fitted = FitOnScreen(g, (int)at.X, (int)at.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (fitted.Width != g.Width || fitted.Height != g.Height)
        {
            log.Info($"The stored window size {g.Width} x {g.Height} is larger than the screen; it opens at {fitted.Width} x {fitted.Height}.");
            Raylib.SetWindowSize(fitted.Width, fitted.Height);
        }
        if (fitted.HasPosition) Raylib.SetWindowPosition(fitted.X, fitted.Y);
        g = fitted;
        var placement = new WindowPlacement(g with { FullScreen = false });
        placement.Observe();
        if (g.FullScreen) placement.SetFullScreen(true);
        return placement;
    }

    public bool IsFullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        if (on) Observe();   // remember the windowed place to come back to
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Once a frame: keeps a window that was made too small at the minimum for its shape, and remembers the
    /// windowed place and size (not those of the full screen, nor of a minimised window).
    /// </summary>
    public void Observe()
    {
        if (IsFullScreen || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var (mw, mh) = AtLeastMinimum(w, h);
        if (mw != w || mh != h)
        {
            Raylib.SetWindowSize(mw, mh);
            (w, h) = (mw, mh);
        }
        var p = Raylib.GetWindowPosition();
        _windowed = new WindowGeometry((int)p.X, (int)p.Y, w, h, false, true);
    }

    /// <summary>What to store: the last windowed place and size, and whether the screen is full now.</summary>
    public WindowGeometry Current => _windowed with { FullScreen = IsFullScreen };
}
