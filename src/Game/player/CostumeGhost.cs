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

    private static Mesh? _faceMesh;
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

        // Ears, muzzle and nose ride on the head joint (added after the joints, so they are not posed).
        var head = bear.Transform.Find(BodyName + "/Head");
        if (head != null)
        {
            var face = scene.CreateObject("BearFace", head);
            var mr = face.AddComponent<MeshRenderer>();
            mr.Mesh = FaceMesh;
            mr.Material = FaceMaterial;
        }

        var pose = bear.AddComponent<CostumeGhostPose>();
        pose.tSource = parent.Find(BoyModel.Name) ?? parent.Find(PrisonerModel.Name);
        return bear;
    }

    /// <summary>Brown fur with a lighter belly patch, for the torso.</summary>
    private static Texture FurTexture() => Texture.Generate("BearFur", 64, 64, (u, v) =>
    {
        float dx = (u - 0.5f) / 0.32f, dy = (v - 0.55f) / 0.36f;
        if (dx * dx + dy * dy < 1f) return Cream;
        // Faint streaks so the fur does not read as plastic.
        return ((int)(u * 23f + v * 7f) % 3) == 0 ? Color.Rgb(140, 88, 46) : Fur;
    });

    /// <summary>Round ears on top of the head, a cream muzzle and a dark nose at the front (+x).</summary>
    private static Mesh FaceMesh => _faceMesh ??= BuildFace();

    private static Mesh BuildFace()
    {
        var b = new MeshBuilder();
        foreach (float z in new[] { 0.85f, -0.85f })
        {
            b.Add(Primitives.Sphere, new Vector3(-0.1f, 2.45f, z), Quaternion.Identity, new Vector3(0.55f, 0.95f, 0.95f), DarkFur);
            b.Add(Primitives.Sphere, new Vector3(0.12f, 2.42f, z), Quaternion.Identity, new Vector3(0.3f, 0.6f, 0.6f), Cream);
        }
        b.Add(Primitives.Sphere, new Vector3(0.88f, 1.05f, 0f), Quaternion.Identity, new Vector3(0.75f, 0.75f, 1.05f), Cream);
        b.Add(Primitives.Sphere, new Vector3(1.22f, 1.2f, 0f), Quaternion.Identity, new Vector3(0.3f, 0.26f, 0.4f), Nose);
        return b.Build("BearFace");
    }
}
