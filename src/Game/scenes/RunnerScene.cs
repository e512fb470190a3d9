using Trailblaze.Engine.Scene;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Player;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiOverlay;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Scenes;

/// <summary>
/// Builds the runner scene: "Player" with its components and children first, then everything around it.
/// Each subsystem adds its own objects and components; the order here is the order they are created in.
/// </summary>
public static class RunnerScene
{
    public const string Name = "Runner";

    /// <summary>
    /// Starts the scene's heaviest pure work (reading and preparing the track's patch files, synthesising the
    /// sounds) on spare cores, for a window that is about to open and build this scene: the first build takes the
    /// results instead of making them.
    /// </summary>
    public static void PrepareAhead(IReadOnlyList<string> resourceFolders)
    {
        if (Environment.ProcessorCount < 2) return;
        PatchLibrary.PrepareAhead(resourceFolders);
        new Thread(() =>
        {
            // A clip that fails here fails the same way when the build asks for it, and is reported there.
            try { SoundSynth.BuildAll(); }
            catch (Exception) { }
        }) { IsBackground = true, Name = "Sound synthesis" }.Start();
    }

    public static void Build(Scene scene, RunnerSceneSettings settings)
    {
        // The overlay menus come with the state-machine runner, so both runner variants are played.
        bool overlay = settings.WorldSpaceFrontEnd
            && (settings.FrontEnd ?? MenuStyle.Stored(scene.World.Prefs, scene.World.Log)) == MenuStyle.Style.Overlay;
        if (overlay && !settings.StateMachineRunner)
            settings = new RunnerSceneSettings
            {
                StateMachineRunner = true, FrontEnd = settings.FrontEnd, WithTrackElements = settings.WithTrackElements,
                Records = settings.Records, Session = settings.Session,
            };

        // Both front ends put the title, score and pause button at the top; the host's notices go below them.
        scene.World.Notices.AtBottom = true;
        // Both menus lead to the ball arena; a window gets its pictures ready meanwhile (nobody watches a headless run).
        if (scene.World.GuiPictureWanted) ArenaArt.PaintInBackground();
        RunnerContent.Build(scene, settings);      // "Player", its model, shadow, probes; motion and input
        RunContent.Build(scene, settings);         // run controller on "Player"; "SoundManager"
        TrackContent.Build(scene, settings);       // path and patches on "Player"; light, fog, sky
        if (settings.WithTrackElements)
            HazardsContent.Build(scene, settings); // element placement, collectibles, power-ups, pits, probe scripts
        ProgressionContent.Build(scene, settings); // missions and achievements on "Player"
        RecordsContent.Build(scene, settings);     // the run's tally and the daily run on "Player"
        ChaseContent.Build(scene, settings);       // "Enemy" with "LION"; "Main Camera"
        if (overlay)
            OverlayContent.Build(scene, settings);   // "UI Root (2D)" with the twelve screens and the HUD group
        else if (settings.WorldSpaceFrontEnd)
            WorldMenuContent.Build(scene, settings); // "MenuGroup" (with "MenuGroup/Shop"), "HUDMainGroup"
    }
}
