using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// The runner driven by a state-machine animator: "Prisoner(MecAnim)", the same figure in an orange jumpsuit.
/// </summary>
public static class PrisonerModel
{
    public const string Name = "Prisoner(MecAnim)";
    public const string BodyName = "Body";

    private static Texture? s_jumpsuit;

    public static Texture JumpsuitTexture() => s_jumpsuit ??= Texture.Generate("PrisonerJumpsuit", 64, 64, (u, v) =>
    {
        var orange = Color.Rgb(250, 130, 30);
        if (v > 0.84f) return Color.Rgb(215, 100, 20);            // collar
        if (u > 0.47f && u < 0.53f) return Color.Rgb(205, 95, 15); // zip
        if (v > 0.3f && v < 0.42f && u > 0.18f && u < 0.42f) return Color.Rgb(245, 245, 240); // number patch
        return orange;
    });

    public static SceneObject Build(Scene scene, Transform parent)
    {
        var orange = Color.Rgb(250, 130, 30);
        var prisoner = RunnerFigure.Build(scene, parent, Name, new FigureStyle
        {
            BodyName = BodyName,
            BodyTexture = JumpsuitTexture(),
            Skin = Color.Rgb(222, 170, 128),
            Hair = Color.Rgb(45, 35, 30),
            Sleeve = orange,
            Pants = orange,
            Shoes = Color.Rgb(50, 50, 55),
            Soles = Color.Rgb(200, 200, 200),
            Tuft = false,
        });
        var animator = prisoner.AddComponent<Animator>();
        animator.Controller = Controller();
        return prisoner;
    }

    /// <summary>
    /// States and transitions. A duck ends on its own: "Slide → Run" waits for the end of the slide clip and blends
    /// for less than a frame, so the input step sees it in exactly one frame (a duck queued behind it then starts
    /// cleanly); the slide clip itself ends in the running stride, so nothing jumps visibly.
    /// </summary>
    public static AnimatorController Controller()
    {
        string b = BodyName;
        var c = new AnimatorController { DefaultState = "Idle" };
        c.Parameters.AddRange(new[] { "RunAnim", "JumpAnim", "DuckAnim", "StrafeLeftAnim", "StrafeRightAnim", "DeathAnim" });
        c.States.Add(new AnimatorState("Idle", RunnerFigure.Idle(b)));
        c.States.Add(new AnimatorState("Run", RunnerFigure.Run(b), 1.1f));
        c.States.Add(new AnimatorState("Jump", RunnerFigure.Jump(b)));
        c.States.Add(new AnimatorState("Slide", RunnerFigure.Slide(b, WrapMode.Clamp), 1.4f));
        c.States.Add(new AnimatorState("StrafeLeft", RunnerFigure.Strafe(b, right: false, WrapMode.Clamp), 1.75f));
        c.States.Add(new AnimatorState("StrafeRight", RunnerFigure.Strafe(b, right: true, WrapMode.Clamp), 1.75f));
        c.States.Add(new AnimatorState("Death", RunnerFigure.Death(b)));

        void T(string from, string to, float duration, float? exit = null, params (string, bool)[] when) =>
            c.Transitions.Add(new AnimatorTransition { From = from, To = to, Duration = duration, ExitTime = exit, Conditions = when });

        T("*", "Death", 0.1f, null, ("DeathAnim", true));
        T("Idle", "Run", 0.2f, null, ("RunAnim", true));
        T("Run", "Jump", 0.1f, null, ("JumpAnim", true));
        T("Run", "Slide", 0.1f, null, ("DuckAnim", true));
        T("Run", "StrafeLeft", 0.05f, null, ("StrafeLeftAnim", true));
        T("Run", "StrafeRight", 0.05f, null, ("StrafeRightAnim", true));
        T("Jump", "Slide", 0.1f, null, ("DuckAnim", true));       // a dive lands in a duck
        T("Jump", "Run", 0.1f, null, ("JumpAnim", false), ("RunAnim", true));
        T("Slide", "Jump", 0.1f, null, ("JumpAnim", true));       // jumping out of a duck
        T("Slide", "Run", 0.005f, 1f);                             // the end of a duck
        foreach (var strafe in new[] { "StrafeLeft", "StrafeRight" })
        {
            T(strafe, "Jump", 0.1f, null, ("JumpAnim", true));
            T(strafe, "Slide", 0.1f, null, ("DuckAnim", true));
            T(strafe, "Run", 0.1f, 1f);
        }
        return c;
    }
}
