using System.Numerics;
using Trailblaze.Engine.Animation;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// The chasing lion: a jointed model (body, mane and head with a jaw, two-part legs, tail) facing +x with its
/// paws on y = 0, and a clip player with "run" (gallop), "bite" (head lunge) and "idle" (breathing).
/// Each joint's static pieces are merged into one vertex-coloured mesh.
/// </summary>
public static class LionModel
{
    private static readonly Color Coat = Color.Hex("#c98f4a");
    private static readonly Color CoatDark = Color.Hex("#a8702f");
    private static readonly Color Belly = Color.Hex("#e3bd80");
    private static readonly Color Mane = Color.Hex("#7b4719");
    private static readonly Color ManeLight = Color.Hex("#94592a");
    private static readonly Color Muzzle = Color.Hex("#ecd3a4");
    private static readonly Color Nose = Color.Hex("#3b2416");
    private static readonly Color Eye = Color.Hex("#1a120c");
    private static readonly Color Tooth = Color.Hex("#f6f1e4");
    private static readonly Color Mouth = Color.Hex("#7a2d25");
    private static readonly Color Tuft = Color.Hex("#5a3315");

    // Joint rest positions (model space, units).
    private static readonly Vector3 HeadRest = new(8.5f, 13.2f, 0f);
    private static readonly Vector3 JawRest = new(4.6f, -1.7f, 0f);
    private static readonly Vector3 TailRest = new(-9.2f, 12f, 0f);
    private static readonly Vector3 TailTipRest = new(-5.6f, 0f, 0f);
    private static readonly (string Name, Vector3 Pivot)[] Legs =
    {
        ("LegFL", new Vector3(6f, 10.5f, 2.4f)), ("LegFR", new Vector3(6f, 10.5f, -2.4f)),
        ("LegBL", new Vector3(-6f, 11f, 2.5f)), ("LegBR", new Vector3(-6f, 11f, -2.5f)),
    };

    private static readonly Material s_material = new("Lion", Color.White);

    /// <summary>The joints' meshes, built once and shared by every lion (they are never changed).</summary>
    private sealed class Meshes
    {
        public readonly Mesh Torso = BuildTorso(), Head = BuildHead(), Jaw = BuildJaw();
        public readonly Mesh Tail = BuildTail(TailTipRest.Length(), 0.9f, null), TailTip = BuildTail(5f, 0.75f, Tuft);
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

    private static readonly Lazy<Meshes> s_meshes = new(() => new Meshes());

    private static (float Upper, float Lower) LegLengths(Vector3 pivot) => (pivot.Y * 0.52f, pivot.Y * 0.48f);

    /// <summary>Creates "LION" under <paramref name="parent"/> and returns it.</summary>
    public static SceneObject Build(Scene scene, Transform parent, Vector3 localPosition, float scale)
    {
        var material = s_material;
        var meshes = s_meshes.Value;
        var lion = scene.CreateObject("LION", parent);
        lion.Transform.LocalPosition = localPosition;
        lion.Transform.LocalScale = new Vector3(scale);

        var body = Joint(scene, "Body", lion.Transform, Vector3.Zero);
        var torso = Joint(scene, "Torso", body.Transform, new Vector3(0f, 10.6f, 0f));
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
            var lower = Joint(scene, "Lower", upper.Transform, new Vector3(0f, -LegLengths(pivot).Upper, 0f));
            Mesh(lower, material, meshes.Lower[i]);
        }

        var tail = Joint(scene, "Tail", body.Transform, TailRest);
        Mesh(tail, material, meshes.Tail);
        var tip = Joint(scene, "Tip", tail.Transform, TailTipRest);
        Mesh(tip, material, meshes.TailTip);

        var player = lion.AddComponent<ClipPlayer>();
        player.AddClip(BuildRunClip());
        player.AddClip(BuildBiteClip());
        player.AddClip(BuildIdleClip());

        // Rest pose = the first frame of the idle clip.
        tail.Transform.LocalEulerAngles = new Vector3(0f, -10f, 28f);
        tip.Transform.LocalEulerAngles = new Vector3(0f, 0f, -30f);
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
        Piece(b, s, new Vector3(0f, 0f, 0f), new Vector3(15f, 7f, 7f), Coat);
        Piece(b, s, new Vector3(4.8f, 0.3f, 0f), new Vector3(8.5f, 8f, 7.4f), Coat);      // chest
        Piece(b, s, new Vector3(-5.4f, 0.4f, 0f), new Vector3(7.4f, 7.2f, 7.2f), CoatDark); // haunches
        Piece(b, Round, new Vector3(0.8f, -2.3f, 0f), new Vector3(10f, 2.6f, 5.4f), Belly);
        Piece(b, Round, new Vector3(-0.5f, 2.9f, 0f), new Vector3(11f, 1.6f, 4f), CoatDark);  // back line
        return b.Build("LionTorso");
    }

    private static Mesh BuildHead()
    {
        var b = new MeshBuilder();
        var s = Big;
        // Mane: a big ruff around head and neck.
        Piece(b, s, new Vector3(0.3f, 0.2f, 0f), new Vector3(7.5f, 10.5f, 10.5f), Mane);
        Piece(b, s, new Vector3(-2.6f, -1.6f, 0f), new Vector3(6.5f, 8.5f, 9.2f), Mane);
        Piece(b, Round, new Vector3(1.2f, -4.0f, 0f), new Vector3(5f, 4.5f, 6.5f), ManeLight);
        Piece(b, Round, new Vector3(0.8f, 3.8f, 0f), new Vector3(5f, 4f, 7.5f), ManeLight);
        // Face.
        Piece(b, Round, new Vector3(3.6f, 0.6f, 0f), new Vector3(5.6f, 5.6f, 5.4f), Coat);
        Piece(b, Small, new Vector3(5.0f, 2.3f, 0f), new Vector3(2.4f, 1.2f, 4.4f), CoatDark); // brow
        Piece(b, Round, new Vector3(6.3f, -0.7f, 0f), new Vector3(3.6f, 2.6f, 3.8f), Muzzle);
        Piece(b, Primitives.Box, new Vector3(7.9f, 0.25f, 0f), new Vector3(1.0f, 0.9f, 1.5f), Nose);
        Piece(b, Small, new Vector3(5.55f, 1.5f, 1.35f), new Vector3(0.9f, 0.9f, 0.9f), Eye);
        Piece(b, Small, new Vector3(5.55f, 1.5f, -1.35f), new Vector3(0.9f, 0.9f, 0.9f), Eye);
        // Ears peeking out of the mane.
        Piece(b, Small, new Vector3(2.4f, 4.3f, 2.5f), new Vector3(1.6f, 2.0f, 1.1f), Coat);
        Piece(b, Small, new Vector3(2.4f, 4.3f, -2.5f), new Vector3(1.6f, 2.0f, 1.1f), Coat);
        // Upper fangs, pointing down.
        Piece(b, Fang, new Vector3(7.0f, -2.1f, 0.8f), new Vector3(0.5f, 1.1f, 0.5f), Tooth, new Vector3(180f, 0f, 0f));
        Piece(b, Fang, new Vector3(7.0f, -2.1f, -0.8f), new Vector3(0.5f, 1.1f, 0.5f), Tooth, new Vector3(180f, 0f, 0f));
        return b.Build("LionHead");
    }

    private static Mesh BuildJaw()
    {
        var b = new MeshBuilder();
        Piece(b, Round, new Vector3(1.7f, -0.2f, 0f), new Vector3(3.6f, 1.3f, 3.0f), Muzzle);
        Piece(b, Small, new Vector3(1.5f, 0.35f, 0f), new Vector3(2.8f, 0.4f, 2.2f), Mouth);
        Piece(b, Fang, new Vector3(2.9f, 0.6f, 0.7f), new Vector3(0.4f, 0.8f, 0.4f), Tooth);
        Piece(b, Fang, new Vector3(2.9f, 0.6f, -0.7f), new Vector3(0.4f, 0.8f, 0.4f), Tooth);
        return b.Build("LionJaw");
    }

    private static Mesh BuildUpperLeg(float length, bool front)
    {
        var b = new MeshBuilder();
        float width = front ? 2.8f : 3.4f;
        Piece(b, Round, new Vector3(0f, -length * 0.3f, 0f), new Vector3(width + 0.6f, length * 0.9f, width), Coat);
        Piece(b, Limb, new Vector3(0f, -length * 0.6f, 0f), new Vector3(width * 0.8f, length * 0.8f, width * 0.8f), Coat);
        return b.Build(front ? "LionFrontLeg" : "LionHindLeg");
    }

    private static Mesh BuildLowerLeg(float length)
    {
        var b = new MeshBuilder();
        Piece(b, Limb, new Vector3(0f, -length * 0.45f, 0f), new Vector3(2.3f, length * 0.9f, 2.3f), Coat);
        Piece(b, Small, new Vector3(0.45f, -length + 0.6f, 0f), new Vector3(2.9f, 1.3f, 2.5f), Belly);
        return b.Build("LionLowerLeg");
    }

    /// <summary>A tail segment pointing along −x from its joint, optionally ending in a tuft.</summary>
    private static Mesh BuildTail(float length, float thickness, Color? tuft)
    {
        var b = new MeshBuilder();
        Piece(b, Primitives.CylinderWith(6), new Vector3(-length / 2f, 0f, 0f), new Vector3(thickness, length, thickness), CoatDark,
            new Vector3(0f, 0f, 90f));
        if (tuft is Color t)
            Piece(b, Small, new Vector3(-length - 0.6f, 0f, 0f), new Vector3(2.4f, 2.0f, 2.0f), t);
        return b.Build(tuft == null ? "LionTail" : "LionTailTip");
    }

    // ---- clips -----------------------------------------------------------------------------------

    private const float Gallop = 0.44f;

    private static AnimationClip BuildRunClip()
    {
        const float T = Gallop;
        var c = new AnimationClip("run", T, WrapMode.Loop);
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0).Key(T * 0.25f, 0, 0.9f, 0).Key(T * 0.5f, 0, 0, 0)
            .Key(T * 0.75f, 0, 0.6f, 0).Key(T, 0, 0, 0);
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, 3).Key(T * 0.5f, 0, 0, -3).Key(T, 0, 0, 3);
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 1, 1, 1);
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest);
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, -3).Key(T * 0.5f, 0, 0, 4).Key(T, 0, 0, -3);
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -10).Key(T * 0.5f, 0, 0, -14).Key(T, 0, 0, -10);
        // Bounding gallop: front pair reaches while the hind pair pushes, and the other way round.
        foreach (var leg in new[] { "LegFL", "LegFR" })
        {
            float reach = leg == "LegFL" ? 38f : 34f;
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, reach).Key(T * 0.5f, 0, 0, -32).Key(T, 0, 0, reach);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(T * 0.5f, 0, 0, -5)
                .Key(T * 0.75f, 0, 0, -75).Key(T, 0, 0, 0);
        }
        foreach (var leg in new[] { "LegBL", "LegBR" })
        {
            float push = leg == "LegBL" ? -35f : -31f;
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, push).Key(T * 0.5f, 0, 0, 30).Key(T, 0, 0, push);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(T * 0.25f, 0, 0, -55)
                .Key(T * 0.5f, 0, 0, -8).Key(T, 0, 0, 0);
        }
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, 0, 30).Key(T * 0.5f, 0, 0, 16).Key(T, 0, 0, 30);
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -32).Key(T * 0.5f, 0, 0, -8).Key(T, 0, 0, -32);
        return c;
    }

    private static AnimationClip BuildBiteClip()
    {
        var c = new AnimationClip("bite", 1f, WrapMode.Once);
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0).Key(0.3f, 1.5f, -0.6f, 0).Key(0.6f, 1.5f, -0.6f, 0).Key(1f, 0, 0, 0);
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.3f, 0, 0, -5).Key(1f, 0, 0, 0);
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 1, 1, 1);
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest).Key(0.15f, HeadRest + new Vector3(-0.8f, 0.6f, 0))
            .Key(0.35f, HeadRest + new Vector3(3f, -1.3f, 0)).Key(0.6f, HeadRest + new Vector3(3.5f, -1.5f, 0)).Key(1f, HeadRest);
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.15f, 0, 0, 10).Key(0.35f, 0, 0, -18)
            .Key(0.6f, 0, 0, -20).Key(1f, 0, 0, 0);
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -5).Key(0.15f, 0, 0, -40).Key(0.35f, 0, 0, -40)
            .Key(0.42f, 0, 0, 0).Key(0.55f, 0, 0, -25).Key(0.62f, 0, 0, 0).Key(1f, 0, 0, -4);
        foreach (var (leg, pivot) in Legs)
        {
            float brace = pivot.X > 0f ? 25f : -12f;
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(0.3f, 0, 0, brace).Key(1f, 0, 0, 0);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0);
        }
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, 0, 30).Key(0.3f, 0, 0, 55).Key(1f, 0, -10, 28);
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -30).Key(0.3f, 0, 0, -55).Key(1f, 0, 0, -30);
        return c;
    }

    private static AnimationClip BuildIdleClip()
    {
        var c = new AnimationClip("idle", 2.4f, WrapMode.Loop);
        c.Track("Body", AnimatedProperty.Position).Key(0, 0, 0, 0);
        c.Track("Body", AnimatedProperty.Rotation).Key(0, 0, 0, 0);
        c.Track("Body/Torso", AnimatedProperty.Scale).Key(0, 1, 1, 1).Key(1.2f, 1f, 1.035f, 1.045f).Key(2.4f, 1, 1, 1);
        c.Track("Body/Head", AnimatedProperty.Position).Key(0, HeadRest).Key(1.2f, HeadRest + new Vector3(0, 0.2f, 0)).Key(2.4f, HeadRest);
        c.Track("Body/Head", AnimatedProperty.Rotation).Key(0, 0, 0, 0).Key(1.2f, 0, 0, 3).Key(2.4f, 0, 0, 0);
        c.Track("Body/Head/Jaw", AnimatedProperty.Rotation).Key(0, 0, 0, -4).Key(1.2f, 0, 0, -8).Key(2.4f, 0, 0, -4);
        foreach (var (leg, _) in Legs)
        {
            c.Track("Body/" + leg, AnimatedProperty.Rotation).Key(0, 0, 0, 0);
            c.Track("Body/" + leg + "/Lower", AnimatedProperty.Rotation).Key(0, 0, 0, 0);
        }
        c.Track("Body/Tail", AnimatedProperty.Rotation).Key(0, 0, -10, 28).Key(1.2f, 0, 10, 24).Key(2.4f, 0, -10, 28);
        c.Track("Body/Tail/Tip", AnimatedProperty.Rotation).Key(0, 0, 0, -30).Key(1.2f, 0, 0, -20).Key(2.4f, 0, 0, -30);
        return c;
    }
}
