using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>Colours and body texture of one runner figure.</summary>
public sealed class FigureStyle
{
    public required string BodyName { get; init; }
    public required Texture BodyTexture { get; init; }
    public Color Skin { get; init; } = Color.Rgb(247, 200, 160);
    public Color Hair { get; init; } = Color.Rgb(110, 62, 30);
    public Color Sleeve { get; init; } = Color.Rgb(40, 150, 235);
    public Color Pants { get; init; } = Color.Rgb(45, 70, 160);
    public Color Shoes { get; init; } = Color.Rgb(230, 40, 45);
    public Color Soles { get; init; } = Color.Rgb(245, 245, 245);
    /// <summary>A tuft of hair on top; false gives a short crop.</summary>
    public bool Tuft { get; init; } = true;
}

/// <summary>
/// The runner figure: jointed meshes about 11 units tall, facing +x, feet at the model's origin. Every limb is
/// its own object pivoting at its joint, so clips pose it by rotating joints:
/// body (hips) → Head, ArmL/ArmR → ForearmL/ForearmR, LegL/LegR → ShinL/ShinR.
/// </summary>
public static class RunnerFigure
{
    /// <summary>Hip height of the standing figure.</summary>
    public const float HipHeight = 5.5f;

    private static readonly Material FigureMaterial = new("RunnerFigure", Color.White);

    public static SceneObject Build(Scene scene, Transform parent, string rootName, FigureStyle style)
    {
        var root = scene.CreateObject(rootName, parent);

        var body = Part(scene, root.Transform, style.BodyName, new Vector3(0, HipHeight, 0));
        var bodyRenderer = body.AddComponent<MeshRenderer>();
        bodyRenderer.Mesh = TorsoMesh;
        bodyRenderer.Material = new Material(rootName + "Body", Color.White, style.BodyTexture);

        Piece(Part(scene, body.Transform, "Hips", Vector3.Zero), Shared("Hips", style, HipsMesh));
        Piece(Part(scene, body.Transform, "Head", new Vector3(0, 3.0f, 0)), Shared("Head", style, HeadMesh));

        foreach (float side in new[] { 1f, -1f })
        {
            string s = side > 0 ? "L" : "R"; // +z is the figure's left
            var arm = Part(scene, body.Transform, "Arm" + s, new Vector3(0, 2.65f, 1.65f * side));
            Piece(arm, Shared("UpperArm", style, UpperArmMesh));
            Piece(Part(scene, arm.Transform, "Forearm" + s, new Vector3(0, -1.75f, 0)), Shared("Forearm", style, ForearmMesh));

            var leg = Part(scene, body.Transform, "Leg" + s, new Vector3(0, -0.2f, 0.7f * side));
            Piece(leg, Shared("Thigh", style, ThighMesh));
            Piece(Part(scene, leg.Transform, "Shin" + s, new Vector3(0, -2.45f, 0)), Shared("Shin", style, ShinMesh));
        }
        return root;
    }

    private static SceneObject Part(Scene scene, Transform parent, string name, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void Piece(SceneObject o, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = FigureMaterial;
    }

    // ---- meshes (pivot at the joint, limbs hanging along −y) ---------------------------------------------

    private static Mesh? _torso;

    /// <summary>The textured torso; UVs of each face cover the whole shirt texture.</summary>
    private static Mesh TorsoMesh
    {
        get
        {
            if (_torso != null) return _torso;
            var b = new MeshBuilder();
            b.Add(Primitives.Box, new Vector3(0, 1.5f, 0), Quaternion.Identity, new Vector3(1.6f, 3.0f, 2.6f), Color.White);
            b.Add(Primitives.Box, new Vector3(0, 2.85f, 0), Quaternion.Identity, new Vector3(1.4f, 0.5f, 3.1f), Color.White);
            return _torso = b.Build("RunnerTorso", withColors: false);
        }
    }

    // The figure is about 150 pixels tall on screen: round parts need few segments, and small ones fewer still.
    private static Mesh Joint => Primitives.SphereWith(8, 6);
    private static Mesh Dot => Primitives.SphereWith(6, 4);
    private static Mesh Limb => Primitives.CylinderWith(8);
    private static Mesh Tip => Primitives.ConeWith(6);

    /// <summary>A limb's mesh for these colours, made once for the process (a reloaded scene builds none again).</summary>
    private static Mesh Shared(string part, FigureStyle st, Func<FigureStyle, Mesh> build) =>
        SharedMeshes.Get(("RunnerFigure" + part, st.Skin, st.Hair, st.Sleeve, st.Pants, st.Shoes, st.Soles, st.Tuft), _ => build(st));

    private static Mesh HipsMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.Box, new Vector3(0, 0.05f, 0), Quaternion.Identity, new Vector3(1.7f, 0.9f, 2.7f), st.Pants);
        b.Add(Primitives.Box, new Vector3(0, 0.45f, 0), Quaternion.Identity, new Vector3(1.72f, 0.2f, 2.72f), Color.Rgb(60, 45, 35));
        return b.Build("RunnerHips");
    }

    private static Mesh HeadMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        var dark = Color.Rgb(35, 30, 40);
        b.Add(Limb, new Vector3(0, 0.2f, 0), Quaternion.Identity, new Vector3(0.75f, 0.6f, 0.75f), st.Skin);
        b.Add(Primitives.SphereWith(14, 10), new Vector3(0, 1.4f, 0), Quaternion.Identity, new Vector3(2.0f, 2.2f, 2.0f), st.Skin);
        // Hair: a cap over the back and top of the head.
        b.Add(Primitives.SphereWith(14, 10), new Vector3(-0.18f, 1.75f, 0), Quaternion.Identity, new Vector3(2.1f, 1.8f, 2.12f), st.Hair);
        if (st.Tuft)
        {
            b.Add(Tip, new Vector3(0.25f, 2.75f, 0), Rotation.FromEuler(0, 0, -25f), new Vector3(0.7f, 0.8f, 0.9f), st.Hair);
            b.Add(Tip, new Vector3(-0.2f, 2.7f, 0.35f), Rotation.FromEuler(-20f, 0, 10f), new Vector3(0.6f, 0.6f, 0.7f), st.Hair);
        }
        foreach (float z in new[] { 0.4f, -0.4f })
        {
            b.Add(Dot, new Vector3(0.9f, 1.55f, z), Quaternion.Identity, new Vector3(0.28f, 0.36f, 0.28f), dark);
            b.Add(Joint, new Vector3(0, 1.4f, z * 2.5f), Quaternion.Identity, new Vector3(0.35f, 0.55f, 0.25f), st.Skin * 0.95f);
        }
        b.Add(Dot, new Vector3(1.02f, 1.25f, 0), Quaternion.Identity, new Vector3(0.3f, 0.3f, 0.3f), st.Skin * 0.9f);
        b.Add(Primitives.Box, new Vector3(0.93f, 0.88f, 0), Rotation.FromEuler(0, 0, 0), new Vector3(0.12f, 0.12f, 0.6f), Color.Rgb(170, 50, 50));
        return b.Build("RunnerHead");
    }

    private static Mesh UpperArmMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        b.Add(Joint, new Vector3(0, -0.1f, 0), Quaternion.Identity, new Vector3(1.0f, 1.0f, 1.0f), st.Sleeve);
        b.Add(Limb, new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(0.95f, 1.0f, 0.95f), st.Sleeve);
        b.Add(Limb, new Vector3(0, -1.2f, 0), Quaternion.Identity, new Vector3(0.7f, 1.2f, 0.7f), st.Skin);
        return b.Build("RunnerUpperArm");
    }

    private static Mesh ForearmMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        b.Add(Joint, Vector3.Zero, Quaternion.Identity, new Vector3(0.7f, 0.7f, 0.7f), st.Skin);
        b.Add(Limb, new Vector3(0, -0.8f, 0), Quaternion.Identity, new Vector3(0.65f, 1.6f, 0.65f), st.Skin);
        b.Add(Joint, new Vector3(0.05f, -1.7f, 0), Quaternion.Identity, new Vector3(0.8f, 0.85f, 0.7f), st.Skin);
        return b.Build("RunnerForearm");
    }

    private static Mesh ThighMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        b.Add(Primitives.CylinderWith(10), new Vector3(0, -1.2f, 0), Quaternion.Identity, new Vector3(1.1f, 2.5f, 1.1f), st.Pants);
        return b.Build("RunnerThigh");
    }

    private static Mesh ShinMesh(FigureStyle st)
    {
        var b = new MeshBuilder();
        b.Add(Joint, Vector3.Zero, Quaternion.Identity, new Vector3(1.0f, 1.0f, 1.0f), st.Pants);
        b.Add(Limb, new Vector3(0, -1.05f, 0), Quaternion.Identity, new Vector3(0.92f, 2.1f, 0.92f), st.Pants);
        b.Add(Primitives.Box, new Vector3(0.3f, -2.45f, 0), Quaternion.Identity, new Vector3(1.55f, 0.65f, 1.05f), st.Shoes);
        b.Add(Primitives.Box, new Vector3(0.32f, -2.78f, 0), Quaternion.Identity, new Vector3(1.6f, 0.16f, 1.1f), st.Soles);
        return b.Build("RunnerShin");
    }

    // ---- poses and clips ------------------------------------------------------------------------------------

    /// <summary>Joint angles of one key (degrees; z swings a limb forward/back, x out to the side).</summary>
    private struct Pose
    {
        public float BodyX, BodyY, BodyLean, BodyRoll, Head, HeadRoll;
        public float ArmL, ArmLOut, ForeL, ArmR, ArmROut, ForeR;
        public float LegL, LegLOut, ShinL, LegR, LegROut, ShinR;

        public static Pose Stand => new() { BodyY = HipHeight, ArmLOut = -5, ArmROut = 5, ForeL = 10, ForeR = 10 };

        /// <summary>The same pose with left and right swapped.</summary>
        public readonly Pose Mirror() => this with
        {
            BodyRoll = -BodyRoll, HeadRoll = -HeadRoll,
            ArmL = ArmR, ArmLOut = -ArmROut, ForeL = ForeR, ArmR = ArmL, ArmROut = -ArmLOut, ForeR = ForeL,
            LegL = LegR, LegLOut = -LegROut, ShinL = ShinR, LegR = LegL, LegROut = -LegLOut, ShinR = ShinL,
        };
    }

    private static void Key(AnimationClip clip, string body, float t, Pose p)
    {
        clip.Track(body, AnimatedProperty.Position).Key(t, p.BodyX, p.BodyY, 0);
        // Lean is about z (positive leans back), roll about x (positive tilts towards the left, +z).
        clip.Track(body, AnimatedProperty.Rotation).Key(t, p.BodyRoll, 0, p.BodyLean);
        clip.Track(body + "/Head", AnimatedProperty.Rotation).Key(t, p.HeadRoll, 0, p.Head);
        clip.Track(body + "/ArmL", AnimatedProperty.Rotation).Key(t, p.ArmLOut, 0, p.ArmL);
        clip.Track(body + "/ArmL/ForearmL", AnimatedProperty.Rotation).Key(t, 0, 0, p.ForeL);
        clip.Track(body + "/ArmR", AnimatedProperty.Rotation).Key(t, p.ArmROut, 0, p.ArmR);
        clip.Track(body + "/ArmR/ForearmR", AnimatedProperty.Rotation).Key(t, 0, 0, p.ForeR);
        clip.Track(body + "/LegL", AnimatedProperty.Rotation).Key(t, p.LegLOut, 0, p.LegL);
        clip.Track(body + "/LegL/ShinL", AnimatedProperty.Rotation).Key(t, 0, 0, p.ShinL);
        clip.Track(body + "/LegR", AnimatedProperty.Rotation).Key(t, p.LegROut, 0, p.LegR);
        clip.Track(body + "/LegR/ShinR", AnimatedProperty.Rotation).Key(t, 0, 0, p.ShinR);
    }

    // Left foot planted in front, right leg pushing off behind; arms swing against the legs.
    private static Pose RunStride => new()
    {
        BodyY = HipHeight - 0.3f, BodyLean = -10, Head = 6,
        ArmL = -38, ArmLOut = -6, ForeL = 75, ArmR = 38, ArmROut = 6, ForeR = 85,
        LegL = 38, ShinL = -12, LegR = -32, ShinR = -55,
    };

    // Left leg under the body, right knee swinging through high; the body at the top of its bob.
    private static Pose RunPassing => new()
    {
        BodyY = HipHeight + 0.3f, BodyLean = -10, Head = 6,
        ArmL = 0, ArmLOut = -6, ForeL = 70, ArmR = 0, ArmROut = 6, ForeR = 70,
        LegL = -2, ShinL = -12, LegR = 22, ShinR = -100,
    };

    public static AnimationClip Run(string body)
    {
        var c = new AnimationClip("run", 0.6f, WrapMode.Loop);
        Key(c, body, 0f, RunStride);
        Key(c, body, 0.15f, RunPassing);
        Key(c, body, 0.3f, RunStride.Mirror());
        Key(c, body, 0.45f, RunPassing.Mirror());
        Key(c, body, 0.6f, RunStride);
        return c;
    }

    /// <summary>Take-off crouch, knees tucked to the chest with arms up, legs reaching down for the landing.</summary>
    public static AnimationClip Jump(string body, WrapMode wrap = WrapMode.Clamp)
    {
        var c = new AnimationClip("jump", 0.75f, wrap);
        Key(c, body, 0f, new Pose
        {
            BodyY = HipHeight - 0.5f, BodyLean = -15, Head = 8,
            ArmL = -30, ArmLOut = -8, ForeL = 40, ArmR = -30, ArmROut = 8, ForeR = 40,
            LegL = 25, ShinL = -45, LegR = -15, ShinR = -40,
        });
        var tuck = new Pose
        {
            BodyY = HipHeight + 0.4f, BodyLean = -5, Head = 0,
            ArmL = 140, ArmLOut = -22, ForeL = 25, ArmR = 130, ArmROut = 22, ForeR = 25,
            LegL = 88, ShinL = -122, LegR = 78, ShinR = -115,
        };
        Key(c, body, 0.15f, tuck);
        Key(c, body, 0.5f, tuck with { LegL = 80, LegR = 72, ShinL = -110, ShinR = -105, ArmL = 120, ArmR = 115 });
        Key(c, body, 0.75f, new Pose
        {
            BodyY = HipHeight, BodyLean = -8, Head = 4,
            ArmL = 45, ArmLOut = -20, ForeL = 40, ArmR = 40, ArmROut = 20, ForeR = 40,
            LegL = 28, ShinL = -30, LegR = 14, ShinR = -25,
        });
        return c;
    }

    /// <summary>Drops low leaning back with the legs out in front, slides, and gets back up into the stride.</summary>
    public static AnimationClip Slide(string body, WrapMode wrap = WrapMode.Once)
    {
        var c = new AnimationClip("slide", 1.0f, wrap);
        var low = new Pose
        {
            BodyX = -0.6f, BodyY = 1.5f, BodyLean = 55, Head = -38,
            ArmL = 40, ArmLOut = -35, ForeL = 30, ArmR = 45, ArmROut = 35, ForeR = 30,
            LegL = 32, ShinL = -4, LegR = 25, ShinR = -18,
        };
        Key(c, body, 0f, RunPassing);
        Key(c, body, 0.14f, low);
        Key(c, body, 0.76f, low with { LegR = 28, ArmL = 35, ArmR = 50 });
        Key(c, body, 1.0f, RunStride);
        return c;
    }

    /// <summary>A hop to the figure's left (+z) with a lean into it; the right-hand clip mirrors it.</summary>
    public static AnimationClip Strafe(string body, bool right, WrapMode wrap = WrapMode.Once)
    {
        var c = new AnimationClip(right ? "right" : "left", 0.4f, wrap);
        var lean = new Pose
        {
            BodyY = HipHeight + 0.2f, BodyLean = -8, BodyRoll = 16, Head = 4, HeadRoll = -10,
            ArmL = 10, ArmLOut = -40, ForeL = 40, ArmR = 15, ArmROut = 12, ForeR = 60,
            LegL = 12, LegLOut = -20, ShinL = -35, LegR = -6, LegROut = -8, ShinR = -30,
        };
        Key(c, body, 0f, right ? RunPassing.Mirror() : RunPassing);
        Key(c, body, 0.2f, right ? lean.Mirror() : lean);
        Key(c, body, 0.4f, RunStride);
        return c;
    }

    /// <summary>Knees buckle, arms fly up, and he falls flat on his back, feet forward.</summary>
    public static AnimationClip Death(string body)
    {
        var c = new AnimationClip("death", 1.0f, WrapMode.Clamp);
        Key(c, body, 0f, RunPassing);
        Key(c, body, 0.25f, new Pose
        {
            BodyX = -0.8f, BodyY = 3.8f, BodyLean = 25, Head = 20,
            ArmL = 60, ArmLOut = -60, ForeL = 30, ArmR = 50, ArmROut = 60, ForeR = 30,
            LegL = 45, ShinL = -70, LegR = 35, ShinR = -60,
        });
        var lying = new Pose
        {
            BodyX = -2.6f, BodyY = 0.95f, BodyLean = 88, Head = 8,
            ArmL = 40, ArmLOut = -80, ForeL = 20, ArmR = 30, ArmROut = 80, ForeR = 15,
            LegL = 4, LegLOut = -8, ShinL = -6, LegR = -2, LegROut = 8, ShinR = -3,
        };
        Key(c, body, 0.6f, lying);
        Key(c, body, 1.0f, lying with { BodyY = 0.85f, BodyLean = 90, Head = 12 });
        return c;
    }

    /// <summary>Standing and breathing (menu and state-machine idle).</summary>
    public static AnimationClip Idle(string body)
    {
        var c = new AnimationClip("idle", 2.0f, WrapMode.Loop);
        var stand = Pose.Stand;
        Key(c, body, 0f, stand);
        Key(c, body, 1.0f, stand with { BodyY = HipHeight - 0.08f, ArmLOut = -8, ArmROut = 8, ForeL = 16, ForeR = 16, Head = -3 });
        Key(c, body, 2.0f, stand);
        return c;
    }
}

/// <summary>The boy of the clip-driven runner: "boy" with a clip player and the shop-swappable body "boy/boywith".</summary>
public static class BoyModel
{
    public const string Name = "boy";
    public const string BodyName = "boywith";

    private static Texture? s_shirt;

    /// <summary>The default shirt: sky blue with white stripes and a yellow star on the chest (painted once, not per load).</summary>
    public static Texture ShirtTexture() => s_shirt ??= Texture.Generate("BoyShirt", 64, 64, (u, v) =>
    {
        var baseColour = Color.Rgb(40, 150, 235);
        float dx = u - 0.5f, dy = v - 0.42f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float a = MathF.Atan2(dy, dx);
        float star = 0.13f + 0.07f * MathF.Cos(5f * a);
        if (r < star) return Color.Rgb(255, 215, 50);
        if (v > 0.82f) return Color.Rgb(25, 110, 190); // collar band
        return ((int)(v * 10f) & 1) == 0 ? baseColour : Color.Rgb(235, 245, 255);
    });

    public static SceneObject Build(Scene scene, Transform parent)
    {
        var boy = RunnerFigure.Build(scene, parent, Name, new FigureStyle
        {
            BodyName = BodyName,
            BodyTexture = ShirtTexture(),
        });
        var player = boy.AddComponent<ClipPlayer>();
        player.AddClip(RunnerFigure.Run(BodyName));
        player.AddClip(RunnerFigure.Jump(BodyName));
        player.AddClip(RunnerFigure.Slide(BodyName));
        player.AddClip(RunnerFigure.Strafe(BodyName, right: false));
        player.AddClip(RunnerFigure.Strafe(BodyName, right: true));
        player.AddClip(RunnerFigure.Death(BodyName));
        player.AddClip(RunnerFigure.Idle(BodyName));
        // He breathes in the menu; the run replaces it at launch.
        player.DefaultClip = "idle";
        player.PlayAutomatically = true;
        return boy;
    }
}
