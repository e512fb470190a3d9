/*
 * Times a minimal raylib render loop, giving a floor to compare the game's own frame times
 * against. Main reads the arguments, opens the window, then builds one cube mesh, one shader and a
 * table of transforms and colours before any timing. The loop only reads those tables, so the
 * measured cost is clearing, submitting draws and presenting. The stopwatch covers the frames
 * after warm-up, and its total is divided by their number.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Trailblaze.FrameBaseline;

/// <summary>
/// Yardsticks for the game's window frame, at the game's size with no frame cap:
///   --empty            a clear and a present, nothing else;
///   --meshes N         a bare program drawing N lit, fogged meshes, one draw call each (default 1103);
///   --frames F         frames measured after 60 warm-up frames (default 600).
/// Prints one line: "&lt;mode&gt;: &lt;ms&gt; ms per frame".
/// </summary>
internal static unsafe class Program
{
    /// <summary>
    /// Light and fog are worked out per vertex. The sun vector points the way the light travels,
    /// hence the minus sign. Fog starts 80 units from the eye and is full at 680: at 380 it is (380
    /// - 80) / 600 = 0.5. Raylib finds mvp, matModel and the vertex attributes by these names, so
    /// renaming them breaks the binding.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec3 sun;
        uniform vec3 eye;
        out vec3 lit;
        out float fog;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(matModel) * vertexNormal);
            lit = vec3(0.35) + vec3(0.75) * max(dot(n, -sun), 0.0);
            fog = clamp((distance(world.xyz, eye) - 80.0) / 600.0, 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Raylib fills colDiffuse from the material's first map. The fog colour times 255 rounds to
    /// 184, 209, 235, the loop's clear colour, so distant cubes fade into the background; change
    /// both together.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 lit;
        in float fog;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = vec4(mix(colDiffuse.rgb * lit, vec3(0.72, 0.82, 0.92), fog), 1.0); }
        """;

    private static int Main(string[] args)
    {
        bool empty = false;
        int meshes = 1103, frames = 600;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--empty": empty = true; break;
                // A flag given last, without its value, fails the guard and falls to the usage
                // message with exit code 2.
                case "--meshes" when i + 1 < args.Length: meshes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default: Console.Error.WriteLine("Use --empty | --meshes N, --frames F."); return 2;
            }
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "frame baseline");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("no window"); return 1; }
        Raylib.SetTargetFPS(0);

        // Loading shaders and meshes needs the graphics context that InitWindow creates.
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var mesh = Raylib.GenMeshCube(4f, 4f, 4f);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var sun = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "sun"), sun, ShaderUniformDataType.Vec3);
        var camera = new Camera3D(new Vector3(0f, 14f, -30f), new Vector3(0f, 4f, 60f), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "eye"), camera.Position, ShaderUniformDataType.Vec3);

        // Spread along a track ahead of the camera, as the game's obstacles, gems and scenery are.
        var transforms = new Matrix4x4[meshes];
        var colours = new Color[meshes];
        // The fixed seed repeats the same layout on each run with the same mesh count.
        var rng = new Random(7);
        for (int i = 0; i < meshes; i++)
        {
            var p = new Vector3((float)(rng.NextDouble() * 120 - 60), 0f, (float)(rng.NextDouble() * 700));
            // System.Numerics keeps translation in the last row and raylib expects it in the last
            // column, hence the transpose. Rotating before translating turns each cube in place.
            transforms[i] = Matrix4x4.Transpose(Matrix4x4.CreateRotationY((float)rng.NextDouble() * 6f) * Matrix4x4.CreateTranslation(p));
            colours[i] = new Color(rng.Next(60, 230), rng.Next(60, 230), rng.Next(60, 230), 255);
        }

        double total = 0;
        var clock = new Stopwatch();
        for (int f = 0; f < frames + 60; f++)
        {
            // Starting before frame 60 is drawn times exactly the requested count: with 600,
            // frames 60 to 659.
            if (f == 60) clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(184, 209, 235, 255));
            if (!empty)
            {
                Raylib.BeginMode3D(camera);
                for (int i = 0; i < meshes; i++)
                {
                    material.Maps[0].Color = colours[i];
                    Raylib.DrawMesh(mesh, material, transforms[i]);
                }
                Raylib.EndMode3D();
            }
            Raylib.EndDrawing();
        }
        clock.Stop();
        total = clock.Elapsed.TotalMilliseconds;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.00} ms per frame", empty ? "empty" : "meshes " + meshes, total / frames));
        Raylib.CloseWindow();
        return 0;
    }
}
