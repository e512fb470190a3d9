/*
 * Builds the volume, full-screen and key-binding screen under the anchor, and adds the button that
 * opens it to the settings menu. Build hands the labels and sliders it creates to the
 * OverlayControlsScreenCS on the screen, which fills in their text and values when it refreshes.
 * Taps come back through the action names given by Act, which that component's press method
 * compares as strings. The settings menu has to be built first, because Build looks it up by name.
 */
using System.Numerics;
using Trailblaze.Engine.Overlay;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using static Trailblaze.Game.UiOverlay.OverlayArt;
using static Trailblaze.Game.UiOverlay.OverlayBuild;

namespace Trailblaze.Game.UiOverlay;

/// <summary>The "SOUND &amp; KEYS" screen and the settings button that opens it.</summary>
internal static class OverlayControlsContent
{
    public static void Build(SceneObject anchor)
    {
        // Without a settings menu the opening button is skipped, but the screen is still built.
        var settings = anchor.Transform.Find("SettingsMenu")?.Owner;
        if (settings != null)
            Button(settings, "Button_SoundKeys", "SOUND & KEYS", Gear, new Vector2(300, 60), new Vector2(0, -196), Blue, 26f)
                .SceneObject.AddComponent<OverlayOpenControlsHandler>();

        var screen = Screen(anchor, "ControlsMenu");
        var c = screen.AddComponent<OverlayControlsScreenCS>();
        Ribbon(screen, "SOUND & KEYS", Blue, 360);
        Card(screen, new Vector2(480, 640), new Vector2(0, 10));

        (c.uilMusicValue, c.uisMusic) = VolumeRow(screen, "Music", "MUSIC VOLUME", 262);
        (c.uilEffectsValue, c.uisEffects) = VolumeRow(screen, "Effects", "EFFECTS VOLUME", 160);

        var full = Button(screen, "Button_FullScreen", "FULL SCREEN", null, new Vector2(300, 56), new Vector2(0, 72), Slate, 24f);
        Act(full, "FullScreen");
        // The button creates its own label, so it is fetched here for refreshValues to switch
        // between "FULL SCREEN" and "WINDOW".
        c.uilFullScreenCaption = full.SceneObject.GetComponentInChildren<OverlayLabel>();

        int n = ControlBindings.Captions.Length;
        // Index i here must stay the index in ControlBindings.Captions: refreshValues and press
        // both use it to pick the binding.
        c.uilKeys = new OverlayLabel[n];
        for (int i = 0; i < n; i++)
        {
            string caption = ControlBindings.Captions[i];
            // Rows are 50 high and 56 apart, leaving gaps of 6: row 0 sits at 8, row 2 at -104.
            var row = Button(screen, "Button_Key_" + caption, "", null, new Vector2(400, 50), new Vector2(0, 8 - 56 * i), Color.Hex("#c9d1e6"), 22f);
            row.ShadowColor = Color.Hex("#9aa5c2");
            Act(row, "Key_" + caption);
            Label(row.SceneObject, "Text_Action", caption, new Vector2(180, 40), new Vector2(-100, 0), 24f, Ink, TextAlignment.Left);
            c.uilKeys[i] = Label(row.SceneObject, "Text_Key", "", new Vector2(180, 40), new Vector2(100, 0), 24f, Blue, TextAlignment.Right);
        }
        c.uilNotice = Label(screen, "Text_Notice", "", new Vector2(460, 36), new Vector2(0, -270), 18f, InkSoft);
        Act(Button(screen, "Button_Defaults", "DEFAULTS", null, new Vector2(200, 64), new Vector2(-112, -360), Slate, 24f), "Defaults");
        Act(Button(screen, "Button_Back", "BACK", Back, new Vector2(200, 64), new Vector2(112, -360), Slate, 24f), "Back");
        // Hidden until open() switches it on and fills the empty labels.
        screen.SetActive(false);
    }

    private static (OverlayLabel Value, OverlaySlider Slider) VolumeRow(SceneObject screen, string name, string heading, float y)
    {
        Label(screen, name + "_Heading", heading, new Vector2(400, 30), new Vector2(0, y + 42), 22f, InkSoft);
        var slider = Add<OverlaySlider>(screen, "Slider_" + name, Anchors.Center, new Vector2(300, 36), new Vector2(-30, y));
        slider.Step = OverlayControlsScreenCS.VolumeStep;
        slider.TrackColor = Well;
        slider.FillColor = Blue;
        slider.KnobColor = White;
        slider.KnobHoverColor = Color.Hex("#e3ecff");
        slider.KnobPressedColor = Color.Hex("#b9c9ee");
        slider.KnobRimColor = Lip(Blue);
        // The name must be "Music" or "Effects"; slide ignores other volumes.
        slider.SceneObject.AddComponent<OverlayVolumeSliderHandler>().sVolume = name;
        var value = Label(screen, name + "_Value", "", new Vector2(80, 30), new Vector2(170, y), 22f, Ink, TextAlignment.Right);
        return (value, slider);
    }

    /// <summary>
    /// An action that press doesn't recognise only refreshes the screen.
    /// </summary>
    private static void Act(OverlayButton button, string action) =>
        button.SceneObject.AddComponent<OverlayControlsButtonHandler>().sAction = action;
}
