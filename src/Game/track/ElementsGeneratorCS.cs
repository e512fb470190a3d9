using System.Collections;
using System.Numerics;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Progression;

namespace Trailblaze.Game.Track;

/// <summary>Fills each patch with pooled obstacles, currency and power-ups.</summary>
[ExecutionOrder(-40)]
public class ElementsGeneratorCS : Component
{
    public enum ElementType { SingleLaneObstacle = 0, MultiLaneObstacle = 1, Currency = 3, Powerup = 4, Null = 5 }

    public struct Element
    {
        public Transform[] tTemplateHandle;
        public int iFrequency;
        public ElementType elementType;
        public int iTemplateHandleIndex;
    }

    public SceneObject[] obstacleTemplates = Array.Empty<SceneObject>();
    public SceneObject[] powerupTemplates = Array.Empty<SceneObject>();
    public SceneObject? currencyTemplate;

    private Element[] elements = Array.Empty<Element>();
    private Transform tTemplateHandlesParent = null!;
    private int iObstacleCount;
    private int iPowerupCount;
    private int iTotalCount;
    private PowerupsMainControllerCS hPowerupsMainControllerCS = null!;
    private float fDefaultIncrement = 0.05f;
    private int iLastPowerupGenerated;
    private int iForcePowerupGeneration = 2;
    private bool bPowerupPlaced;
    private bool bGenerateElements;

    public void generateElements() => bGenerateElements = true;

    public float generateElements(int elementNumber, float fLocation, bool bStartPatch) => 0.05f;

    public int getRandomElement() => 0;

    public Vector3 getPosition(float fLocation, bool bStartPatch) => Vector3.Zero;

    public RayHit getHitInfo(Vector3 v3Position) => default;

    public void instantiateElement(int elementNumber, Vector3 v3Position, float CurrentAngle, Vector3 hitInfoNormal) { }

    public void setTemplateHandlers() { }

    public IEnumerator generateElementsRoutine() { yield break; }
}
