/*
 * Measures the frame rate in OnFrameStep and draws the overlay in OnGui. OnStart looks up the
 * scene's DemoClickBox, whose click count and material OnGui then reads at each draw. The two
 * label strings are cached beside the numbers they were made from.
 */
using System.Globalization;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>2D overlay of the demo: a caption, the click count and the frame rate.</summary>
public sealed class DemoHud : Component
{
    private static readonly Color Panel = new(0f, 0f, 0f, 0.45f);
    private static readonly Color Caption = Color.White;
    private static readonly Color Detail = new(1f, 0.86f, 0.5f);

    private DemoClickBox? hClickBox;
    private MeshRenderer? mrClickBox;
    /// <summary>
    /// No real count is −1, so the first OnGui builds both strings.
    /// </summary>
    private int iShownClicks = -1;
    private string sClicks = "";
    private int iShownFps = -1;
    private string sFps = "";
    private int iFramesInWindow;
    private float fWindowStart;

    /// <summary>Frames per second over the last half second of real time.</summary>
    public int iFps { get; private set; }

    /// <summary>
    /// Without a click box both fields stay null: the count shows 0 and the swatch is left out.
    /// </summary>
    protected override void OnStart()
    {
        hClickBox = Scene.FindComponent<DemoClickBox>();
        mrClickBox = hClickBox?.GetComponent<MeshRenderer>();
    }

    protected override void OnFrameStep()
    {
        iFramesInWindow++;
        float now = Time.UnscaledNow;
        if (now - fWindowStart >= 0.5f)
        {
            // Divides by the time really elapsed, which may exceed half a second: 33 frames in
            // 0.55 s give 60.
            iFps = (int)MathF.Round(iFramesInWindow / (now - fWindowStart));
            iFramesInWindow = 0;
            fWindowStart = now;
        }
    }

    protected override void OnGui()
    {
        var canvas = World.Canvas;
        float w = Input.ScreenWidth;
        // Sizes are authored for 540 × 960 and the tighter side decides: 1920 × 1080 gives 1.125.
        // The scale never drops below 0.5.
        float scale = MathF.Max(0.5f, MathF.Min(w / 540f, Input.ScreenHeight / 960f));
        int clicks = hClickBox?.iClicks ?? 0;
        // Formats only on a change, so an unchanged count allocates no new string.
        if (clicks != iShownClicks)
        {
            iShownClicks = clicks;
            sClicks = clicks == 1 ? "1 click" : clicks.ToString(CultureInfo.InvariantCulture) + " clicks";
        }
        if (iFps != iShownFps)
        {
            iShownFps = iFps;
            sFps = iFps.ToString(CultureInfo.InvariantCulture) + " fps";
        }
        canvas.FillRoundedRect(16 * scale, 16 * scale, w - 32 * scale, 96 * scale, 0.35f, Panel);
        canvas.DrawText("Click the striped box", 16 * scale, 22 * scale, w - 32 * scale, 44 * scale, 34 * scale, Caption, TextAlignment.Center);
        // A swatch of the box's current look: its texture in its colour.
        var look = mrClickBox?.Material;
        if (look?.MainTexture != null) canvas.DrawTexture(36 * scale, 72 * scale, 24 * scale, 24 * scale, look.MainTexture, look.Color);
        // Starts right of the swatch, which ends at 60; both texts stop 36 scaled units from the
        // right edge.
        canvas.DrawText(sClicks, 70 * scale, 66 * scale, w - 106 * scale, 36 * scale, 24 * scale, Detail, TextAlignment.Left);
        canvas.DrawText(sFps, 36 * scale, 66 * scale, w - 72 * scale, 36 * scale, 24 * scale, Detail, TextAlignment.Right);
    }
}
