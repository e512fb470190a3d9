using System.Collections;
using System.Numerics;
using Trailblaze.Engine.Loop;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Track;

/// <summary>
/// Fills each patch with obstacles, currency and power-ups. Every element is a pool member made at start-up
/// and only moved afterwards, each kind's members reused in ring order. The start patch is filled at
/// start-up; the patch ahead is filled one element group per fixed step. The choice is weighted by
/// frequency, with power-ups kept rare: one per patch at most, none while one runs, a forced pick every
/// third patch.
/// </summary>
[ExecutionOrder(-40)]
public class ElementsGeneratorCS : Component
{
    public enum ElementType { SingleLaneObstacle = 0, MultiLaneObstacle = 1, Currency = 3, Powerup = 4, Null = 5 }

    /// <summary>One kind of element and its pool.</summary>
    public struct Element
    {
        public Transform[] tTemplateHandle;
        public int iFrequency;
        public ElementType elementType;
        public int iTemplateHandleIndex;
    }

    private const int GroundLayerMask = 1 << 9;
    private const float LaneOffset = 15f;
    private static readonly Vector3 PoolParking = new(-1000f, 0f, 0f);

    /// <summary>Obstacle templates, each with <see cref="ObstacleScriptCS"/> (authored).</summary>
    public SceneObject[] obstacleTemplates = Array.Empty<SceneObject>();
    /// <summary>Power-up templates, each with <see cref="PowerupScriptCS"/> (authored).</summary>
    public SceneObject[] powerupTemplates = Array.Empty<SceneObject>();
    /// <summary>The currency template, with <see cref="PowerupScriptCS"/> of type Currency (authored).</summary>
    public SceneObject? currencyTemplate;

    /// <summary>Obstacles first, then power-ups, then currency last.</summary>
    public Element[] elements = Array.Empty<Element>();
    public Transform tTemplateHandlesParent = null!;
    public int iObstacleCount;
    public int iPowerupCount;
    public int iTotalCount;
    /// <summary>Elements placed so far (a cheap way for a watcher to tell that some pool's ring index moved on).</summary>
    public int iPlacementCount;
    public PowerupsMainControllerCS? hPowerupsMainControllerCS;
    public CheckPointsMainCS? hCheckPointsMainCS;
    public PatchesRandomizerCS? hPatchesRandomizerCS;
    /// <summary>Basic step along the path, as a fraction of the path.</summary>
    public float fDefaultIncrement = 0.05f;
    /// <summary>Patches started since the last forced power-up pick.</summary>
    public int iLastPowerupGenerated;
    public int iForcePowerupGeneration = 2;
    /// <summary>A power-up has been picked for the patch being filled.</summary>
    public bool bPowerupPlaced;
    /// <summary>Request to start filling the next patch.</summary>
    public bool bGenerateElements;

    /// <summary>
    /// The generator of a layout fixed in advance (the daily run), set with the scene: every placement draws
    /// from it instead of the shared generator, and it is not reseeded from the clock. Null for varied layouts.
    /// </summary>
    public SharedRandom? layoutRandom;

    private SharedRandom Draws => layoutRandom ?? Random;

    // Collectible component of every pool member (null for obstacles), parallel to the pools.
    private PowerupScriptCS?[][] hCollectibles = Array.Empty<PowerupScriptCS?[]>();

    protected override void OnStart()
    {
        iObstacleCount = obstacleTemplates.Length;
        iPowerupCount = powerupTemplates.Length;
        iTotalCount = iObstacleCount + iPowerupCount + 1;

        // No power-up on the start patch; the first fixed step starts on the patch ahead.
        bPowerupPlaced = true;
        bGenerateElements = true;

        if (layoutRandom == null)
        {
            var clock = World.Clock();
            Random.SetSeed(clock.Hour * clock.Minute * clock.Second);
        }

        setTemplateHandlers();
        // The filling's routine is made now, so the first patch of a run (after play again too) allocates nothing.
        hFill = new FillPatchRoutine(this);
        hFill.Prepare(this);

        hPowerupsMainControllerCS = GetComponent<PowerupsMainControllerCS>();
        var player = Scene.Find("Player");
        hCheckPointsMainCS = player?.GetComponent<CheckPointsMainCS>() ?? GetComponent<CheckPointsMainCS>();
        hPatchesRandomizerCS = GetComponent<PatchesRandomizerCS>();

        // The first fifth of the start patch stays empty.
        float loc = 0.2f;
        do
        {
            int e = getRandomElement();
            loc += generateElements(e, loc, true);
        } while (loc < 0.99f);
    }

    protected override void OnFixedStep()
    {
        if (!bGenerateElements) return;
        bPowerupPlaced = false;
        bGenerateElements = false;
        iLastPowerupGenerated++;
        // The same filling as generateElementsRoutine, as a reusable object: a patch change allocates nothing.
        // (A patch may still be filling when the next one is asked for; each filling runs on its own.)
        if (hFill == null || hFill.IsRunning) hFill = new FillPatchRoutine(this);
        StartRoutine(hFill);
    }

    private FillPatchRoutine? hFill;

    /// <summary><see cref="generateElementsRoutine"/> written out step by step.</summary>
    private sealed class FillPatchRoutine(ElementsGeneratorCS generator) : RoutineBody
    {
        private float fLocation;
        private bool bStarted;

        public override void Reset()
        {
            fLocation = 0f;
            bStarted = false;
            Current = null;
        }

        public override bool MoveNext()
        {
            Current = Wait.NextFixedStep;
            if (!bStarted) { bStarted = true; return true; }
            int e = generator.getRandomElement();
            fLocation += generator.generateElements(e, fLocation, false);
            return fLocation < 0.99f;
        }
    }

    /// <summary>Requests the filling of the next patch.</summary>
    public void generateElements() => bGenerateElements = true;

    /// <summary>Fills the patch ahead, one element group per fixed step.</summary>
    public IEnumerator generateElementsRoutine()
    {
        float i = 0f;
        yield return Wait.NextFixedStep;
        while (true)
        {
            int e = getRandomElement();
            i += generateElements(e, i, false);
            if (i >= 0.99f) yield break;
            yield return Wait.NextFixedStep;
        }
    }

    /// <summary>Builds the pools: 4f+1 copies per obstacle, f+1 per power-up, 11f+1 of the currency item.</summary>
    public void setTemplateHandlers()
    {
        tTemplateHandlesParent = Scene.Find("PFHandlesGroup")?.Transform ?? Scene.CreateObject("PFHandlesGroup").Transform;
        elements = new Element[iTotalCount];
        hCollectibles = new PowerupScriptCS?[iTotalCount][];

        for (int k = 0; k < iObstacleCount; k++)
        {
            var template = obstacleTemplates[k];
            var marker = template.GetComponent<ObstacleScriptCS>();
            int f = checkedFrequency(marker?.frequency ?? 0, template);
            elements[k].iFrequency = f;
            elements[k].elementType = marker?.obstacleAreaType ?? ElementType.SingleLaneObstacle;
            fillPool(k, template, 4 * f + 1, collectible: false);
        }

        for (int j = 0; j < iPowerupCount; j++)
        {
            int n = iObstacleCount + j;
            var template = powerupTemplates[j];
            int f = checkedFrequency(template.GetComponent<PowerupScriptCS>()?.frequency ?? 0, template);
            elements[n].iFrequency = f;
            elements[n].elementType = ElementType.Powerup;
            fillPool(n, template, f + 1, collectible: true);
        }

        int c = iTotalCount - 1;
        elements[c].elementType = ElementType.Currency;
        if (currencyTemplate != null)
        {
            int f = checkedFrequency(currencyTemplate.GetComponent<PowerupScriptCS>()?.frequency ?? 0, currencyTemplate);
            elements[c].iFrequency = f;
            fillPool(c, currencyTemplate, 11 * f + 1, collectible: true);
        }
        else
        {
            Log.Info("Element placement: no currency template; currency is left out.");
            elements[c].tTemplateHandle = Array.Empty<Transform>();
            hCollectibles[c] = Array.Empty<PowerupScriptCS?>();
        }
    }

    private int checkedFrequency(int f, SceneObject template)
    {
        if (f >= 0) return f;
        Log.Info("Element placement: template \"" + template.Name + "\" has frequency " + f + "; 0 is used.");
        return 0;
    }

    private void fillPool(int n, SceneObject template, int size, bool collectible)
    {
        var pool = new Transform[size];
        var scripts = new PowerupScriptCS?[size];
        for (int i = 0; i < size; i++)
        {
            var copy = Scene.Instantiate(template, PoolParking, Quaternion.Identity, tTemplateHandlesParent);
            copy.Transform.Position = PoolParking;
            // A parked copy can be neither seen nor caught: it takes no steps until it is placed.
            copy.SleepUntilPlaced();
            pool[i] = copy.Transform;
            if (collectible)
            {
                var script = copy.GetComponent<PowerupScriptCS>();
                if (script != null) script.Enabled = true;
                scripts[i] = script;
            }
        }
        elements[n].tTemplateHandle = pool;
        elements[n].iTemplateHandleIndex = 0;
        hCollectibles[n] = scripts;
    }

    /// <summary>Index into <see cref="elements"/> of the next element: the largest random score r × frequency wins.</summary>
    public int getRandomElement()
    {
        // A fixed layout must not depend on what the player caught, so it places power-ups as if none were running.
        bool powerupActive = layoutRandom == null && hPowerupsMainControllerCS != null && hPowerupsMainControllerCS.isPowerupActive();
        int chosen = 0;
        float best = 0f;

        if (iLastPowerupGenerated > iForcePowerupGeneration && !powerupActive && !bPowerupPlaced)
        {
            for (int i = iObstacleCount; i < iObstacleCount + iPowerupCount; i++)
            {
                float score = Draws.Value * elements[i].iFrequency;
                if (score > best) { chosen = i; best = score; }
            }
            iLastPowerupGenerated = 0;
        }
        else
        {
            bool skipPowerups = powerupActive || bPowerupPlaced;
            for (int i = 0; i < iTotalCount; i++)
            {
                if (skipPowerups && elements[i].elementType == ElementType.Powerup) continue;
                float score = Draws.Value * elements[i].iFrequency;
                if (score > best) { chosen = i; best = score; }
            }
        }

        if (elements.Length > chosen && elements[chosen].elementType == ElementType.Powerup) bPowerupPlaced = true;
        return chosen;
    }

    /// <summary>
    /// A lane's offset from the path point last asked for: across the path, so that on a bend the lanes of the
    /// elements stay where the runner's lanes are (on a straight along x this is the world z offset).
    /// </summary>
    private Vector3 laneOffset(float lane)
    {
        float r = getWaypointAngle() / 57.3f;
        return new Vector3(-MathF.Sin(r) * lane, 0f, MathF.Cos(r) * lane);
    }

    /// <summary>Places one group of entry <paramref name="elementNumber"/> at a fraction of the current or next path; returns the fraction used.</summary>
    public float generateElements(int elementNumber, float fLocation, bool bStartPatch)
    {
        float inc = fDefaultIncrement;
        if (elementNumber < 0 || elementNumber >= elements.Length) return inc;
        float loc = fLocation;

        switch (elements[elementNumber].elementType)
        {
            case ElementType.SingleLaneObstacle:
            {
                // A cluster of one to eight; the bound is drawn anew before each obstacle.
                for (int count = 0; count < Draws.Range(1, 9); count++)
                {
                    int r = Draws.Range(0, 3);
                    float lane = r == 1 ? -LaneOffset : r == 0 ? LaneOffset : 0f;
                    r = Draws.Range(0, 3);
                    float offset = r == 1 ? loc + 2f * inc : r == 0 ? loc + inc : loc;
                    var p = getPosition(offset, bStartPatch);
                    var h = getHitInfo(p);
                    if (loc < 1f)
                    {
                        var q = p + laneOffset(lane);
                        instantiateElement(elementNumber, new Vector3(q.X, h.Point.Y, q.Z), -getWaypointAngle(), h.Normal);
                    }
                }
                return 3f * inc;
            }

            case ElementType.Currency:
            {
                int r = Draws.Range(0, 3);
                float line, otherA, otherB;
                if (r == 1) { line = -LaneOffset; otherA = LaneOffset; otherB = 0f; }
                else if (r == 0) { line = LaneOffset; otherA = 0f; otherB = -LaneOffset; }
                else { line = 0f; otherA = -LaneOffset; otherB = LaneOffset; }

                int count = Draws.Range(3, 7);
                for (int k = 1; k <= count; k++)
                {
                    var p = getPosition(loc, bStartPatch);
                    var q = p + laneOffset(line);
                    var h = getHitInfo(q);
                    instantiateElement(elementNumber, new Vector3(q.X, h.Point.Y, q.Z), -getWaypointAngle(), h.Normal);

                    // Each item of the line gets a neighbour in another lane, unless the pick spans the track.
                    int e = getRandomElement();
                    if (elements[e].elementType != ElementType.MultiLaneObstacle)
                    {
                        var p2 = getPosition(loc, bStartPatch);
                        var q2 = p2 + laneOffset(Draws.Range(0, 2) == 0 ? otherA : otherB);
                        var h2 = getHitInfo(q2);
                        instantiateElement(e, new Vector3(q2.X, h2.Point.Y, q2.Z), -getWaypointAngle(), h2.Normal);
                    }

                    loc += 0.01f;
                    if (loc >= 1f) break;
                }
                return count * 0.01f;
            }

            case ElementType.MultiLaneObstacle:
            {
                var p = getPosition(loc, bStartPatch);
                var h = getHitInfo(p);
                instantiateElement(elementNumber, new Vector3(p.X, h.Point.Y, p.Z), -getWaypointAngle(), h.Normal);
                return 0.05f;
            }

            case ElementType.Powerup:
            {
                // A power-up picked on its own (always so for the forced pick) sits on the centre line.
                var p = getPosition(loc, bStartPatch);
                var h = getHitInfo(p);
                instantiateElement(elementNumber, new Vector3(p.X, h.Point.Y, p.Z), -getWaypointAngle(), h.Normal);
                return inc;
            }

            default:
                // No placement rule: the walk along the patch moves on by the basic step.
                return inc;
        }
    }

    /// <summary>World point at a fraction of the current path (start patch) or of the next path; sets the path's WaypointAngle.</summary>
    public virtual Vector3 getPosition(float fLocation, bool bStartPatch)
    {
        if (hCheckPointsMainCS == null) return Vector3.Zero;
        return bStartPatch
            ? hCheckPointsMainCS.getCurrentWSPointBasedOnPercent(fLocation)
            : hCheckPointsMainCS.getNextWSPointBasedOnPercent(fLocation);
    }

    /// <summary>The ground (layer 9) between 100 units above and below the point; zero point and normal when there is none.</summary>
    public RayHit getHitInfo(Vector3 v3Position)
    {
        var up = new Vector3(0f, 100f, 0f);
        if (Physics.Linecast(v3Position + up, v3Position - up, out var hit, GroundLayerMask)) return hit;
        return default;
    }

    /// <summary>Moves the next pool member of entry <paramref name="elementNumber"/> to a position, upright and turned by an angle.</summary>
    public void instantiateElement(int elementNumber, Vector3 v3Position, float CurrentAngle, Vector3 hitInfoNormal)
    {
        if (elementNumber < 0 || elementNumber > iObstacleCount + iPowerupCount || elementNumber >= elements.Length) return;
        ref var element = ref elements[elementNumber];
        var pool = element.tTemplateHandle;
        if (pool == null || pool.Length == 0) return;

        int index = element.iTemplateHandleIndex;
        var member = pool[index];
        element.iTemplateHandleIndex = index + 1 >= pool.Length ? 0 : index + 1;
        iPlacementCount++;

        // The ground normal does not tilt the element.
        member.Owner.SetActive(true);
        member.Position = v3Position;
        member.Rotation = Rotation.FromEuler(0f, CurrentAngle, 0f);

        if (elementNumber >= iObstacleCount) hCollectibles[elementNumber][index]?.initPowerupScript();
    }

    /// <summary>Path heading at the point last asked for with <see cref="getPosition"/>.</summary>
    protected virtual float getWaypointAngle() => hCheckPointsMainCS?.getWaypointAngle() ?? 0f;
}
