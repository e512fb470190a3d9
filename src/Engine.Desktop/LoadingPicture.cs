using Raylib_cs;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// The first picture in a fresh window: the title on the sky colour, drawn with the built-in font (nothing to
/// load), so the window looks alive while the game is being built.
/// </summary>
internal static class LoadingPicture
{
    public static void Show(string title)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        int size = Math.Max(20, w / 9);
        int width = Raylib.MeasureText(title, size);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(120, 178, 226, 255));
        Raylib.DrawRectangleGradientV(0, h / 2, w, h - h / 2, new Color(120, 178, 226, 255), new Color(86, 150, 76, 255));
        Raylib.DrawText(title, (w - width) / 2, h / 3, size, Color.White);
        int small = Math.Max(10, size / 3);
        const string loading = "Loading...";
        int lw = Raylib.MeasureText(loading, small);
        Raylib.DrawText(loading, (w - lw) / 2, h / 3 + size + small, small, new Color(255, 255, 255, 200));
        Raylib.EndDrawing();
    }
}
