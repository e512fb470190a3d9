/*
 * Assembles the demo scene in Build, which GameScenes registers under Name. Box and AxisSign make
 * the repeated kinds of object, and Build adds the behaviour on top. A press travels from
 * DemoPicker on the camera through a ray to a BoxCollider, then to the DemoClickBox on the object
 * hit, whose click count DemoHud shows. These components find each other when they start, so the
 * object and component types set up here must stay matched.
 */
using System.Numerics;
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Maths;
using Trailblaze.Engine.Physics;
using Trailblaze.Engine.Rendering;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Scenes;

/// <summary>Engine demonstration: textured boxes, a 3D label, a box that changes colour when clicked, a click sound.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static readonly Color Sky = new(0.62f, 0.78f, 0.93f);

    /// <summary>Where the demo objects stand; tests look for them on screen.</summary>
    public static readonly Vector3 CratePosition = new(-2.7f, 0.75f, 1.2f);
    public static readonly Vector3 BrickPosition = new(2.7f, 0.75f, 1.6f);
    /// <summary>
    /// The height is half the box's size of 1.8, so it stands on the ground at 0; crate and bricks
    /// pair 0.75 with 1.5. Change size and height together.
    /// </summary>
    public static readonly Vector3 ClickBoxPosition = new(0f, 0.9f, 0f);

    public static void Build(Scene scene)
    {
        var light = scene.Lighting;
        light.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.55f));
        light.SunColor = new Color(1f, 0.95f, 0.85f);
        light.Ambient = new Color(0.42f, 0.45f, 0.53f);
        light.FogEnabled = true;
        // Fog and camera background share Sky, so distant ground fades into the backdrop without a
        // visible edge. The crate, bricks and click box stand less than 12 units from the camera,
        // before the fog starts.
        light.FogColor = Sky;
        light.FogStart = 12f;
        light.FogEnd = 48f;

        var camObj = scene.CreateObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0f, 3.4f, -8.5f);
        // Tilts the view down by 15 degrees: over the 8.5 units to the click box the line of sight
        // drops about 2.3, from 3.4 to 1.1, close to the box's centre.
        camObj.Transform.LocalRotation = Rotation.FromEuler(15f, 0f, 0f);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.BackgroundColor = Sky;
        camObj.AddComponent<DemoPicker>();

        // The ground gets no collider, so a press on it alone counts as a pick that hit nothing.
        var ground = scene.CreateObject("Ground");
        ground.Layer = 9;
        ground.Transform.LocalScale = new Vector3(80f, 1f, 80f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Primitives.Plane;
        // TextureScale repeats the small picture instead of stretching its two-by-two checks over
        // the whole ground.
        groundRenderer.Material = new Material("DemoGround", Color.White, DemoAssets.Grass()) { TextureScale = 20f };

        Box(scene, "Crate", CratePosition, 1.5f, 0f, new Material("DemoCrate", Color.White, DemoAssets.Crate()));
        Box(scene, "Bricks", BrickPosition, 1.5f, 25f, new Material("DemoBricks", Color.White, DemoAssets.Bricks()));

        // White lasts only until DemoClickBox starts and sets the first palette colour, which then
        // tints the stripes.
        var clickBox = Box(scene, "ClickBox", ClickBoxPosition, 1.8f, -20f, new Material("DemoClick", Color.White, DemoAssets.Stripes()));
        // DemoClickBox looks for this source on its own object; without it the colour would still
        // change, but silently.
        clickBox.AddComponent<AudioSource>();
        clickBox.AddComponent<DemoClickBox>().acClick = DemoAssets.Click();

        var spinner = Box(scene, "Spinner", new Vector3(-2.9f, 2.5f, 4.5f), 0.8f, 0f, new Material("DemoSpinner", Color.Hex("#5dade2")));
        // Box has already set the position, which DemoSpinner takes at its start as the middle of
        // its bobbing.
        spinner.AddComponent<DemoSpinner>();

        // A pane of tinted glass behind the bricks.
        var glass = scene.CreateObject("Glass");
        glass.Transform.LocalPosition = new Vector3(2.4f, 1.6f, 5.5f);
        glass.Transform.LocalScale = new Vector3(2.4f, 3.2f, 1f);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = Primitives.Quad;
        // The alpha of 0.45 goes with Transparent, which marks the material for see-through
        // drawing.
        glassRenderer.Material = new Material("DemoGlass", new Color(0.55f, 0.85f, 1f, 0.45f)) { Transparent = true };

        var title = scene.CreateObject("Title");
        title.Transform.LocalPosition = new Vector3(0f, 4.1f, 3f);
        var label = title.AddComponent<TextLabel>();
        label.Text = "TRAILBLAZE";
        label.Size = 0.85f;
        label.Color = new Color(1f, 0.97f, 0.9f);
        label.OnTop = false;

        var subtitle = scene.CreateObject("Subtitle");
        subtitle.Transform.LocalPosition = new Vector3(0f, 3.15f, 3f);
        var sub = subtitle.AddComponent<TextLabel>();
        sub.Text = "engine demo";
        sub.Size = 0.5f;
        sub.Color = new Color(0.2f, 0.25f, 0.35f);
        sub.OnTop = false;

        // Signs on the ground near the camera: +x runs to the right, +z straight ahead.
        AxisSign(scene, "+x \u2192", new Vector3(0.6f, 0.02f, -3.2f), TextAnchor.MiddleLeft, new Color(0.85f, 0.15f, 0.1f));
        AxisSign(scene, "+z \u2191", new Vector3(-0.6f, 0.02f, -3.2f), TextAnchor.MiddleRight, new Color(0.1f, 0.25f, 0.8f));

        scene.CreateObject("DemoHud").AddComponent<DemoHud>();
    }

    /// <summary>
    /// Makes a cube that can be picked and returns it, so the caller can add behaviour. The
    /// collider sits on the same object as the renderer, because DemoPicker searches the hit object
    /// itself for a DemoClickBox.
    /// </summary>
    private static SceneObject Box(Scene scene, string name, Vector3 position, float size, float yaw, Material material)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(size);
        obj.Transform.LocalRotation = Rotation.FromEuler(0f, yaw, 0f);
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box;
        r.Material = material;
        obj.AddComponent<BoxCollider>();
        return obj;
    }

    private static void AxisSign(Scene scene, string text, Vector3 position, TextAnchor anchor, Color color)
    {
        var obj = scene.CreateObject("Axis " + text);
        obj.Transform.LocalPosition = position;
        // Lying flat, readable from the camera: the label's −z face turned up.
        obj.Transform.LocalRotation = Rotation.FromEuler(90f, 0f, 0f);
        var l = obj.AddComponent<TextLabel>();
        l.Text = text;
        l.Size = 0.45f;
        l.Anchor = anchor;
        l.Color = color;
        l.OnTop = false;
    }
}
