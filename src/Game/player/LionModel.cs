/*
 * Builds the chasing lion as a tree of joints under "LION": Body carries Torso, Head (with Jaw),
 * four legs (each with a Lower part) and Tail (with Tip). Build places the joints, hangs one
 * ready-made mesh on each except Body, and adds a ClipPlayer with the three clips. The meshes are
 * made once and shared, while the clips are made for each lion. Clips reach joints by path, such
 * as "Body/LegFL/Lower", so names in Build and in the clip builders must agree. EnemyControllerCS
 * looks up "LION" and plays the clips by name.
 */
using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// The chasing lion: a jointed model (a long low body, a big dark mane around a head carried low and forward,
/// two-part legs, a raised tail with a tuft) facing +x with its paws on y = 0, and a clip player with "run"
/// (bounding gallop), "bite" (a pounce and a snap) and "idle" (breathing, tail flicks). It is long and low so
/// that, running close behind the boy, it stays below his knees in the follow camera's view.
/// Each joint's static pieces are merged into one vertex-coloured mesh.
/// </summary>
public static class LionModel
{
    private static readonly Color Coat = Color.Hex("#d49b52");
    /// <summary>
    /// Also tints the tail, haunches and brow, so a change here reaches well beyond the back.
    /// </summary>
    private static readonly Color CoatDark = Color.Hex("#b07a38");
    /// <summary>
    /// The paws use this colour too.
    /// </summary>
    private static readonly Color Belly = Color.Hex("#ecc98e");
    private static readonly Color Mane = Color.Hex("#6e3812");
    private static readonly Color ManeDark = Color.Hex("#552a0e");
    private static readonly Color ManeLight = Color.Hex("#8f4e1f");
    private static readonly Color Muzzle = Color.Hex("#f0dcb2");
    private static readonly Color Nose = Color.Hex("#3b2416");
    private static readonly Color Eye = Color.Hex("#1a120c");
    private static readonly Color Tooth = Color.Hex("#f6f1e4");
    private static readonly Color Mouth = Color.Hex("#7a2d25");
    private static readonly Color Tuft = Color.Hex("#4a2810");

    // Joint rest positions (model space, units).
    private static readonly Vector3 TorsoRest = new(0f, 7.5f, 0f);
    /// <summary>
    /// Also the base of the head's position keys in all three clips, so moving the head here moves
    /// it in the animations as well.
    /// </summary>
    private static readonly Vector3 HeadRest = new(12f, 7.2f, 0f);
    /// <summary>
    /// Measured from the head joint: in the rest pose the hinge lies at (15.6, 5.3, 0) in model
    /// space.
    /// </summary>
    private static readonly Vector3 JawRest = new(3.6f, -1.9f, 0f);
    private static readonly Vector3 TailRest = new(-12.5f, 9f, 0f);
    /// <summary>
    /// Measured from the tail joint. Its length, 7, is also the length of the first tail segment's
    /// mesh, which keeps the tip joint at that segment's end.
    /// </summary>
    private static readonly Vector3 TailTipRest = new(-7f, 0f, 0f);
    /// <summary>
    /// A pivot's height doubles as the leg's full length, since the paws stand on y = 0, and the
    /// sign of its X tells front legs from hind legs. BuildRunClip spells these names out itself,
    /// so a renamed leg must be renamed there too.
    /// </summary>
    private static readonly (string Name, Vector3 Pivot)[] Legs =
    {
        ("LegFL", new Vector3(9f, 6.6f, 2.9f)), ("LegFR", new Vector3(9f, 6.6f, -2.9f)),
        ("LegBL", new Vector3(-9f, 7.4f, 3.0f)), ("LegBR", new Vector3(-9f, 7.4f, -3.0f)),
    };

    /// <summary>
    /// White, because the colours come from the meshes' vertices. Every joint of every lion uses
    /// this one material, so changing it changes them all.
    /// </summary>
    private static readonly Material s_material = new("Lion", Color.White);

    /// <summary>The joints' meshes, built once and shared by every lion (they are never changed).</summary>
    private sealed class Meshes
    {
        public readonly Mesh Torso = BuildTorso(), Head = BuildHead(), Jaw = BuildJaw();
        /// <summary>
        /// The first segment ends bare, where the tip joint takes over; the second is 5.5 long and
        /// carries the tuft.
        /// </summary>
        public readonly Mesh Tail = BuildTail(TailTipRest.Length(), 1.0f, null), TailTip = BuildTail(5.5f, 0.8f, Tuft);
        /// <summary>
        /// Both arrays run parallel to Legs: index i is the same leg in all three.
        /// </summary>
        public readonly Mesh[] Upper = new Mesh[Legs.Length], Lower = new Mesh[Legs.Length];

        public Meshes()
        {
            for (int i = 0; i < Legs.Length; i++)
            {
                var (upperLength, lowerLength) = LegLengths(Legs[i].Pivot);
                Upper[i] = BuildUpperLeg(upperLength, Legs[i].Pivot.X > 0f);
                Lower[i] = BuildLowerLeg(lowerLength);
            }
        }
    }

    /// <summary>
    /// Built when Build first asks for the value, after the static fields the mesh builders read
    /// have been set. Lazy runs the factory once even if several threads ask together.
    /// </summary>
    private static readonly Lazy<Meshes> s_meshes = new(() => new Meshes());

    /// <summary>
    /// Splits a leg at the knee. The shares add up to 1, so thigh and shin together reach the
    /// ground: a front pivot at 6.6 gives 3.432 and 3.168, a hind one at 7.4 gives 3.848 and 3.552.
    /// The meshes and the knee joints both use this, so they stay in step.
    /// </summary>
    private static (float Upper, float Lower) LegLengths(Vector3 pivot) => (pivot.Y * 0.52f, pivot.Y * 0.48f);

    /// <summary>Creates "LION" under <paramref name="parent"/> and returns it.</summary>
    public static SceneObject Build(Scene scene, Transform parent, Vector3 localPosition, float scale)
    {
        var material = s_material;
        var meshes = s_meshes.Value;
        var lion = scene.CreateObject("LION", parent);
        lion.Transform.LocalPosition = localPosition;
        // Scaling the root lets joint positions and clip keys stay in model units at any size.
        lion.Transform.LocalScale = new Vector3(scale);

        // Body has no mesh. The clips move and tilt it instead of the root, so the placement given
        // by the caller is not overwritten. Head, legs and tail hang on it rather than on Torso,
        // so the torso's stretching does not distort them.
        var body = Joint(scene, "Body", lion.Transform, Vector3.Zero);
        var torso = Joint(scene, "Torso", body.Transform, TorsoRest);
        Mesh(torso, material, meshes.Torso);

        var head = Joint(scene, "Head", body.Transform, HeadRest);
        Mesh(head, material, meshes.Head);
        var jaw = Joint(scene, "Jaw", head.Transform, JawRest);
        Mesh(jaw, material, meshes.Jaw);

        for (int i = 0; i < Legs.Length; i++)
        {
            var (name, pivot) = Legs[i];
            var upper = Joint(scene, name, body.Transform, pivot);
            Mesh(upper, material, meshes.Upper[i]);
            // The knee sits at the lower end of the upper leg, for example 3.432 below the hip of
            // a front leg.
            var lower = Joint(scene, "Lower", upper.Transform, new Vector3(0f, -LegLengths(pivot).Upper, 0f));
            Mesh(lower, material, meshes.Lower[i]);
        }

        var tail = Joint(scene, "Tail", body.Transform, TailRest);
        Mesh(tail, material, meshes.Tail);
        var tip = Joint(scene, "Tip", tail.Transform, TailTipRest);
        Mesh(tip, material, meshes.TailTip);

        lion.AddComponent<LionTurnsToBite>();
        // The player sits on the root because the clip paths start at "Body", the root's child.
        var player = lion.AddComponent<ClipPlayer>();
        player.AddClip(BuildRunClip());
        player.AddClip(BuildBiteClip());
        player.AddClip(BuildIdleClip());

        // Rest pose = the first frame of the idle clip.
        tail.Transform.LocalEulerAngles = new Vector3(0f, -8f, -18f);
        // This and the jaw's angle repeat the keys at time 0 in BuildIdleClip, so change them
        // together.
        tip.Transform.LocalEulerAngles = new Vector3(0f, 0f, -28f);
        jaw.Transform.LocalEulerAngles = new Vector3(0f, 0f, -4f);
        return lion;
    }

    private static SceneObject Joint(Scene scene, string name, Transform parent, Vector3 localPosition)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    private static void Mesh(SceneObject o, Material material, Mesh mesh)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }

    /// <summary>
    /// Adds one tinted primitive to a joint's mesh. Positions are measured from the joint, and
    /// leaving out the angles means no turn.
    /// </summary>
    private static void Piece(MeshBuilder b, Mesh mesh, Vector3 at, Vector3 size, Color tint, Vector3 euler = default) =>
        b.Add(mesh, at, euler == default ? Quaternion.Identity : Rotation.FromEuler(euler), size, tint);

    // ---- meshes (each in its joint's space) ----------------------------------------------------

    // Detail by size on screen: the lion runs right behind the camera's target, so its big round parts fill a
    // fair part of the picture; eyes, ears and paws are a few pixels.
    private static Mesh Big => Primitives.SphereWith(14, 10);
    private static Mesh Round => Primitives.SphereWith(12, 8);
    private static Mesh Small => Primitives.SphereWith(8, 6);
    private static Mesh Fang => Primitives.ConeWith(6);
    private static Mesh Limb => Primitives.CylinderWith(10);

    private static Mesh BuildTorso()
    {
        var b = new MeshBuilder();
        var s = Big;
        // Deep chest and broad shoulders, a narrow waist, round haunches: the outline of a big cat from above.
        Piece(b, s, new Vector3(0f, 0f, 0f), new Vector3(22f, 5.4f, 4.8f), Coat);            // barrel
        // Chest and haunches surround the leg pivots at x = 9 and x = -9, which hides the tops of
        // the legs as they swing. If the pivots move, these should follow.
        Piece(b, s, new Vector3(7f, 0.2f, 0f), new Vector3(9.5f, 6.6f, 7.2f), Coat);         // chest
        Piece(b, Round, new Vector3(8f, 2.4f, 2.2f), new Vector3(5f, 2.6f, 2.6f), CoatDark);  // shoulder blades
        Piece(b, Round, new Vector3(8f, 2.4f, -2.2f), new Vector3(5f, 2.6f, 2.6f), CoatDark);
        Piece(b, s, new Vector3(-7.5f, 0.4f, 0f), new Vector3(8.4f, 6f, 7f), CoatDark);      // haunches
        Piece(b, Round, new Vector3(0.5f, -2.0f, 0f), new Vector3(15f, 2.4f, 4.8f), Belly);
        Piece(b, Round, new Vector3(-1f, 2.5f, 0f), new Vector3(16f, 1.2f, 3.4f), CoatDark);  // back line
        return b.Build("LionTorso");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        var s = Big;
        // Mane: a big dark ruff round head and neck, wider than the body so it shows from behind.
        Piece(b, s, new Vector3(-0.8f, 0.3f, 0f), new Vector3(6.5f, 8.4f, 9.4f), Mane);
        // Set behind the main ruff to cover the neck, where the head joint stands clear of the
        // torso.
        Piece(b, s, new Vector3(-3f, -0.3f, 0f), new Vector3(5f, 7.4f, 8.4f), ManeDark);
        Piece(b, Round, new Vector3(0.3f, 3.0f, 0f), new Vector3(4.2f, 2.6f, 6.6f), ManeLight);
        Piece(b, Round, new Vector3(0.2f, -3.0f, 0f), new Vector3(4f, 2.6f, 6.4f), ManeLight);
        Piece(b, Round, new Vector3(-1f, 0f, 4.2f), new Vector3(4f, 5.4f, 2f), ManeLight);
        Piece(b, Round, new Vector3(-1f, 0f, -4.2f), new Vector3(4f, 5.4f, 2f), ManeLight);
        // Face.
        Piece(b, Round, new Vector3(2.8f, 0.2f, 0f), new Vector3(5f, 5f, 4.8f), Coat);
        Piece(b, Small, new Vector3(4.0f, 1.8f, 0f), new Vector3(2.2f, 1.0f, 3.8f), CoatDark); // brow
        Piece(b, Round, new Vector3(5.1f, -1.0f, 0f), new Vector3(3.4f, 2.4f, 3.4f), Muzzle);
        Piece(b, Primitives.Box, new Vector3(6.6f, -0.3f, 0f), new Vector3(0.9f, 0.8f, 1.4f), Nose);
        Piece(b, Small, new Vector3(4.3f, 1.1f, 1.2f), new Vector3(0.8f, 0.8f, 0.8f), Eye);
        Piece(b, Small, new Vector3(4.3f, 1.1f, -1.2f), new Vector3(0.8f, 0.8f, 0.8f), Eye);
        // Ears peeking out of the mane.
        Piece(b, Small, new Vector3(1.4f, 3.5f, 2.2f), new Vector3(1.4f, 1.8f, 1.0f), Coat);
        Piece(b, Small, new Vector3(1.4f, 3.5f, -2.2f), new Vector3(1.4f, 1.8f, 1.0f), Coat);
        // Upper fangs, pointing down.
        Piece(b, Fang, new Vector3(5.9f, -2.0f, 0.7f), new Vector3(0.5f, 1.1f, 0.5f), Tooth, new Vector3(180f, 0f, 0f));
        Piece(b, Fang, new Vector3(5.9f, -2.0f, -0.7f), new Vector3(0.5f, 1.1f, 0.5f), Tooth, new Vector3(180f, 0f, 0f));
        return b.Build("LionHead");
    }

    private static Mesh BuildJaw()
    {
        var b = new MeshBuilder();
        // Placed ahead of the hinge: 3.6 + 1.6 puts its middle at x = 5.2 in the head's space,
        // just under the muzzle at 5.1. With the hinge at the back, a negative z turn opens the
        // mouth.
        Piece(b, Round, new Vector3(1.6f, -0.2f, 0f), new Vector3(3.4f, 1.2f, 2.8f), Muzzle);
        Piece(b, Small, new Vector3(1.4f, 0.35f, 0f), new Vector3(2.6f, 0.4f, 2.0f), Mouth);
        Piece(b, Fang, new Vector3(2.7f, 0.6f, 0.6f), new Vector3(0.4f, 0.8f, 0.4f), Tooth);
        Piece(b, Fang, new Vector3(2.7f, 0.6f, -0.6f), new Vector3(0.4f, 0.8f, 0.4f), Tooth);
        return b.Build("LionJaw");
    }

    private static Mesh BuildUpperLeg(float length, bool front)
    {
        var b = new MeshBuilder();
        // Hind thighs are thicker than front ones, for the heavier haunches.
        float width = front ? 2.6f : 3.4f;
        // Reaches a little above the pivot, so the leg runs into the body without a gap.
        Piece(b, Round, new Vector3(0f, -length * 0.3f, 0f), new Vector3(width + 0.6f, length * 0.9f, width), Coat);
        // Centred at 0.6 of the length and 0.8 long, so it runs from 0.2 down to the knee at 1.0,
        // where the lower leg starts.
        Piece(b, Limb, new Vector3(0f, -length * 0.6f, 0f), new Vector3(width * 0.8f, length * 0.8f, width * 0.8f), Coat);
        return b.Build(front ? "LionFrontLeg" : "LionHindLeg");
    }

    private static Mesh BuildLowerLeg(float length)
    {
        var b = new MeshBuilder();
        Piece(b, Limb, new Vector3(0f, -length * 0.45f, 0f), new Vector3(2.1f, length * 0.9f, 2.1f), Coat);
        // The paw is shifted forward, and its height is taken from the leg's end so that the sole
        // lies about on the ground whatever the length.
        Piece(b, Small, new Vector3(0.6f, -length + 0.6f, 0f), new Vector3(3.2f, 1.4f, 2.8f), Belly);
        return b.Build("LionLowerLeg");
    }

    /// <summary>A tail segment pointing along −x from its joint, optionally ending in a tuft.</summary>
    private static Mesh BuildTail(float length, float thickness, Color? tuft)
    {
        var b = new MeshBuilder();
        // The cylinder stands along y, so a quarter turn about z lays it along x. Centred at half
        // its length, it runs from the joint to -length.
        Piece(b, Primitives.CylinderWith(6), new Vector3(-length / 2f, 0f, 0f), new Vector3(thickness, length, thickness), CoatDark,
            new Vector3(0f, 0f, 90f));
        // A null colour means a plain segment; otherwise a ball in that colour covers the end.
        if (tuft is Color t)
            Piece(b, Small, new Vector3(-length - 0.8f, 0f, 0f), new Vector3(3.0f, 2.4f, 2.4f), t);
        return b.Build(tuft == null ? "LionTail" : "LionTailTip");
    }

    // ---- clips -----------------------------------------------------------------------------------

    private const float Gallop = 0.42f;

    /// <summary>
    /// Key times are fractions of the period, so changing Gallop speeds up or slows down the whole
    /// stride. Each track ends on the values it began with, so the loop closes without a jump.
    /// </summary>
    private static AnimationClip BuildRunClip()
    {
        const float T = Gallop;
        var c = new AnimationClip("run", T, WrapMode.Loop);
        // A bound: pushing off the hind legs (nose dips), flying with all legs tucked, landing on the front pair.
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0).Key(T * 0.3f, 0.6f, 1.6f, 0).Key(T * 0.55f, 0.3f, 0.3f, 0)
            .Key(T * 0.8f, 0, 0.8f, 0).Key(T, 0, 0, 0);
        // A negative z turn lowers the nose and a positive one raises it: 5 degrees down at
        // push-off, 7 up late in the flight.
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, -5).Key(T * 0.3f, 0, 0, 4).Key(T * 0.55f, 0, 0, 7)
            .Key(T * 0.8f, 0, 0, -2).Key(T, 0, 0, -5);
        // The spine stretches in flight and gathers on landing.
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 0.96f, 1.02f, 1).Key(T * 0.3f, 1.05f, 0.97f, 1).Key(T * 0.8f, 0.95f, 1.03f, 1).Key(T, 0.96f, 1.02f, 1);
        // Position keys replace the joint's position rather than add to it, hence HeadRest in
        // each. Without it the head would drop to the body's origin.
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest).Key(T * 0.3f, HeadRest + new Vector3(0.4f, -0.5f, 0)).Key(T, HeadRest);
        // Turns against the body to steady the head: at 0.3 of the stride, 4 up and 8 down leave
        // it 4 degrees down, and at 0.55 it is 1 degree up.
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, 2).Key(T * 0.3f, 0, 0, -8).Key(T * 0.55f, 0, 0, -6).Key(T, 0, 0, 2);
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -12).Key(T * 0.5f, 0, 0, -18).Key(T, 0, 0, -12);
        foreach (var leg in new[] { "LegFL", "LegFR" })
        {
            // The right leg trails the left by about 0.025 s, so the pair does not move as one.
            // Only inner keys shift, which keeps the loop closed; the lead must stay small enough
            // for the keys to remain in order.
            float lead = leg == "LegFL" ? 0f : T * 0.06f;
            // A positive turn swings a leg forward: it folds back to -48 in flight, then reaches
            // out to 50 for the landing.
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, -20).Key(T * 0.25f + lead, 0, 0, -48)
                .Key(T * 0.55f, 0, 0, 20).Key(T * 0.8f + lead, 0, 0, 50).Key(T, 0, 0, -20);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(T * 0.3f + lead, 0, 0, -95)
                .Key(T * 0.55f, 0, 0, -60).Key(T * 0.8f, 0, 0, 5).Key(T, 0, 0, 0);
        }
        foreach (var leg in new[] { "LegBL", "LegBR" })
        {
            float lead = leg == "LegBL" ? 0f : T * 0.06f;
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, 40).Key(T * 0.25f + lead, 0, 0, -45)
                .Key(T * 0.55f, 0, 0, -20).Key(T * 0.8f + lead, 0, 0, 45).Key(T, 0, 0, 40);
            // Hind shins bend the opposite way to the front ones, forward under the belly.
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 20).Key(T * 0.25f, 0, 0, 0)
                .Key(T * 0.5f, 0, 0, 70).Key(T * 0.8f, 0, 0, 30).Key(T, 0, 0, 20);
        }
        // The tail points along -x, so the negative z turn that lowers the nose raises the tail;
        // the y turn sways it sideways.
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, -6, -12).Key(T * 0.5f, 0, 6, -30).Key(T, 0, -6, -12);
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -35).Key(T * 0.5f, 0, 0, -10).Key(T, 0, 0, -35);
        return c;
    }

    /// <summary>
    /// Key times here are seconds of a 1 s clip, which EnemyControllerCS plays at half speed, so it
    /// lasts 2 s. Every track ends on the idle clip's first pose, because idle is queued right
    /// after it.
    /// </summary>
    private static AnimationClip BuildBiteClip()
    {
        var c = new AnimationClip("bite", 1f, WrapMode.Once);
        // Crouch, pounce forward and up with the forelegs reaching, snap twice, drop back down.
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0).Key(0.15f, -1f, -1.2f, 0).Key(0.35f, 5f, 3.5f, 0)
            .Key(0.6f, 6f, 2.5f, 0).Key(1f, 0, 0, 0);
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.15f, 0, 0, -6).Key(0.35f, 0, 0, 22).Key(0.6f, 0, 0, 16).Key(1f, 0, 0, 0);
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 1, 1, 1).Key(0.15f, 0.93f, 1.05f, 1).Key(0.35f, 1.08f, 0.96f, 1).Key(1f, 1, 1, 1);
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest).Key(0.15f, HeadRest + new Vector3(-0.8f, -0.4f, 0))
            .Key(0.35f, HeadRest + new Vector3(2.5f, 0.8f, 0)).Key(0.6f, HeadRest + new Vector3(3f, 0.6f, 0)).Key(1f, HeadRest);
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.15f, 0, 0, -10).Key(0.35f, 0, 0, -14)
            .Key(0.6f, 0, 0, -18).Key(1f, 0, 0, 0);
        // Two snaps: wide open until 0.38 and shut at 0.45, then open again at 0.55 and shut at
        // 0.62.
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -5).Key(0.2f, 0, 0, -45).Key(0.38f, 0, 0, -45)
            .Key(0.45f, 0, 0, 0).Key(0.55f, 0, 0, -30).Key(0.62f, 0, 0, 0).Key(1f, 0, 0, -4);
        foreach (var (leg, pivot) in Legs)
        {
            bool front = pivot.X > 0f;
            // Front legs reach forward to 75 while the hind legs stretch back to -40, as if
            // pushing off.
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.15f, 0, 0, front ? -15 : 25)
                .Key(0.35f, 0, 0, front ? 75 : -40).Key(0.6f, 0, 0, front ? 60 : -30).Key(1f, 0, 0, 0);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.15f, 0, 0, front ? -30 : 40)
                .Key(0.35f, 0, 0, front ? -20 : 10).Key(1f, 0, 0, 0);
        }
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, 0, -18).Key(0.35f, 0, 0, -45).Key(1f, 0, -8, -18);
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -28).Key(0.35f, 0, 0, 10).Key(1f, 0, 0, -28);
        return c;
    }

    private static AnimationClip BuildIdleClip()
    {
        var c = new AnimationClip("idle", 2.4f, WrapMode.Loop);
        // Tracks with a single key hold a joint at rest. With them idle covers every joint
        // property that run and bite move, so it gives a complete pose of its own.
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0);
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, 0);
        // A breath: at the middle of the loop the torso is 4% taller and 5% wider.
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 1, 1, 1).Key(1.2f, 1f, 1.04f, 1.05f).Key(2.4f, 1, 1, 1);
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest).Key(1.2f, HeadRest + new Vector3(0, 0.25f, 0)).Key(2.4f, HeadRest);
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.8f, 0, 12, 3).Key(1.6f, 0, -8, 2).Key(2.4f, 0, 0, 0);
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -4).Key(1.2f, 0, 0, -9).Key(2.4f, 0, 0, -4);
        foreach (var (leg, _) in Legs)
        {
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, 0);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0);
        }
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, -8, -18).Key(1.2f, 0, 10, -24).Key(2.4f, 0, -8, -18);
        // The flick is the quick 30 degree swing between 0.6 and 0.9 s; the tip then settles
        // slowly over the remaining 1.5 s.
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -28).Key(0.6f, 0, 0, -50).Key(0.9f, 0, 0, -20).Key(2.4f, 0, 0, -28);
        return c;
    }
}
