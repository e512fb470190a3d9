using System.Numerics;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Scene;
using Trailblaze.Game.Run;

namespace Trailblaze.Game.Player;

/// <summary>
/// Keeps the lion model where it runs inside "Enemy" during the chase and, once the runner is down and the
/// chaser overtakes him, swings it round to face back at him with its jaws just in front of him, so the bite
/// lands on the boy rather than on the road ahead. Only the model's own placement inside "Enemy" changes.
/// Until the first run starts it waits behind the runner and off to his side, so the menu camera sees the boy
/// (and the costume he wears) whole; the run starts from the chase placement exactly as before.
/// </summary>
public sealed class LionTurnsToBite : Component
{
    /// <summary>How far ahead of the fallen runner the model stands once it has turned: its jaws then reach him.</summary>
    public const float BiteDistance = 9.5f;

    /// <summary>Shift of the waiting model from its chase placement while the main menu is up: further from the
    /// camera than the runner and a lane's width to his side.</summary>
    public static readonly Vector3 MenuWaitShift = new(10f, 0f, 9f);

    private const float TurnRate = 6f;

    private InGameScriptCS? hInGameScriptCS;
    private bool bWaitingForRun;

    private EnemyControllerCS? hEnemyControllerCS;
    private Transform? tPlayer, tPlayerRotation;
    private Vector3 v3ChasePosition;
    private Quaternion qChaseRotation;

    protected override void OnStart()
    {
        hEnemyControllerCS = Transform.Parent?.Owner.GetComponent<EnemyControllerCS>();
        tPlayer = Scene.Find("Player")?.Transform;
        tPlayerRotation = Scene.Find("Player/PlayerRotation")?.Transform;
        v3ChasePosition = Transform.LocalPosition;
        qChaseRotation = Transform.LocalRotation;
        hInGameScriptCS = Scene.Find("Player")?.GetComponent<InGameScriptCS>();
        // Every runner scene opens on the main menu (an immediate start lets it go on the first step).
        bWaitingForRun = hInGameScriptCS != null;
        if (bWaitingForRun) Transform.LocalPosition = v3ChasePosition + MenuWaitShift;
    }

    /// <summary>True while the model still waits aside for the first run.</summary>
    public bool isWaitingForRun() => bWaitingForRun;

    protected override void OnFixedStep()
    {
        if (bWaitingForRun)
        {
            if (hInGameScriptCS!.isGamePaused()) return;
            // The run has started: straight back to the chase placement, so the chase is the same as ever.
            bWaitingForRun = false;
            Transform.LocalPosition = v3ChasePosition;
        }
        var parent = Transform.Parent;
        if (hEnemyControllerCS == null || parent == null || tPlayer == null || tPlayerRotation == null) return;
        Vector3 position = v3ChasePosition;
        Quaternion rotation = qChaseRotation;
        if (hEnemyControllerCS.iEnemyState >= 5)
        {
            // Standing just ahead of the runner along his heading, turned round to face him.
            Vector3 ahead = tPlayerRotation.Right;
            ahead = new Vector3(ahead.X, 0f, ahead.Z);
            ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.UnitX;
            Vector3 world = tPlayer.Position + ahead * BiteDistance;
            world.Y = parent.Position.Y;
            position = parent.InverseTransformPoint(world);
            Quaternion facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(ahead.Z, -ahead.X));
            rotation = Quaternion.Inverse(parent.Rotation) * facing;
        }
        float t = MathF.Min(1f, TurnRate * Time.DeltaTime);
        Transform.LocalPosition = Vector3.Lerp(Transform.LocalPosition, position, t);
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, rotation, t);
    }
}
