using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>
/// The chasing animal: follows the runner at a distance that closes in at launch and after each stumble and
/// widens again a few seconds later; overtakes, turns and bites when the runner dies.
/// </summary>
public class EnemyControllerCS : Component
{
    private Transform tEnemy = null!;
    private Transform? tPlayer;
    private ClipPlayer? aEnemy;
    /// <summary>0 follow, 1 drop back, 2 approach, 3 close chase, 4 turn, 5 overtake, 6 bite, 7 finished.
    /// The runner's stumble and death handling set it directly.</summary>
    public int iEnemyState;
    private float fCosLerp;
    private InGameScriptCS? hInGameScriptCS;
    private ControllerScriptCS? hControllerScriptCS;
    private SoundManagerCS? hSoundManagerCS;
    private float fEnemyPosition;
    private float fEnemyPositionX = -5f;
    private float fEnemyPositionY = 0f;
    /// <summary>Game time of the last stumble; the runner's stumble handling sets it directly.</summary>
    public float fStumbleStartTime;
    private float fChaseTime = 5f;

    protected override void OnStart()
    {
        var player = Scene.Find("Player");
        tPlayer = player?.Transform;
        tEnemy = Transform;
        aEnemy = Transform.Find("LION")?.Owner.GetComponent<ClipPlayer>();
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();
        hControllerScriptCS = player?.GetComponent<ControllerScriptCS>();
        hSoundManagerCS = Scene.Find("SoundManager")?.GetComponent<SoundManagerCS>();
    }

    protected override void OnFixedStep()
    {
        if (tPlayer == null || hInGameScriptCS == null) return;

        if (hInGameScriptCS.isGamePaused())
        {
            aEnemy?.Stop();
            return;
        }

        if (aEnemy != null && !aEnemy.IsPlayingAny && iEnemyState != 7)
            aEnemy.Play("run");

        float dt = Time.DeltaTime;
        Vector3 runner = tPlayer.Position;
        Vector3 pos = tEnemy.Position;
        pos.X = MathUtil.Lerp(pos.X, runner.X - fEnemyPosition, dt * 10f);
        bool inAir = hControllerScriptCS != null && hControllerScriptCS.isInAir();
        if (!inAir)
            pos.Y = MathUtil.Lerp(pos.Y, runner.Y + fEnemyPositionY, dt * 8f);
        if (iEnemyState <= 3)
        {
            pos.Z = MathUtil.Lerp(pos.Z, runner.Z, dt * 10f);
            tEnemy.Position = pos;
            float heading = hControllerScriptCS?.getCurrentPlayerRotation() ?? 0f;
            Vector3 e = tEnemy.LocalEulerAngles;
            tEnemy.LocalEulerAngles = new Vector3(e.X, -heading, e.Z);
        }
        else
        {
            tEnemy.Position = pos;
        }

        switch (iEnemyState)
        {
            case 1: // dropping back
                fCosLerp += dt / 10f;
                fEnemyPosition = MathUtil.Lerp(fEnemyPosition, fEnemyPositionX + 45f, MathF.Cos(fCosLerp) / 1000f);
                if (fCosLerp >= 0.7f)
                {
                    fCosLerp = 0f;
                    iEnemyState = 0;
                    hSoundManagerCS?.stopSound(SoundManagerCS.EnemySounds.Siren);
                }
                break;
            case 2: // approaching
                hSoundManagerCS?.playSound(SoundManagerCS.EnemySounds.Siren);
                fCosLerp += dt * 0.25f;
                fEnemyPosition = MathUtil.Lerp(fEnemyPosition, fEnemyPositionX, MathF.Cos(fCosLerp));
                if (fCosLerp >= 1.5f)
                {
                    fCosLerp = 0f;
                    iEnemyState = 3;
                }
                break;
            case 3: // close chase
                if ((Time.Now - fStumbleStartTime) % 60f >= fChaseTime)
                    iEnemyState = 1;
                break;
            case 4: // the runner died: turn
            {
                Vector3 e = tEnemy.LocalEulerAngles;
                tEnemy.LocalEulerAngles = new Vector3(e.X, 350f, e.Z);
                hSoundManagerCS?.playSound(SoundManagerCS.EnemySounds.TiresSqueal);
                iEnemyState = 5;
                break;
            }
            case 5: // overtaking
            {
                Vector3 p = tEnemy.Position;
                p.X = MathUtil.Lerp(p.X, runner.X + 20f, dt * 10f);
                tEnemy.Position = p;
                tEnemy.LocalEulerAngles = MathUtil.Lerp(tEnemy.LocalEulerAngles, new Vector3(0f, 340f, 0f), dt * 10f);
                if (tEnemy.LocalEulerAngles.Y <= 341f)
                    iEnemyState = 6;
                break;
            }
            case 6: // bite
                if (aEnemy != null)
                {
                    var bite = aEnemy["bite"];
                    if (bite != null)
                    {
                        bite.Speed = 0.5f;
                        bite.WrapMode = WrapMode.Once;
                    }
                    aEnemy.Play("bite");
                    aEnemy.PlayQueued("idle");
                }
                hSoundManagerCS?.stopSound(SoundManagerCS.EnemySounds.Siren);
                iEnemyState = 7;
                break;
            case 7: // finished: freeze after the bite
                if (aEnemy != null && aEnemy.IsPlaying("idle"))
                    aEnemy.Stop();
                break;
        }
    }

    public void launchEnemy()
    {
        // The close chase is timed from here as after a stumble; left at 0, its length would depend on the game
        // time of the launch (modulo 60), from nothing up to 5 s of fatal stumbles.
        fStumbleStartTime = Time.Now;
        iEnemyState = 2;
        aEnemy?.Play("run");
    }

    /// <summary>True when the runner is caught (the chaser was approaching or close); otherwise a new approach starts.</summary>
    public bool processStumble()
    {
        if (iEnemyState == 2 || iEnemyState == 3)
        {
            iEnemyState = 0;
            return true;
        }
        fStumbleStartTime = Time.Now;
        iEnemyState = 2;
        return false;
    }

    public void playDeathAnimation() => iEnemyState = 4;

    public void hideEnemy() => iEnemyState = 1;

    public bool isEnemyActive() => iEnemyState == 2 || iEnemyState == 3;
}
