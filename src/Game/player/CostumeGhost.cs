using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

/// <summary>
/// The bear suit ("bearboy") worn while the ghost power-up runs: the runner figure in brown fur with round
/// ears, a cream muzzle and paws, standing where the runner's model stands and copying its pose every frame.
/// Hidden until the ghost starts.
/// </summary>
public static class CostumeGhost
{
    public const string Name = "bearboy";
    public const string BodyName = "bearbody";

    private static readonly Color Fur = Color.Rgb(150, 96, 52);
    private static readonly Color DarkFur = Color.Rgb(96, 58, 30);
    private static readonly Color Cream = Color.Rgb(236, 206, 160);
    private static readonly Color Nose = Color.Rgb(40, 26, 20);

    private static Mesh? _faceMesh, _bellyMesh;
    private static readonly Material FaceMaterial = new("BearFace", Color.White);

    /// <summary>Builds the costume below "Player/PlayerRotation/PlayerMesh", beside the figure it covers.</summary>
    public static SceneObject Build(Scene scene, SceneObject player)
    {
        var parent = player.Transform.Find("PlayerRotation/PlayerMesh")
                     ?? player.Transform.Find("PlayerRotation")
                     ?? player.Transform;
        var bear = RunnerFigure.Build(scene, parent, Name, new FigureStyle
        {
            BodyName = BodyName,
            BodyTexture = FurTexture(),
            Skin = Fur,
            Hair = DarkFur,
            Sleeve = Fur,
            Pants = Fur,
            Shoes = DarkFur,
            Soles = Cream,
            Tuft = false,
        });

        // Ears and muzzle ride on the head joint, belly and tail on the body (added after the joints, so they
        // are not posed).
        AddExtra(scene, bear.Transform.Find(BodyName + "/Head"), "BearFace", FaceMesh);
        AddExtra(scene, bear.Transform.Find(BodyName), "BearBellyAndTail", BellyMesh);

        var pose = bear.AddComponent<CostumeGhostPose>();
        pose.tSource = parent.Find(BoyModel.Name) ?? parent.Find(PrisonerModel.Name);
        return bear;
    }

    private static void AddExtra(Scene scene, Transform? joint, string name, Mesh mesh)
    {
        if (joint == null) return;
        var extra = scene.CreateObject(name, joint);
        var mr = extra.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = FaceMaterial;
    }

    private static Texture? s_fur;

    /// <summary>Brown fur with faint streaks, so it does not read as plastic (painted once, not per load).</summary>
    private static Texture FurTexture() => s_fur ??= Texture.Generate("BearFur", 64, 64, (u, v) =>
        ((int)(u * 23f + v * 7f) % 3) == 0 ? Color.Rgb(140, 88, 46) : Fur);

    /// <summary>A cream belly on the front (+x) of the torso and a round tail at the back.</summary>
    private static Mesh BellyMesh => _bellyMesh ??= BuildBelly();

    private static Mesh BuildBelly()
    {
        var b = new MeshBuilder();
        b.Add(Primitives.SphereWith(10, 8), new Vector3(0.72f, 1.35f, 0f), Quaternion.Identity, new Vector3(0.5f, 2.3f, 2.0f), Cream);
        b.Add(Primitives.SphereWith(8, 6), new Vector3(-1.0f, 0.1f, 0f), Quaternion.Identity, new Vector3(0.9f, 0.9f, 0.9f), DarkFur);
        return b.Build("BearBelly");
    }

    /// <summary>Round ears on top of the head, a cream muzzle and a dark nose at the front (+x).</summary>
    private static Mesh FaceMesh => _faceMesh ??= BuildFace();

    private static Mesh BuildFace()
    {
        var b = new MeshBuilder();
        foreach (float z in new[] { 0.85f, -0.85f })
        {
            b.Add(Primitives.SphereWith(8, 6), new Vector3(-0.1f, 2.45f, z), Quaternion.Identity, new Vector3(0.55f, 0.95f, 0.95f), DarkFur);
            b.Add(Primitives.SphereWith(6, 4), new Vector3(0.12f, 2.42f, z), Quaternion.Identity, new Vector3(0.3f, 0.6f, 0.6f), Cream);
        }
        b.Add(Primitives.SphereWith(8, 6), new Vector3(0.88f, 1.05f, 0f), Quaternion.Identity, new Vector3(0.75f, 0.75f, 1.05f), Cream);
        b.Add(Primitives.SphereWith(6, 4), new Vector3(1.22f, 1.2f, 0f), Quaternion.Identity, new Vector3(0.3f, 0.26f, 0.4f), Nose);
        return b.Build("BearFace");
    }
}
