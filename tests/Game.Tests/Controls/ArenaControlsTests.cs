/*
 * Feeds key taps, held keys, stick positions and pad buttons into an ArenaRig and reads back the
 * focused button, the scene, the player and the time scale. Each test is one running sequence on
 * its own rig, so every input acts on the state the last one left. Input takes effect only when
 * the host steps: r.KeyTap does that itself, while input sent straight to r.Host.Input needs a
 * Step or RunSeconds after it.
 */
using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Game.Arena;
using Trailblaze.Game.Player;
using Trailblaze.Game.Tests.Arena;

namespace Trailblaze.Game.Tests.Controls;

/// <summary>The ball arena by keyboard or gamepad: its menus, walking, firing and pausing.</summary>
public class ArenaControlsTests
{
    /// <summary>
    /// Gives a pad button what r.KeyTap gives a key: the tap and the step in which it is seen.
    /// </summary>
    private static void Pad(ArenaRig r, PadButton b)
    {
        r.Host.Input.PadTap(b);
        r.Host.Step();
    }

    [Fact]
    public void The_arena_menus_work_from_the_keys_and_the_pad()
    {
        using var r = new ArenaRig();
        r.Host.Step();
        r.Host.Step();
        Assert.Equal(0, r.World.Gui.FocusedButton);        // PLAY has the focus from the start
        r.KeyTap(Key.Down);
        r.Host.Step();
        Assert.Equal(1, r.World.Gui.FocusedButton);
        r.KeyTap(Key.Enter);                               // level select
        r.Host.Step();
        r.KeyTap(Key.Back);                                // back to the main screen
        r.Host.Step();
        // The main screen opens with the focus on its first button again, although it was left
        // from button 1.
        Assert.Equal(0, r.World.Gui.FocusedButton);
        Pad(r, PadButton.A);                               // play
        r.Host.Step();
        Assert.Equal(ArenaScenes.GameScene, r.SceneName);
    }

    [Fact]
    public void Keys_walk_and_fire_and_escape_pauses_and_resumes_the_arena()
    {
        using var r = new ArenaRig();
        r.StartLevel(1);
        r.Host.RunSeconds(0.5f);
        float x = r.Player!.Transform.Position.X;
        r.Host.Input.KeyDown(Key.Right);                   // the arrow, an alternate of the right key
        r.Host.RunSeconds(0.5f);
        r.Host.Input.KeyUp(Key.Right);
        Assert.True(r.Player.Transform.Position.X > x + 0.5f);
        x = r.Player.Transform.Position.X;
        r.Host.Input.Stick(new Vector2(-1f, 0f));
        r.Host.RunSeconds(0.5f);
        // A stick position holds like a key held down, so it is set back to zero before the firing
        // check.
        r.Host.Input.Stick(Vector2.Zero);
        Assert.True(r.Player.Transform.Position.X < x - 0.5f);

        int bullets = r.Player.bullet;
        Pad(r, PadButton.A);
        // The A button that presses PLAY in the menu fires during play, and one tap costs exactly
        // one bullet.
        Assert.Equal(bullets - 1, r.Player.bullet);

        r.KeyTap(Key.Back);
        r.Host.Step();
        Assert.True(r.Levels.pauseGame);
        Assert.Equal(0f, r.World.Time.TimeScale);
        // Keys are still read at time scale 0, which is what lets the same key end the pause.
        r.KeyTap(Key.Back);
        Assert.False(r.Levels.pauseGame);
        r.KeyTap(Key.P);
        Assert.True(r.Levels.pauseGame);
        r.Host.Input.PadTap(PadButton.B);
        r.Host.Step();
        Assert.False(r.Levels.pauseGame);

        // The game is running again at this point, so the pause checked below can only come from
        // this notification.
        r.World.NotifyApplicationPause(true);              // leaving the window pauses at once
        r.Host.Step();
        Assert.True(r.Levels.pauseGame);
        Assert.Equal(0f, r.World.Time.TimeScale);
    }

    [Fact]
    public void Enter_on_the_arena_pause_screen_resumes_and_the_menu_is_one_step_aside()
    {
        using var r = new ArenaRig();
        r.StartLevel(1);
        r.Host.RunSeconds(0.5f);
        r.KeyTap(Key.P);
        r.Host.Step();
        Assert.True(r.Levels.pauseGame);
        r.KeyTap(Key.Enter);                               // the focus starts on PLAY, not on MENU
        Assert.False(r.Levels.pauseGame);
        Assert.Equal(ArenaScenes.GameScene, r.SceneName);
        Assert.Equal(1f, r.World.Time.TimeScale);

        r.KeyTap(Key.P);
        r.Host.Step();
        r.KeyTap(Key.Left);
        r.Host.Step();
        r.KeyTap(Key.Enter);                               // MENU, chosen on purpose
        r.Host.Step();
        Assert.Equal(ArenaScenes.MenuScene, r.SceneName);
    }

    [Fact]
    public void The_arena_walks_with_the_rebound_keys()
    {
        using var r = new ArenaRig();
        // Rebound before the level starts, so J is already the left key when the player first
        // walks.
        ControlBindings.Keys.Rebind(r.World.Prefs, (int)ControlAction.Left, Key.J);
        r.StartLevel(1);
        r.Host.RunSeconds(0.5f);
        float x = r.Player!.Transform.Position.X;
        r.Host.Input.KeyDown(Key.J);
        r.Host.RunSeconds(0.5f);
        r.Host.Input.KeyUp(Key.J);
        Assert.True(r.Player.Transform.Position.X < x - 0.5f);
    }
}
