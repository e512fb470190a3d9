using System.Numerics;
using Trailblaze.Engine.Input;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>Input side of the runner: swipes and keys to actions, tilt to a lateral offset, the HUD pause button.</summary>
public partial class ControllerScriptCS
{
    public enum ControlType { Swipe = 1, Gyro = 2 }

    /// <summary>One input step: queued action, end of a duck, the latched swipe, then the desktop keys.</summary>
    public void SwipeMovementControl()
    {
        if (bDirectionQueueFlag)
        {
            if (!bInAir && directionQueue == SwipeControlsCS.SwipeDirection.Jump)
            {
                bJumpFlag = true;
                bDirectionQueueFlag = false;
            }
            else if (directionQueue == SwipeControlsCS.SwipeDirection.Duck && !bInDuck)
            {
                duckPlayer();
                bDirectionQueueFlag = false;
            }
        }

        bool duckEnded = stateAnimEnabled
            ? aPlayerStateAnim != null && aPlayerStateAnim.CurrentTransitionNameHash(0) == iDuckEndTransitionHash
            : bInDuck && !isPlayingDuck();
        if (duckEnded)
        {
            hSoundManagerCS?.playSound(SoundManagerCS.CharacterSounds.Footsteps);
            var euler = tPlayerRotation.LocalEulerAngles;
            tPlayerRotation.LocalEulerAngles = new Vector3(euler.X, euler.Y, 0f);
            if (tBlobShadowPlane != null)
            {
                var sp = tBlobShadowPlane.LocalPosition;
                tBlobShadowPlane.LocalPosition = new Vector3(0f, sp.Y, sp.Z);
            }
            bInDuck = false;
            RestoreProbeScales();
            if (bDiveFlag) return;
            if (stateAnimEnabled && aPlayerStateAnim != null)
            {
                aPlayerStateAnim.SetBool("DuckAnim", false);
                aPlayerStateAnim.SetBool("RunAnim", true);
            }
            else aPlayer?.CrossFadeQueued("run", 0.5f);
        }

        var d = swipeLogic?.getSwipeDirection() ?? SwipeControlsCS.SwipeDirection.Null;
        if (d != SwipeControlsCS.SwipeDirection.Null)
        {
            bMouseReleased = false;
            switch (d)
            {
                case SwipeControlsCS.SwipeDirection.Duck:
                    RequestDuck();
                    break;
                case SwipeControlsCS.SwipeDirection.Jump:
                    RequestJump();
                    break;
                case SwipeControlsCS.SwipeDirection.Right:
                    if (swipeControlsEnabled && iLanePosition != 1)
                    {
                        iLastLanePosition = iLanePosition;
                        iLanePosition++;
                        strafePlayer(StrafeDirection.Strafe_Right);
                    }
                    break;
                case SwipeControlsCS.SwipeDirection.Left:
                    if (swipeControlsEnabled && iLanePosition != -1)
                    {
                        iLastLanePosition = iLanePosition;
                        iLanePosition--;
                        strafePlayer(StrafeDirection.Strafe_Left);
                    }
                    break;
            }
        }

        if (Input.PointerWentUp) bMouseReleased = true;

        // Keys as bound in the profile (arrows too), then the gamepad's D-pad or stick: one action per push.
        if (ControlBindings.WentDown(Input, Prefs, ControlAction.Jump) || Input.PadPushed(Direction.Up))
        {
            RequestJump();
        }
        else if (ControlBindings.WentDown(Input, Prefs, ControlAction.Right))
        {
            KeyLaneChange(+1);
        }
        else if (ControlBindings.WentDown(Input, Prefs, ControlAction.Left))
        {
            KeyLaneChange(-1);
        }
        else if (ControlBindings.WentDown(Input, Prefs, ControlAction.Duck) || Input.PadPushed(Direction.Down))
        {
            RequestDuck();
        }
        else if (Input.PadPushed(Direction.Right))
        {
            PadLaneChange(+1);
        }
        else if (Input.PadPushed(Direction.Left))
        {
            PadLaneChange(-1);
        }
    }

    private void KeyLaneChange(int step)
    {
        if (iLanePosition == step) return;
        iLastLanePosition = iLanePosition;
        iLanePosition += step;
    }

    // With swipe control a pad push changes lanes as a swipe does, with the strafe animation. With tilt control
    // the stick steers by its tilt, so only the D-pad changes lanes then, like the keys.
    private void PadLaneChange(int step)
    {
        if (swipeControlsEnabled)
        {
            if (iLanePosition == step) return;
            iLastLanePosition = iLanePosition;
            iLanePosition += step;
            strafePlayer(step > 0 ? StrafeDirection.Strafe_Right : StrafeDirection.Strafe_Left);
        }
        else if (Input.GetPadDown(step > 0 ? PadButton.DPadRight : PadButton.DPadLeft)) KeyLaneChange(step);
    }

    // In the air a jump waits for the landing (the queue holds one action).
    private void RequestJump()
    {
        if (bInAir)
        {
            bDirectionQueueFlag = true;
            directionQueue = SwipeControlsCS.SwipeDirection.Jump;
        }
        else bJumpFlag = true;
    }

    // While ducking a duck waits for the end of the current one; in the air it becomes a dive.
    private void RequestDuck()
    {
        if (bInDuck)
        {
            bDirectionQueueFlag = true;
            directionQueue = SwipeControlsCS.SwipeDirection.Duck;
        }
        else if (!bInAir) duckPlayer();
        else bDiveFlag = true;
    }

    /// <summary>A tap on the world-space HUD's pause button (a release that ended a swipe does not count).</summary>
    public void getClicks()
    {
        if (!Input.PointerWentUp || !bMouseReleased || tHUDGroup == null || tHUDGroup.LocalPosition.Z != 0f) return;
        if (HUDCamera == null || tPauseButton == null) return;
        int side = Input.ScreenWidth / 6;
        Vector3 c = HUDCamera.WorldToScreenPoint(tPauseButton.Position);
        float left = c.X - side / 2, bottom = c.Y - side / 2;
        Vector2 pointer = Input.PointerPosition;
        if (pointer.X >= left && pointer.X < left + side && pointer.Y >= bottom && pointer.Y < bottom + side)
            hInGameScriptCS?.pauseGame();
    }

    /// <summary>Lateral input: the lane with swipe control, the scaled tilt with tilt control.</summary>
    public float getLeftRightInput()
    {
        if (swipeControlsEnabled) return iLanePosition;
        if (Platform.IsDevelopmentHost)
        {
            float half = Input.ScreenHeight / 2f;
            return (Input.PointerPosition.X - half) / half * 4.5f;
        }
        return getTilt() * 4.5f;
    }

    /// <summary>
    /// Sideways tilt, −1…1 towards the right. The left and right keys held down tilt fully to their side, so
    /// tilt control can be played from a keyboard; otherwise the tilt reading counts. Only a sensor that turns
    /// with the screen reads mirrored in landscape; a gamepad stick pushed right always steers right.
    /// </summary>
    private float getTilt()
    {
        int keys = (ControlBindings.Held(Input, Prefs, ControlAction.Right) ? 1 : 0)
                   - (ControlBindings.Held(Input, Prefs, ControlAction.Left) ? 1 : 0);
        if (keys != 0) return keys;
        float sign = Input.TiltTurnsWithScreen && Input.Orientation != ScreenOrientation.Portrait ? -1f : 1f;
        return sign * Input.Tilt.X;
    }

    public void toggleSwipeControls(bool state)
    {
        swipeControlsEnabled = state;
        Prefs.SetInt("ControlsType", state ? 1 : 0);
        Prefs.Save();
    }

    public bool isSwipeControlEnabled() => swipeControlsEnabled;
}
