/*
 * Assembles the player's visible body from boxes and spheres parented to the player object, so it
 * moves with the player without any per-frame code. Build makes one material per colour and hands
 * it to Part for each piece, which creates a child with a mesh renderer. The pieces get no
 * colliders here: the walker box set up in ArenaGameScene decides what touches the player.
 */
using System.Numerics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Arena;

/// <summary>The player's figure: a little hunter in overalls and a red cap holding the harpoon gun up, 1.4 units tall.</summary>
public static class ArenaPlayerFigure
{
    /// <summary>
    /// Offsets must stay in step with the walker box: boots centred at −0.65 and 0.1 high end at
    /// −0.7, half of PlayerHeight, so with the player at y 0.15 the soles meet FloorTop at −0.55.
    /// </summary>
    public static void Build(Scene scene, SceneObject player)
    {
        var skin = new Material("ArenaSkin", Color.Hex("#f1c27d"));
        var overalls = new Material("ArenaOveralls", Color.Hex("#2f5fb3"));
        var shirt = new Material("ArenaShirt", Color.Hex("#f4f1e8"));
        var cap = new Material("ArenaCap", Color.Hex("#d8433a"));
        var boots = new Material("ArenaBoots", Color.Hex("#4a2f1f"));
        var gun = new Material("ArenaGun", Color.Hex("#3a3d46"));

        // Positions relative to the player's centre (feet at −0.7).
        Part(scene, player, "LegLeft", Primitives.Box, new Vector3(-0.13f, -0.45f, 0f), new Vector3(0.18f, 0.42f, 0.2f), overalls);
        Part(scene, player, "LegRight", Primitives.Box, new Vector3(0.13f, -0.45f, 0f), new Vector3(0.18f, 0.42f, 0.2f), overalls);
        Part(scene, player, "BootLeft", Primitives.Box, new Vector3(-0.14f, -0.65f, -0.03f), new Vector3(0.22f, 0.1f, 0.28f), boots);
        Part(scene, player, "BootRight", Primitives.Box, new Vector3(0.14f, -0.65f, -0.03f), new Vector3(0.22f, 0.1f, 0.28f), boots);
        Part(scene, player, "Body", Primitives.Box, new Vector3(0f, 0f, 0f), new Vector3(0.5f, 0.55f, 0.3f), overalls);
        // Slightly wider than the body and shifted 0.01 towards the camera, which puts its front
        // at −0.16 against the body's −0.15; level faces would flicker.
        Part(scene, player, "Shirt", Primitives.Box, new Vector3(0f, 0.16f, -0.01f), new Vector3(0.52f, 0.22f, 0.3f), shirt);
        Part(scene, player, "Head", Primitives.SphereWith(16, 10), new Vector3(0f, 0.46f, 0f), new Vector3(0.36f, 0.36f, 0.34f), skin);
        Part(scene, player, "Cap", Primitives.SphereWith(16, 8), new Vector3(0f, 0.58f, 0f), new Vector3(0.38f, 0.2f, 0.36f), cap);
        Part(scene, player, "Peak", Primitives.Box, new Vector3(0.12f, 0.55f, -0.08f), new Vector3(0.26f, 0.04f, 0.22f), cap);
        Part(scene, player, "ArmLeft", Primitives.Box, new Vector3(-0.32f, 0.05f, 0f), new Vector3(0.13f, 0.42f, 0.14f), shirt);
        Part(scene, player, "ArmRight", Primitives.Box, new Vector3(0.32f, 0.2f, -0.05f), new Vector3(0.13f, 0.42f, 0.14f), shirt);
        // Shares the raised right arm's x and overlaps its top (arm up to 0.41, gun from 0.25), so
        // it looks held.
        Part(scene, player, "Gun", Primitives.Box, new Vector3(0.32f, 0.5f, -0.08f), new Vector3(0.1f, 0.5f, 0.1f), gun);
    }

    private static void Part(Scene scene, SceneObject parent, string name, Mesh mesh, Vector3 at, Vector3 size, Material material)
    {
        var part = scene.CreateObject(name, parent);
        part.Transform.LocalPosition = at;
        part.Transform.LocalScale = size;
        var r = part.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
    }
}
