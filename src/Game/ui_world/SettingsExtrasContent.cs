/*
 * Builds the objects for two parts of the settings and connects them to the scripts that run them.
 * Build hangs the sliders and buttons under the settings page and hands them to SettingsExtrasCS;
 * BuildControlsPage makes a separate page with one row per entry of ControlBindings.Captions and
 * hands its parts to ControlsPageCS. No input is handled here: the methods only create nodes and
 * fill the scripts' fields.
 */
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Player;
using static Trailblaze.Game.UiWorld.WorldMenuArt;

namespace Trailblaze.Game.UiWorld;

/// <summary>The volume sliders, controls and full-screen buttons of the settings page, and the controls page.</summary>
internal static class SettingsExtrasContent
{
    private const float TrackLength = 72f;
    private const float TrackX = -12f;

    public static void Build(Scene scene, SceneObject settings, float musicSliderY, float effectsSliderY, float buttonsY, float z)
    {
        var extras = Node(scene, "Extras", settings, new Vector3(0, 0, z));
        var c = extras.AddComponent<SettingsExtrasCS>();
        c.hMusicSlider = Slider(scene, extras, "Slider_MusicVolume", musicSliderY);
        c.hEffectsSlider = Slider(scene, extras, "Slider_EffectsVolume", effectsSliderY);
        c.goControlsButton = Button(scene, extras, "Button_Controls", "KEYS", new Vector3(-30f, buttonsY, 0), 54f, 15f, Secondary, 5.6f);
        c.goFullScreenButton = Button(scene, extras, "Button_FullScreen", "FULL SCREEN", new Vector3(30f, buttonsY, 0), 54f, 15f, Secondary, 4.6f);
        // The caption is the button's child named "Label". SettingsExtrasCS needs it because it
        // rewrites the text to "WINDOW" while the game is full screen.
        c.tmFullScreenCaption = c.goFullScreenButton.Transform.Find("Label")!.Owner.GetComponent<TextLabel>();
    }

    /// <summary>A volume slider under its on/off pair; the value stands to the right of the track.</summary>
    private static MenuSliderCS Slider(Scene scene, SceneObject parent, string name, float y)
    {
        var track = Node(scene, name, parent, new Vector3(TrackX, y, 0));
        Draw(track, SharedMeshes.Get("SliderTrack", static _ =>
        {
            var b = new MeshBuilder();
            AddRoundedRect(b, Vector2.Zero, TrackLength + 8f, 9f, 4.5f, Color.Hex("#2c3b66"), Color.Hex("#1f2a4d"), 0f);
            AddRoundedRect(b, Vector2.Zero, TrackLength, 2.4f, 1.2f, Color.Hex("#8d99b3"), Color.Hex("#5b6680"), -0.1f);
            return b.Build("SliderTrack");
        }));
        // The pickable plate reaches 4 units past each end of the bar, so 0 and 100 are easy to
        // hit. A press at x = 40 gives 40 / 72 + 0.5, about 106 percent, which the slider clamps
        // to 100.
        track.AddComponent<BoxCollider>().Size = new Vector3(TrackLength + 8f, 10f, 4f);

        var knob = Node(scene, "Knob", track, new Vector3(0, 0, -0.4f));
        Draw(knob, SharedMeshes.Get("SliderKnob", static _ =>
        {
            var k = new MeshBuilder();
            AddCircle(k, Vector2.Zero, 4f, Primary.Top, Primary.Bottom, 0f);
            return k.Build("SliderKnob");
        }));

        // Hangs on the parent and not on the track, so TrackX has to be added: the text ends at
        // -12 + 36 + 20 = 44.
        var label = Label(scene, parent, name + "_Value", "", new Vector3(TrackX + TrackLength / 2 + 20f, y + 0.3f, 0), 5f, TextDim,
            TextAnchor.MiddleRight, TextAlignment.Right);
        var slider = track.AddComponent<MenuSliderCS>();
        // Must equal the length of the drawn bar, because the slider converts between x and value
        // with it: 72 puts 0 at -36 and 100 at +36.
        slider.fTrackLength = TrackLength;
        slider.goKnob = knob;
        slider.tmCaption = label;
        return slider;
    }

    /// <summary>"MenuGroup/Controls": a row per action, a notice line, Defaults and Back.</summary>
    public static void BuildControlsPage(Scene scene, SceneObject group)
    {
        var page = Node(scene, ControlsPageCS.PageName, group, new Vector3(0, 1000f, 0));
        Dim(scene, page, "Backdrop", new Vector3(0, 0, 60f));
        Label(scene, page, "Title", "KEYS", new Vector3(0, 100f, 40f), 14f, Title);
        Card(scene, page, "Card", new Vector3(0, 26f, 50f), 124f, 128f);
        Label(scene, page, "Text_Help", "Press an action, then its new key.", new Vector3(0, 80f, 40f), 4.2f, TextDim);

        var c = page.AddComponent<ControlsPageCS>();
        int n = ControlBindings.Captions.Length;
        // Both arrays run parallel to Captions, so one index gives an action's caption, row and
        // key label.
        c.goRows = new SceneObject[n];
        c.tmKeys = new TextLabel[n];
        var rows = Node(scene, "Rows", page, new Vector3(0, 0, 40f));
        for (int i = 0; i < n; i++)
        {
            // Rows are 14 high and 18 apart: the fifth is centred at -8 and ends at -15, clear of
            // the notice at -28.
            var row = Button(scene, rows, "Button_" + ControlBindings.Captions[i], "", new Vector3(0, 64f - 18f * i, 0), 104f, 14f, Neutral, 5f);
            Label(scene, row, "Text_Action", ControlBindings.Captions[i], new Vector3(-46f, 0.3f, -0.6f), 5.4f, Text, TextAnchor.MiddleLeft, TextAlignment.Left);
            c.tmKeys[i] = Label(scene, row, "Text_Key", "", new Vector3(46f, 0.3f, -0.6f), 5.4f, Gold, TextAnchor.MiddleRight, TextAlignment.Right);
            c.goRows[i] = row;
        }
        c.tmNotice = Label(scene, page, "Text_Notice", "", new Vector3(0, -28f, 40f), 3.8f, Text);
        var buttons = Node(scene, "Buttons", page, new Vector3(0, 0, 40f));
        c.goDefaultsButton = Button(scene, buttons, "Button_Defaults", "DEFAULTS", new Vector3(0, -60f, 0), 86f, 15f, Secondary, 6f);
        c.goBackButton = Button(scene, buttons, "Button_Back", "BACK", new Vector3(0, -100f, 0), 86f, 15f, Neutral, 6f);
    }
}
