/*
 * Turns the runner's requests into motion and keeps the flags that say whether he runs, jumps,
 * dives, ducks or falls. The frame step reads input: it changes the lane, starts ducks and raises
 * the jump and dive flags, or plays the death sequence once the energy is gone. The fixed step
 * then sets the forward speed, advances along the path, probes the ground, sets the height and
 * finally moves shadow and probes; each stage reads what the one before wrote, so their order
 * matters. OnStart has to find the collaborators first, and launchGame then starts the chaser, the
 * run animation and the footsteps.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;
using Trailblaze.Game.Track;
using Trailblaze.Game.UiWorld;

namespace Trailblaze.Game.Player;

/// <summary>
/// Moves the runner: forward along the current patch's path, sideways into his lane, up and down for jumps,
/// dives and falls against the ground under him, and keeps his shadow, probes and animation with him.
/// Collaborators missing from a scene leave their handles null; calls to them are skipped.
/// </summary>
public partial class ControllerScriptCS : Component
{
    public enum StrafeDirection { Strafe_Left = 0, Strafe_Right = 1 }

    /// <summary>
    /// Both downward probes, the one in SetTransform and the one in reConfirmPitFalling, use this
    /// mask, so they agree on what counts as ground.
    /// </summary>
    private const int GroundLayerMask = 0x200;
    /// <summary>
    /// Low enough that the landing tests do not fire while there is no ground: at the fall's top
    /// rate of 185 / 1.4, about 132 units per second, reaching it takes over a minute.
    /// </summary>
    private const float NoGroundHeight = -10000f;
    /// <summary>
    /// Has to match the animator's state names exactly. The input step compares its hash with the
    /// running transition to notice the end of a duck, so after renaming a state the animator model
    /// would stay in its duck.
    /// </summary>
    private const string DuckEndTransition = "Base.Slide -> Base.Run";

    private Transform tPlayer = null!;
    private Transform tPlayerRotation = null!;
    private ClipPlayer? aPlayer;
    // The slide clip's state, found once: the autopilot and the input step ask whether it plays every frame.
    private ClipState? aSlideState;
    private Animator? aPlayerStateAnim;
    /// <summary>
    /// Chooses between the two animation systems: true drives the animator's bool parameters, false
    /// plays named clips on aPlayer. Each animation change in the class has to handle both.
    /// </summary>
    private bool stateAnimEnabled;
    private Vector3 v3DefaultPlayerAnimPosition;
    private Vector3 v3DefaultPlayerAnimRotation;
    private Transform? tPlayerSidesCollider;
    private Transform? tFrontCollider;
    /// <summary>
    /// Full size of the front probe, taken in OnStart; ducking halves this stored value and
    /// RestoreProbeScales puts it back.
    /// </summary>
    private Vector3 v3BNCDefaultScale;
    /// <summary>
    /// Full size of the sides probe, used in the same way.
    /// </summary>
    private Vector3 v3BFCDefaultScale;

    /// <summary>
    /// Units per second, unlike fCurrentForwardSpeed, which is the distance covered in one fixed
    /// step.
    /// </summary>
    private float fCurrentWalkSpeed;
    private float tCurrentAngle;
    private float fJumpForwardFactor;
    private float fCurrentUpwardVelocity;
    /// <summary>
    /// Current only in the air. On the ground the height comes straight from the probe, so whatever
    /// starts a flight must first copy the runner's Y into this field.
    /// </summary>
    private float fCurrentHeight;
    private float fContactPointY;
    /// <summary>
    /// True while the height comes from the upward velocity instead of the ground. Running off an
    /// edge sets it too, whereas bInJump marks a real jump; DeathScene clears this flag each frame
    /// but leaves bInJump alone.
    /// </summary>
    private bool bInAir;
    /// <summary>
    /// A jump asked for by the input step and not yet started; the next fixed step that is not
    /// paused consumes it.
    /// </summary>
    private bool bJumpFlag;
    private bool bInJump;
    /// <summary>
    /// Set when a duck is asked for in the air; it switches the height calculation to the fast drop
    /// until the runner lands.
    /// </summary>
    private bool bDiveFlag;
    /// <summary>
    /// Armed by a jump, so the landing sound follows jumps and not plain falls off an edge.
    /// </summary>
    private bool bExecuteLand;
#pragma warning disable CS0414 // kept as the lane-change state even though no step reads it yet
    private bool bInStrafe;
#pragma warning restore CS0414
    private bool bInDuck;
    private float fForwardAccleration;
    private Transform? tBlobShadowPlane;
    private Vector3 CurrentDirection;

    private PatchesRandomizerCS? hPatchesRandomizerCS;
    private CheckPointsMainCS? hCheckPointsMainCS;
    private InGameScriptCS? hInGameScriptCS;
    private PitsMainControllerCS? hPitsMainControllerCS;
    private SoundManagerCS? hSoundManagerCS;
    private CameraControllerCS? hCameraControllerCS;
    private PowerupsMainControllerCS? hPowerupScriptCS;
    private EnemyControllerCS? hEnemyControllerCS;
    private MenuScriptCS? hMenuScriptCS;
    private MissionsControllerCS? hMissionsControllerCS;
    private RunTallyCS? hRunTallyCS;
    private GlobalAchievementControllerCS? hGlobalAchievementControllerCS;
    private PlayerFrontColliderScriptCS? hPlayerFrontColliderScriptCS;
    private PlayerSidesColliderScriptCS? hPlayerSidesColliderScriptCS;

    /// <summary>
    /// Shared with reConfirmPitFalling, which overwrites it with the result of its own sideways
    /// probe; setShadow then reads the normal from whichever probe ran last.
    /// </summary>
    private RayHit hitInfo;
    private bool bGroundhit;
    private float fHorizontalDistance;
    private float fCurrentForwardSpeed = 0.5f;
    private float fCurrentDistance;
    private float fCurrentMileage;
    /// <summary>
    /// Time.Now at the start of a pit fall, despite the name: setForwardSpeed measures the
    /// slow-down from it.
    /// </summary>
    private float fPitFallLerpValue;
    private float fPitFallForwardSpeed;
    private float fPitPositionX;
    /// <summary>
    /// Zero means the death sequence has not started; DeathScene uses that to run its opening part
    /// once.
    /// </summary>
    private float fDeathAnimStartTime;
    private int iDeathAnimEndTime = 3;
    private bool JumpAnimationFirstTime = true;

    private Camera? HUDCamera;
    private Transform? tPauseButton;
    private Transform? tHUDGroup;
    private SwipeControlsCS? swipeLogic;
    /// <summary>
    /// The lane asked for: -1 left, 0 middle, 1 right. It changes at the moment of input, while
    /// fCurrentStrafePosition slides after it.
    /// </summary>
    private int iLanePosition;
    /// <summary>
    /// The lane before the latest change; processStumble sends the runner back to it, so each lane
    /// change must store it first.
    /// </summary>
    private int iLastLanePosition;
    /// <summary>
    /// False from a swipe until the pointer is released, so that this release is not taken for a
    /// tap on the pause button.
    /// </summary>
    private bool bMouseReleased = true;
    private bool bControlsEnabled = true;
    private SwipeControlsCS.SwipeDirection directionQueue = SwipeControlsCS.SwipeDirection.Null;
    private bool bDirectionQueueFlag;

    private float fStartingWalkSpeed = 100f;
    private float fEndingWalkSpeed = 230f;
    private float fCurrentWalkAccleration = 0.3f;
    /// <summary>
    /// Take-off speed of a jump and also the limit for speed in either direction. Against the pull
    /// of 500 in setCurrentJumpHeight it lasts 185 / 500 = 0.37 s up, and with the 1.4 damping the
    /// peak is roughly 24 units.
    /// </summary>
    private float fJumpPush = 185f;
    private float fCurrentDistanceOnPath;
    private bool swipeControlsEnabled = true;
    private float fCurrentStrafePosition;
    /// <summary>
    /// Lanes per second: at 5, a change to the neighbouring lane takes 0.2 s.
    /// </summary>
    private float fSpeedMultiplier = 5f;

    // Name hash of the animator transition that ends a duck, computed once.
    private int iDuckEndTransitionHash;

    public ControllerScriptCS()
    {
        fJumpForwardFactor = 1f;
    }

    protected override void OnStart()
    {
        var player = SceneObject;
        hPatchesRandomizerCS = player.GetComponent<PatchesRandomizerCS>();
        hMissionsControllerCS = player.GetComponent<MissionsControllerCS>();
        hRunTallyCS = player.GetComponent<RunTallyCS>();
        hGlobalAchievementControllerCS = player.GetComponent<GlobalAchievementControllerCS>();
        hPlayerSidesColliderScriptCS = Scene.Find("PlayerSidesCollider")?.GetComponent<PlayerSidesColliderScriptCS>();
        hPlayerFrontColliderScriptCS = Scene.Find("PlayerFrontCollider")?.GetComponent<PlayerFrontColliderScriptCS>();
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
        hInGameScriptCS = player.GetComponent<InGameScriptCS>();
        hPitsMainControllerCS = player.GetComponent<PitsMainControllerCS>();
        hCheckPointsMainCS = player.GetComponent<CheckPointsMainCS>();
        hPowerupScriptCS = player.GetComponent<PowerupsMainControllerCS>();
        hEnemyControllerCS = Scene.Find("Enemy")?.GetComponent<EnemyControllerCS>();
        hCameraControllerCS = Scene.Find("Main Camera")?.GetComponent<CameraControllerCS>();
        swipeLogic = player.GetComponent<SwipeControlsCS>();

        // The question goes to hInGameScriptCS, so this block must stay below the line that finds
        // it. Without world-space menus these handles stay null and getClicks is not called.
        if (UsesWorldSpaceMenus())
        {
            hMenuScriptCS = Scene.Find("MenuGroup")?.GetComponent<MenuScriptCS>();
            HUDCamera = Scene.Find("HUDCamera")?.GetComponent<Camera>();
            tHUDGroup = Scene.Find("HUDMainGroup/HUDGroup")?.Transform;
            tPauseButton = Scene.Find("HUDMainGroup/HUDGroup/HUDPause")?.Transform;
        }

        tPlayer = Transform;
        var rotation = Transform.Find("PlayerRotation");
        if (rotation == null)
        {
            Log.Info("Player has no child \"PlayerRotation\"; the runner turns as a whole.");
            rotation = Transform;
        }
        tPlayerRotation = rotation;

        // The model found decides the animation system, with "boy" winning if both exist. With
        // neither, both players stay null and the runner moves without animation.
        var boy = Transform.Find("PlayerRotation/PlayerMesh/boy");
        var prisoner = boy == null ? Transform.Find("PlayerRotation/PlayerMesh/Prisoner(MecAnim)") : null;
        if (boy != null)
        {
            stateAnimEnabled = false;
            aPlayer = boy.Owner.GetComponent<ClipPlayer>();
        }
        else if (prisoner != null)
        {
            stateAnimEnabled = true;
            aPlayerStateAnim = prisoner.Owner.GetComponent<Animator>();
            v3DefaultPlayerAnimPosition = prisoner.LocalPosition;
            v3DefaultPlayerAnimRotation = prisoner.LocalEulerAngles;
        }
        iDuckEndTransitionHash = Animator.StringToHash(DuckEndTransition);

        tBlobShadowPlane = Transform.Find("BlobShadowPlane");
        tPlayerSidesCollider = Scene.Find("PlayerSidesCollider")?.Transform;
        tFrontCollider = Scene.Find("PlayerFrontCollider")?.Transform;
        if (tFrontCollider != null) v3BNCDefaultScale = tFrontCollider.LocalScale;
        if (tPlayerSidesCollider != null) v3BFCDefaultScale = tPlayerSidesCollider.LocalScale;

        bInAir = false;
        bJumpFlag = false;
        bGroundhit = false;
        bInJump = false;
        fCurrentUpwardVelocity = 0f;
        fCurrentHeight = 0f;
        bDirectionQueueFlag = false;
        directionQueue = SwipeControlsCS.SwipeDirection.Null;
        iLanePosition = 0;
        fPitFallLerpValue = 0f;
        fPitFallForwardSpeed = 0f;
        fPitPositionX = 0f;
        fDeathAnimStartTime = 0f;
        fCurrentDistance = 0f;
        fCurrentMileage = 0f;
        fCurrentDistanceOnPath = 50f;
        fCurrentWalkSpeed = fStartingWalkSpeed;
        tCurrentAngle = 0f;

        // A stored 1 means swipe and any other number means tilt. On a first run the field's
        // default, swipe, stands and is written to the preferences.
        if (Prefs.HasKey("ControlsType"))
            swipeControlsEnabled = Prefs.GetInt("ControlsType") == 1;
        else
            Prefs.SetInt("ControlsType", 1);

        hSoundManagerCS?.stopSound(SoundManagerCS.CharacterSounds.Footsteps);
    }

    /// <summary>Starts the run: the chaser sets off and the runner starts running.</summary>
    public void launchGame()
    {
        hEnemyControllerCS?.launchEnemy();
        if (stateAnimEnabled)
            aPlayerStateAnim?.SetBool("RunAnim", true);
        else if (aPlayer != null)
        {
            aPlayer.Enabled = true;
            // Set before the clip starts, so its first frames already play at the pace that fits
            // the walk speed.
            SetRunClipSpeed();
            aPlayer.Play("run");
        }
        hSoundManagerCS?.playSound(SoundManagerCS.CharacterSounds.Footsteps);
    }

    protected override void OnFrameStep()
    {
        if (IsRunPaused()) return;
        // DeathScene is called in each frame without energy. Until it returns true the rest of the
        // step still runs, but its first call has switched the controls off, so no input is read.
        if (IsOutOfEnergy() && DeathScene()) return;
        // Must come before SwipeMovementControl, which sets bMouseReleased on a pointer release;
        // the other way round, the release that ends a swipe could count as a tap on pause.
        if (UsesWorldSpaceMenus()) getClicks();
        if (stateAnimEnabled && aPlayerStateAnim != null)
        {
            // The strafe parameters act as one-frame pulses: cleared here, then set again by
            // strafePlayer if the input below changes the lane.
            aPlayerStateAnim.SetBool("StrafeLeftAnim", false);
            aPlayerStateAnim.SetBool("StrafeRightAnim", false);
        }
        if (bControlsEnabled) SwipeMovementControl();
    }

    protected override void OnFixedStep()
    {
        // The animation never moves the animator model itself.
        if (stateAnimEnabled && aPlayerStateAnim != null)
        {
            aPlayerStateAnim.Transform.LocalPosition = v3DefaultPlayerAnimPosition;
            aPlayerStateAnim.Transform.LocalEulerAngles = v3DefaultPlayerAnimRotation;
        }

        if (IsRunPaused()) return;

        setForwardSpeed();
        SetTransform();
        setShadow();

        if (bInAir)
        {
            // Runs once per jump, in the first fixed step after take-off. A fall without a jump
            // has bInJump false and keeps its current animation.
            if (JumpAnimationFirstTime && bInJump)
            {
                if (!stateAnimEnabled) aPlayer?.Rewind("jump");
                JumpAnimationFirstTime = false;
                if (bInDuck)
                {
                    // A jump cuts the duck short: the probes go back to full size, as at the end of a duck.
                    RestoreProbeScales();
                }
                bInDuck = false;
                if (stateAnimEnabled) aPlayerStateAnim?.SetBool("JumpAnim", true);
                else aPlayer?.CrossFade("jump", 0.1f);
            }
        }
        else if (bExecuteLand)
        {
            hSoundManagerCS?.playSound(SoundManagerCS.CharacterSounds.JumpLand);
            bExecuteLand = false;
            JumpAnimationFirstTime = true;
        }

        // Handled after SetTransform, so this step only prepares the take-off and the runner
        // leaves the ground in the next one.
        if (bJumpFlag)
        {
            bExecuteLand = true;
            bInJump = true;
            bInAir = true;
            bJumpFlag = false;
            if (stateAnimEnabled && aPlayerStateAnim != null)
            {
                aPlayerStateAnim.SetBool("RunAnim", false);
                aPlayerStateAnim.SetBool("DuckAnim", false);
            }
            fCurrentUpwardVelocity = fJumpPush;
            fCurrentHeight = tPlayer.Position.Y;
            hRunTallyCS?.countJump();
            hMissionsControllerCS?.incrementMissionCount(MissionsControllerCS.MissionTypes.Jump);
            hGlobalAchievementControllerCS?.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Jump);
        }

        // From 100 to 230 at 0.3 per second takes about 433 s. The test comes before the addition,
        // so the final value can pass the limit by a fraction of one step's gain.
        if (fCurrentWalkSpeed < fEndingWalkSpeed)
            fCurrentWalkSpeed += fCurrentWalkAccleration * Time.DeltaTime;

        if (!stateAnimEnabled) SetRunClipSpeed();
    }

    private void SetRunClipSpeed()
    {
        var run = aPlayer?["run"];
        // At the starting speed of 100 this gives about 0.91; the cap of 1.2 is reached at a walk
        // speed of 132, after which the legs no longer speed up with the run.
        if (run != null) run.Speed = MathUtil.Clamp(fCurrentWalkSpeed / fStartingWalkSpeed / 1.1f, 0.8f, 1.2f);
    }

    private void setForwardSpeed()
    {
        if (IsFallingInPit())
        {
            // Compares world X with the stop set by setPitFallStopAhead. Before it, the speed
            // falls from its value at the edge to 0.01 within 1 / 3.5, about 0.29 s, counted from
            // the stamp in fPitFallLerpValue.
            if (tPlayer.Position.X > fPitPositionX)
                fCurrentForwardSpeed = 0f;
            else
                fCurrentForwardSpeed = MathUtil.Lerp(fPitFallForwardSpeed, 0.01f, (Time.Now - fPitFallLerpValue) * 3.5f);
            return;
        }
        if (IsOutOfEnergy())
        {
            fCurrentForwardSpeed = 0f;
            return;
        }
        fForwardAccleration = bInAir ? 1f : 2f;
        fJumpForwardFactor = 1f;
        float dt = Time.DeltaTime;
        float target = fCurrentWalkSpeed * dt;
        if (bInJump) target *= fJumpForwardFactor;
        // Closes part of the gap to the target in each step. With a step of 0.02 s and a walk
        // speed of 100 the target is 2 units, and 4% of the gap closes per step on the ground or
        // 2% in the air, so speed changes take hold more slowly during a jump.
        fCurrentForwardSpeed = MathUtil.Lerp(fCurrentForwardSpeed, target, dt * fForwardAccleration);
    }

    private void SetTransform()
    {
        float s = getLeftRightInput();

        if (hCheckPointsMainCS != null)
        {
            // The path is advanced before its angle, direction and, in
            // calculateHorizontalPosition, its midpoint are read, so that all three belong to the
            // same step.
            fCurrentDistanceOnPath = hCheckPointsMainCS.SetNextMidPointandRotation(fCurrentDistanceOnPath, fCurrentForwardSpeed);
            fCurrentDistance = fCurrentDistanceOnPath + (hPatchesRandomizerCS?.getCoveredDistance() ?? 0f);
            tCurrentAngle = hCheckPointsMainCS.getCurrentAngle();
            CurrentDirection = hCheckPointsMainCS.getCurrentDirection();
        }
        else
        {
            // Without a path the runner follows the world x axis.
            fCurrentDistanceOnPath += fCurrentForwardSpeed;
            fCurrentDistance = fCurrentDistanceOnPath + (hPatchesRandomizerCS?.getCoveredDistance() ?? 0f);
            tCurrentAngle = 0f;
            CurrentDirection = Vector3.UnitX;
        }
        // Counts finished patches as well as the current one; a distance of 600 gives 50.
        fCurrentMileage = fCurrentDistance / 12f;

        var euler = tPlayerRotation.LocalEulerAngles;
        // The path angle runs from world x towards z, as setShadow's cosine and sine show, and the
        // model's yaw turns the opposite way, hence the minus sign.
        tPlayerRotation.LocalEulerAngles = new Vector3(euler.X, -tCurrentAngle, euler.Z);

        // The cast drops the fraction: a lane number passes unchanged, while a scaled tilt between
        // -1 and 1 becomes 0 and steers to the middle.
        Vector3 p = calculateHorizontalPosition((int)s);

        // Starts 20 units above the runner so that rising ground is still met from above, and ends
        // 100 below; anything deeper counts as no ground.
        bGroundhit = Physics.Linecast(p + new Vector3(0, 20, 0), p + new Vector3(0, -100, 0), out hitInfo, GroundLayerMask);

        Vector3 position = tPlayer.Position;
        // A pit fall ignores ground that the probe does meet, so the runner keeps sinking instead
        // of landing on it.
        if (bGroundhit && !IsFallingInPit())
        {
            fContactPointY = hitInfo.Point.Y;
            if (!bInAir)
            {
                // On the ground he is held 0.6 above the contact point, and the early return skips
                // the flight calculation.
                position.Y = fContactPointY + 0.6f;
                tPlayer.Position = new Vector3(p.X, position.Y, p.Z);
                return;
            }
        }
        else
        {
            fContactPointY = NoGroundHeight;
            if (!bInAir)
            {
                // A pit fall starts once: the death sequence grounds the runner every frame, and starting the
                // fall again would restart its slow-down from a standstill.
                if (!bInJump && !IsFallingInPit() && reConfirmPitFalling(p, s))
                    hPitsMainControllerCS?.setPitValues();
                // Missing ground always puts him in the air, pit or not. The fall starts with no
                // vertical speed and from his present height, because fCurrentHeight may still
                // hold the value of an earlier flight.
                bInAir = true;
                fCurrentUpwardVelocity = 0f;
                fCurrentHeight = position.Y;
            }
        }

        if (bDiveFlag) setCurrentDiveHeight();
        else setCurrentJumpHeight();
        tPlayer.Position = new Vector3(p.X, fCurrentHeight, p.Z);
    }

    /// <summary>World position of the runner for a lane (swipe) or a truncated tilt value.</summary>
    private Vector3 calculateHorizontalPosition(int iStrafeDirection)
    {
        // Unit vector a quarter turn from the heading: for a path along +x it points along +z.
        Vector2 side = MathUtil.Normalized(rotateAlongZAxis(new Vector2(CurrentDirection.X, CurrentDirection.Z), 90f));
        float dt = Time.DeltaTime;

        if (swipeControlsEnabled)
        {
            float step = fSpeedMultiplier * dt;
            // Slides towards the wanted lane and stops exactly on it. The target is overshot by
            // part of a step and then snapped, so switchStrafeToSprint runs once per arrival and
            // not in each step spent in the lane.
            switch (iStrafeDirection)
            {
                case -1:
                    if (fCurrentStrafePosition > -1f)
                    {
                        fCurrentStrafePosition -= step;
                        if (fCurrentStrafePosition <= -1f)
                        {
                            fCurrentStrafePosition = -1f;
                            switchStrafeToSprint();
                        }
                    }
                    break;
                case 1:
                    if (fCurrentStrafePosition < 1f)
                    {
                        fCurrentStrafePosition += step;
                        if (fCurrentStrafePosition >= 1f)
                        {
                            fCurrentStrafePosition = 1f;
                            switchStrafeToSprint();
                        }
                    }
                    break;
                case 0:
                    if (fCurrentStrafePosition > 0f)
                    {
                        fCurrentStrafePosition -= step;
                        if (fCurrentStrafePosition <= 0f)
                        {
                            fCurrentStrafePosition = 0f;
                            switchStrafeToSprint();
                        }
                    }
                    else if (fCurrentStrafePosition < 0f)
                    {
                        fCurrentStrafePosition += step;
                        if (fCurrentStrafePosition >= 0f)
                        {
                            fCurrentStrafePosition = 0f;
                            switchStrafeToSprint();
                        }
                    }
                    break;
            }
            // Lanes lie 16 units apart, and the minus puts right on the far side of the side
            // vector: with a heading along +x, lane 1 is at z = -16 from the path's middle.
            fHorizontalDistance = fCurrentStrafePosition * -16f;
        }
        else
        {
            // A tilt of 0.5 arrives as 2.25, is cut to 2 and aims at -80, which the clamp below
            // holds at -20. The blend grows with the forward speed, so at speed 0 he does not
            // drift sideways.
            fHorizontalDistance = MathUtil.Lerp(fHorizontalDistance, -iStrafeDirection * 40f, fCurrentForwardSpeed * 0.05f);
        }

        fHorizontalDistance = MathUtil.Clamp(fHorizontalDistance, -20f, 20f);

        Vector2 mid = hCheckPointsMainCS != null ? hCheckPointsMainCS.getCurrentMidPoint() : new Vector2(fCurrentDistanceOnPath, 0f);
        // The 2D vectors hold world x and z, so their Y becomes Z in the result.
        Vector2 q = mid + side * fHorizontalDistance;
        return new Vector3(q.X, tPlayerRotation.Position.Y, q.Y);
    }

    /// <summary>Turns a 2D vector by degrees, converted with 57.3 per radian like the rest of the runner's angles.</summary>
    public static Vector2 rotateAlongZAxis(Vector2 inputVector, float angletoRotate)
    {
        float r = angletoRotate / 57.3f;
        float c = MathF.Cos(r), sn = MathF.Sin(r);
        return new Vector2(inputVector.X * c - inputVector.Y * sn, inputVector.X * sn + inputVector.Y * c);
    }

    /// <summary>Back to the run animation once a lane change is complete, if on the ground and alive.</summary>
    private void switchStrafeToSprint()
    {
        // An arrival during a flight or a pending jump or dive must not replace that animation
        // with the run.
        if (IsOutOfEnergy() || bInAir || bJumpFlag || bInJump || bDiveFlag) return;
        if (stateAnimEnabled) aPlayerStateAnim?.SetBool("RunAnim", true);
        else aPlayer?.CrossFade("run", 0.1f);
        bInStrafe = false;
    }

    /// <summary>Jumps and ordinary falls.</summary>
    private void setCurrentJumpHeight()
    {
        float dt = Time.DeltaTime;
        // The limit also caps the fall, so a long drop levels off at 185 before damping.
        fCurrentUpwardVelocity = MathUtil.Clamp(fCurrentUpwardVelocity - 500f * dt, -fJumpPush, fJumpPush);
        fCurrentHeight += fCurrentUpwardVelocity * dt / 1.4f;
        if (fCurrentHeight < fContactPointY)
        {
            fCurrentHeight = fContactPointY;
            // The velocity is left as it is; the next jump or loss of ground sets it afresh.
            bInAir = false;
            bInJump = false;
            if (!bDiveFlag && !IsOutOfEnergy())
            {
                if (stateAnimEnabled && aPlayerStateAnim != null)
                {
                    aPlayerStateAnim.SetBool("JumpAnim", false);
                    aPlayerStateAnim.SetBool("RunAnim", true);
                }
                else aPlayer?.CrossFade("run", 0.1f);
            }
        }
    }

    /// <summary>The fast drop of a dive, ending in a duck.</summary>
    private void setCurrentDiveHeight()
    {
        float dt = Time.DeltaTime;
        // Four times the pull of a jump: even from full upward speed the dive reaches its top
        // downward speed in 370 / 2000, about 0.19 s.
        fCurrentUpwardVelocity = MathUtil.Clamp(fCurrentUpwardVelocity - 2000f * dt, -fJumpPush, fJumpPush);
        if (IsFallingInPit())
        {
            // In a pit the dive sinks at a steady 40 units per second, and since the contact
            // height is then NoGroundHeight, the landing below is not reached in practice.
            fCurrentHeight += -40f * dt;
            if (UsesWorldSpaceMenus()) hMenuScriptCS?.hideHUDElements();
        }
        else
            fCurrentHeight += fCurrentUpwardVelocity * dt;

        if (fCurrentHeight <= fContactPointY)
        {
            fCurrentHeight = fContactPointY;
            bInAir = false;
            bInJump = false;
            if (stateAnimEnabled) aPlayerStateAnim?.SetBool("JumpAnim", false);
            // Runs after bInAir is cleared, so the fixed step takes its landing branch and does
            // not cancel the new duck as it would at the start of a jump.
            duckPlayer();
            bDiveFlag = false;
        }
    }

    /// <summary>Keeps the blob shadow on the ground and the two probes with the runner.</summary>
    private void setShadow()
    {
        Vector3 shadowEuler = Vector3.Zero;
        if (tBlobShadowPlane != null)
        {
            tBlobShadowPlane.Up = hitInfo.Normal;
            var sp = tBlobShadowPlane.Position;
            // The shadow is a child of the runner and would rise with him in a jump, so its world
            // height is set back to the ground in each step. Setting Up first matters, as it
            // changes the angles that the heading is then written into.
            tBlobShadowPlane.Position = new Vector3(sp.X, fContactPointY + 0.7f, sp.Z);
            var se = tBlobShadowPlane.LocalEulerAngles;
            tBlobShadowPlane.LocalEulerAngles = new Vector3(se.X, tPlayerRotation.LocalEulerAngles.Y, se.Z);
            shadowEuler = tBlobShadowPlane.LocalEulerAngles;
        }
        Vector3 runner = tPlayer.Position;
        if (tPlayerSidesCollider != null)
        {
            tPlayerSidesCollider.Position = runner + new Vector3(0, 5, 0);
            tPlayerSidesCollider.LocalEulerAngles = shadowEuler;
        }
        if (tFrontCollider != null)
        {
            // Seven units ahead along the heading (on a straight along x that is world x): on a bend a probe
            // pushed out along world x would stand in the next lane and meet what lies there.
            float a = tCurrentAngle / 57.3f;
            tFrontCollider.Position = runner + new Vector3(7f * MathF.Cos(a), 5f, 7f * MathF.Sin(a));
            tFrontCollider.LocalEulerAngles = shadowEuler;
        }
    }

    private void RestoreProbeScales()
    {
        if (tFrontCollider != null) tFrontCollider.LocalScale = v3BNCDefaultScale;
        if (tPlayerSidesCollider != null) tPlayerSidesCollider.LocalScale = v3BFCDefaultScale;
    }

    public float getCurrentMileage() => fCurrentMileage;

    public float getCurrentForwardSpeed() => fCurrentForwardSpeed;

    /// <summary>
    /// The lane asked for, which he may still be sliding towards.
    /// </summary>
    public int getCurrentLane() => iLanePosition;

    public float getCurrentPlayerRotation() => tCurrentAngle;

    public float getCurrentWalkSpeed() => fCurrentWalkSpeed;

    /// <summary>
    /// Includes a jump or dive that has been requested but not yet carried out, so it can be true
    /// while he still touches the ground.
    /// </summary>
    public bool isInAir() => bInAir || bJumpFlag || bInJump || bDiveFlag;

    /// <summary>
    /// The next fixed step advances from this value.
    /// </summary>
    public void setCurrentDistanceOnPath(float fValue) => fCurrentDistanceOnPath = fValue;

    /// <summary>Distance along the current patch's path (read by the path's tests and tools).</summary>
    public float getCurrentDistanceOnPath() => fCurrentDistanceOnPath;

    /// <summary>Upward speed in the air (units per second, before the jump's damping), 0 on the ground.</summary>
    public float getCurrentUpwardVelocity() => fCurrentUpwardVelocity;

    /// <summary>Height of the ground under the runner as last probed; far below everything where there is none.</summary>
    public float getContactPointY() => fContactPointY;

    /// <summary>
    /// Expects the Time.Now of the fall's start. It belongs with setPitFallForwardSpeed and
    /// setPitFallStopAhead: setForwardSpeed reads all three values once the pit controller reports
    /// a fall.
    /// </summary>
    public void setPitFallLerpValue(float fValue) => fPitFallLerpValue = fValue;

    /// <summary>
    /// Expects a distance per fixed step, as getCurrentForwardSpeed returns it, not units per
    /// second.
    /// </summary>
    public void setPitFallForwardSpeed(float fValue) => fPitFallForwardSpeed = fValue;

    /// <summary>Freezes or resumes the runner's animation (pause), for either model.</summary>
    public void togglePlayerAnimation(bool bValue)
    {
        if (aPlayer != null) aPlayer.Enabled = bValue;
        if (aPlayerStateAnim != null)
        {
            // The animator poses the model through a clip player of its own; both stop, or he runs on the spot.
            aPlayerStateAnim.Enabled = bValue;
            var poser = aPlayerStateAnim.SceneObject.GetComponent<ClipPlayer>();
            if (poser != null) poser.Enabled = bValue;
        }
    }

    public bool isStateAnimEnabled() => stateAnimEnabled;

    /// <summary>
    /// Reached from a duck on the ground, a queued duck and the landing of a dive; each call counts
    /// as one duck in the tally, missions and achievements, so call it once per duck.
    /// </summary>
    public void duckPlayer()
    {
        bInDuck = true;
        hSoundManagerCS?.stopSound(SoundManagerCS.CharacterSounds.Footsteps);
        if (stateAnimEnabled) aPlayerStateAnim?.SetBool("DuckAnim", true);
        else if (aPlayer != null)
        {
            var slide = aPlayer["slide"];
            if (slide != null) slide.Speed = 1.4f;
            aPlayer.CrossFade("slide", 0.1f);
        }
        // Halves the stored full size and not the current one, so a second call during a duck does
        // not shrink the probes further.
        if (tFrontCollider != null) tFrontCollider.LocalScale = v3BNCDefaultScale / 2f;
        if (tPlayerSidesCollider != null) tPlayerSidesCollider.LocalScale = v3BFCDefaultScale / 2f;
        hRunTallyCS?.countDuck();
        hMissionsControllerCS?.incrementMissionCount(MissionsControllerCS.MissionTypes.Duck);
        hGlobalAchievementControllerCS?.incrementAchievementCount(GlobalAchievementControllerCS.GlobalAchievementTypes.Duck);
    }

    /// <summary>True while the runner ducks.</summary>
    public bool isInDuck() => bInDuck;

    /// <summary>
    /// Asks the animation, while isInDuck reads the flag. For the clip model the input step ends
    /// the duck when the flag is still set but this has turned false.
    /// </summary>
    public bool isPlayingDuck()
    {
        if (IsOutOfEnergy()) return false;
        if (stateAnimEnabled) return aPlayerStateAnim != null && aPlayerStateAnim.GetBool("DuckAnim");
        if (aPlayer == null) return false;
        aSlideState ??= aPlayer["slide"];
        return aSlideState != null && aSlideState.Enabled;
    }

    /// <summary>Lane change animation; the lane itself was already changed by the input step.</summary>
    public void strafePlayer(StrafeDirection direction)
    {
        // Reads the same flags as isInAir, so a jump or dive still waiting to start already picks
        // the airborne version of the side-step.
        bool airborne = bInAir || bJumpFlag || bInJump || bDiveFlag;
        if (stateAnimEnabled)
        {
            // Stays set until the next frame step clears it.
            aPlayerStateAnim?.SetBool(direction == StrafeDirection.Strafe_Right ? "StrafeRightAnim" : "StrafeLeftAnim", true);
            if (!airborne) bInStrafe = true;
            return;
        }
        if (aPlayer == null) return;
        string clip = direction == StrafeDirection.Strafe_Right ? "right" : "left";
        var state = aPlayer[clip];
        if (airborne)
        {
            if (state != null) state.Speed = 2f;
            aPlayer.Play(clip);
        }
        else
        {
            // On the ground the side-step always plays (a clip already under way starts over).
            aPlayer.Stop(clip);
            if (state != null) state.Speed = 1.75f;
            aPlayer.CrossFade(clip, 0.01f);
            bInStrafe = true;
        }
    }

    /// <summary>
    /// In a scene without the game script the answer is no, so the runner moves at once; the three
    /// checks below treat a missing collaborator in the same way.
    /// </summary>
    private bool IsRunPaused() => hInGameScriptCS != null && hInGameScriptCS.isGamePaused();

    private bool IsOutOfEnergy() => hInGameScriptCS != null && hInGameScriptCS.isEnergyZero();

    private bool UsesWorldSpaceMenus() => hInGameScriptCS != null && hInGameScriptCS.isCustomMenuEnabled();

    private bool IsFallingInPit() => hPitsMainControllerCS != null && hPitsMainControllerCS.isFallingInPit();
}
