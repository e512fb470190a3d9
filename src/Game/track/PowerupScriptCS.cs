using System.Numerics;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Track;

/// <summary>
/// A collectible on the track (currency or a power-up). Waits until the runner comes close enough, reports
/// the catch, then flies into the runner (with the magnet: to a point above his side) while it shrinks, and
/// ends hidden or switched off. Items the runner has passed are hidden once they are far behind him.
/// </summary>
public class PowerupScriptCS : Component
{
    private const float NearSquared = 200f * 200f;
    private const float FarSquared = 300f * 300f;

    /// <summary>What the item is (authored); <c>Currency</c> marks a currency item.</summary>
    public PowerupsMainControllerCS.PowerUps powerupType = PowerupsMainControllerCS.PowerUps.Currency;
    /// <summary>Weight in the element choice and input of the pool size (authored).</summary>
    public int frequency;

    public Transform tPlayer = null!;
    /// <summary>0 waiting on the track, 1 collected.</summary>
    public int PUState;
    /// <summary>Items caught so far, in every scene (a cheap way for a watcher to tell that some PUState became 1).</summary>
    public static int iCatchCount;
    /// <summary>Game time of the catch.</summary>
    public float StartTime;
    public InGameScriptCS? hInGameScriptCS;
    public PowerupsMainControllerCS? hPowerupsMainControllerCS;
    public Vector3 v3StartPosition;
    /// <summary>The runner has been within 200 units since the item was placed.</summary>
    public bool bDestroyWhenFarFlag;
    public Vector3 v3DistanceVector;
    /// <summary>Catch threshold, compared with the squared distance.</summary>
    public float fCatchRadius = 200f;
    public Vector3 v3CurrencyLerpPosition;

    // The visible meshes of this item, found once (toggled every step while a passed coin is far behind).
    private Renderer? mrFirst;
    private Renderer? mrSecond;
    private bool bMeshesFound;
    private SirenRotateCS? hSpin;
    // As last switched (a caught magnet's steps switch its mesh off again and again, for as long as it follows the runner).
    private bool bMeshesShown = true;
    // The first fixed step at which a waiting currency item far from the runner measures again.
    private long lNextLookStep;

    // Own placement and the clock, found once: a few hundred pool members step every fixed step.
    private Transform? tSelf;
    private GameTime? hTime;

    protected override void OnStart()
    {
        var player = Scene.Find("Player");
        tPlayer = player?.Transform ?? Transform;
        hInGameScriptCS = player?.GetComponent<InGameScriptCS>();
        hPowerupsMainControllerCS = player?.GetComponent<PowerupsMainControllerCS>();
        tSelf = Transform;
        hTime = Time;
    }

    /// <summary>Resets the item for a new placement and shows it.</summary>
    public void initPowerupScript()
    {
        PUState = 0;
        bDestroyWhenFarFlag = false;
        lNextLookStep = 0;
        Transform.LocalScale = Vector3.One;
        StartTime = 0f;
        v3DistanceVector = Vector3.Zero;
        toggleMeshRenderer(true);
    }

    /// <summary>Shows or hides the item's visible meshes: "Center" of a magnet, "A_Crystal" and "Shadow" of currency.</summary>
    public void toggleMeshRenderer(bool bState)
    {
        if (!bMeshesFound) findMeshes();
        bMeshesShown = bState;
        if (mrFirst != null) mrFirst.Enabled = bState;
        if (mrSecond != null) mrSecond.Enabled = bState;
        // The gem's spin is only for the eye: a hidden gem stops turning, and catches up when shown again.
        if (hSpin != null) hSpin.Enabled = bState;
    }

    protected override void OnFixedStep()
    {
        if (hInGameScriptCS != null && hInGameScriptCS.isGamePaused()) return;
        bool currency = powerupType == PowerupsMainControllerCS.PowerUps.Currency;
        var time = hTime ??= Time;
        var self = tSelf ??= Transform;
        float dt = time.DeltaTime;

        if (PUState != 1)
        {
            if (time.FixedStepCount < lNextLookStep) return;
            v3DistanceVector = self.Position - tPlayer.Position;
            float d2 = v3DistanceVector.LengthSquared();
            if (d2 < NearSquared) bDestroyWhenFarFlag = true;
            else if (bDestroyWhenFarFlag && d2 > FarSquared)
            {
                if (currency) toggleMeshRenderer(false);
                else SceneObject.SetActive(false);
                // Hidden far behind the runner, it can no longer be seen or caught until it is placed again.
                SceneObject.SleepUntilPlaced();
                return;
            }

            if (currency && hPowerupsMainControllerCS != null)
                fCatchRadius = hPowerupsMainControllerCS.getMagnetismRadius();

            if (d2 < fCatchRadius)
            {
                PUState = 1;
                iCatchCount++;
                StartTime = time.Now;
                hPowerupsMainControllerCS?.collectedPowerup((int)powerupType);
            }

            if (!currency) self.Rotate(new Vector3(0f, 160f * dt, 0f));
            else if (!bDestroyWhenFarFlag && d2 >= NearSquared) lookAgainWhenTheRunnerCanBeNear(d2, time);
            return;
        }

        float e = time.Now - StartTime;
        bool magnet = hPowerupsMainControllerCS != null
                      && hPowerupsMainControllerCS.isPowerupActive(PowerupsMainControllerCS.PowerUps.Magnetism);
        if (magnet)
        {
            v3CurrencyLerpPosition = tPlayer.Position + new Vector3(2f, 5f, 0f);
            self.Position = MathUtil.Lerp(self.Position, v3CurrencyLerpPosition, e / 0.8f);
            self.LocalScale = MathUtil.Lerp(self.LocalScale, new Vector3(0.1f), e / 0.8f);
        }
        else
        {
            self.Position = MathUtil.Lerp(self.Position, tPlayer.Position, e / 0.2f);
            self.LocalScale = MathUtil.Lerp(self.LocalScale, new Vector3(0.01f), e / 0.002f);
        }

        if (e > 0.2f)
        {
            if (currency || magnet)
            {
                if (bMeshesShown || !bMeshesFound) toggleMeshRenderer(false);
                // A caught gem, hidden, can be neither seen nor caught again: it need not follow the runner any
                // more, and rests until the placer puts it on the track again (placing resets it).
                if (currency) SceneObject.SleepUntilPlaced();
            }
            else
            {
                // Switched off, it would still sit in the step pass until placed again: it leaves it.
                SceneObject.SetActive(false);
                SceneObject.SleepUntilPlaced();
            }
        }
    }

    /// <summary>
    /// Until the runner could have come within 200 units, the steps of a waiting currency item measure nothing
    /// new: he cannot come close enough to catch it before that, nor is it hidden. It measures again then.
    /// (Power-ups keep stepping: they turn while they wait.)
    /// </summary>
    private void lookAgainWhenTheRunnerCanBeNear(float d2, GameTime time)
    {
        float reachPerStep = RunnerReach * time.FixedDeltaTime;
        long steps = (long)((MathF.Sqrt(d2) - 200f) / reachPerStep) - 1;
        if (steps <= 0) return;
        lNextLookStep = time.FixedStepCount + 1 + steps;
        // Those steps would only find the wait not over: a longer wait is spent out of the step passes
        // (placing the item again, which resets it, wakes it sooner).
        if (steps >= StepsWorthASleep) SleepUntilStepOrPlaced(lNextLookStep);
    }

    /// <summary>Below this, leaving and rejoining the step passes costs more than the idle steps it saves.</summary>
    private const long StepsWorthASleep = 8;

    /// <summary>More than the runner covers in a second in any direction (running, changing lanes, jumping, falling).</summary>
    private const float RunnerReach = 1000f;

    private void findMeshes()
    {
        bMeshesFound = true;
        switch (powerupType)
        {
            case PowerupsMainControllerCS.PowerUps.Magnetism:
                mrFirst = meshOf("Center");
                break;
            case PowerupsMainControllerCS.PowerUps.Currency:
                mrFirst = meshOf("A_Crystal");
                mrSecond = meshOf("Shadow");
                hSpin = mrFirst?.GetComponent<SirenRotateCS>();
                break;
        }
    }

    private Renderer? meshOf(string child) => Transform.Find(child)?.Owner.GetComponent<Renderer>();
}
