using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// The shader every mesh is drawn with: texture × material colour × vertex colour, lit by
/// the sun and the ambient light and faded into linear fog; unlit surfaces skip light and fog.
/// It comes in builds that differ in where the fog's distance is measured and in whether a texture is read (see below).
/// Matrices are the engine's row-vector matrices, uploaded transposed (GL multiplies column vectors).
/// </summary>
internal sealed unsafe class MeshShader : IDisposable
{
    // Both vertex builds take the same inputs.
    private const string VertexInputs = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 uMvp;
        uniform mat4 uModel;
        uniform mat4 uNormalMatrix;
        uniform float uTexScale;
        uniform vec4 uColor;
        uniform int uLit;
        uniform vec3 uSunDirection;
        uniform vec3 uSunColor;
        uniform vec3 uAmbient;
        uniform vec3 uFog;
        uniform vec3 uCameraPosition;
        """;

    // Light and fog are worked out per vertex: the software rasteriser then carries seven values per
    // vertex (uv, colour, fog) and each pixel costs one texture read, a clamp and a mix. The fog amount
    // goes across a triangle unclamped and is clamped per pixel, so where a triangle crosses the fog's
    // start or end the fade still begins at the right pixel; a triangle spans a small part of its distance
    // from the camera, so blending the distance straight across it does not show.
    private const string VertexSource = VertexInputs + "\n" + """
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragClear;
        void main()
        {
            vec4 c = uColor * vertexColor;
            float clear = 1.0;
            if (uLit != 0)
            {
                vec3 n = normalize(mat3(uNormalMatrix) * vertexNormal);
                float sun = max(dot(n, -uSunDirection), 0.0);
                c.rgb *= uAmbient + uSunColor * sun;
                if (uFog.z > 0.5)
                {
                    float d = length((uModel * vec4(vertexPosition, 1.0)).xyz - uCameraPosition);
                    clear = (uFog.y - d) / max(uFog.y - uFog.x, 0.0001);
                }
            }
            fragUv = vertexTexCoord * uTexScale;
            fragColor = c;
            fragClear = clear;
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        }
        """;

    // For large meshes placed without stretching (a rotation, one scale and a shift): the sun and the camera are
    // brought into the mesh's own space once per draw, so each vertex is spared turning its normal and its
    // position into the world; only the projection remains. The light and fog come out as in the world build.
    private const string MeshSpaceVertexSource = VertexInputs + "\n" + """
        uniform vec3 uSunLocal;
        uniform vec3 uCameraLocal;
        uniform float uModelScale;
        out vec2 fragUv;
        out vec4 fragColor;
        out float fragClear;
        void main()
        {
            vec4 c = uColor * vertexColor;
            float clear = 1.0;
            if (uLit != 0)
            {
                float sun = max(dot(normalize(vertexNormal), uSunLocal), 0.0);
                c.rgb *= uAmbient + uSunColor * sun;
                if (uFog.z > 0.5)
                {
                    float d = uModelScale * length(vertexPosition - uCameraLocal);
                    clear = (uFog.y - d) / max(uFog.y - uFog.x, 0.0001);
                }
            }
            fragUv = vertexTexCoord * uTexScale;
            fragColor = c;
            fragClear = clear;
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in float fragClear;
        uniform sampler2D uTexture;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor;
            c *= texture(uTexture, fragUv);
            c.rgb = mix(uFogColor, c.rgb, clamp(fragClear, 0.0, 1.0));
            finalColor = c;
        }
        """;

    // For surfaces without a texture (merged scenery and ground, gems, the runner): the colour comes from the
    // vertices alone, so each pixel skips the texture read, which is most of what the software rasteriser does
    // per pixel here. The vertex build is the plain one; its texture coordinates go unused.
    private const string UntexturedFragmentSource = """
        #version 330
        in vec4 fragColor;
        in float fragClear;
        uniform vec3 uFogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor;
            c.rgb = mix(uFogColor, c.rgb, clamp(fragClear, 0.0, 1.0));
            finalColor = c;
        }
        """;

    // Per-pixel fog, for meshes whose triangles are large beside the fog's depth (a single quad for a
    // floor): the distance is measured at each pixel from the interpolated world position, so a large flat
    // triangle still fades correctly. Light is per vertex here too.
    private const string PixelFogVertexSource = VertexInputs + "\n" + """
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorld;
        void main()
        {
            vec4 c = uColor * vertexColor;
            if (uLit != 0)
            {
                vec3 n = normalize(mat3(uNormalMatrix) * vertexNormal);
                float sun = max(dot(n, -uSunDirection), 0.0);
                c.rgb *= uAmbient + uSunColor * sun;
            }
            fragUv = vertexTexCoord * uTexScale;
            fragColor = c;
            fragWorld = (uModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = uMvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string PixelFogFragmentSource = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorld;
        uniform sampler2D uTexture;
        uniform int uLit;
        uniform vec3 uFogColor;
        uniform vec3 uFog;
        uniform vec3 uCameraPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(uTexture, fragUv) * fragColor;
            if (uLit != 0 && uFog.z > 0.5)
            {
                float d = length(fragWorld - uCameraPosition);
                float clear = clamp((uFog.y - d) / max(uFog.y - uFog.x, 0.0001), 0.0, 1.0);
                c.rgb = mix(uFogColor, c.rgb, clear);
            }
            finalColor = c;
        }
        """;

    // rlgl uniform type codes.
    private const int UniformFloat = 0, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;

    private readonly int _mvp, _model, _normal, _texScale, _texture, _color, _lit;
    private readonly int _sunDir, _sunColor, _ambient, _fogColor, _fog, _cameraPos;
    private readonly int _sunLocal = -1, _cameraLocal = -1, _modelScale = -1;

    /// <param name="fogPerPixel">Measure the fog's distance at each pixel (for large triangles) rather than at each vertex.</param>
    /// <param name="textured">Read the bound texture; without it the texture is taken as white (fog per vertex only).</param>
    /// <param name="flatFaces">
    /// For meshes built with flat faces (untextured, fog per vertex): each triangle's light and colour come from
    /// its last corner, so its other corners can be shared with triangles facing other ways.
    /// </param>
    /// <param name="meshSpace">
    /// Light and fog worked out in the mesh's own space (fog per vertex only): for meshes placed without stretching,
    /// given the sun and camera in that space by <see cref="SetMeshSpace"/> on every draw.
    /// </param>
    public MeshShader(bool fogPerPixel = false, bool textured = true, bool flatFaces = false, bool meshSpace = false)
    {
        FogPerPixel = fogPerPixel && !flatFaces && !meshSpace;
        Textured = (textured || FogPerPixel) && !flatFaces;
        FlatFaces = flatFaces;
        MeshSpace = meshSpace && !FogPerPixel;
        string vertex = FogPerPixel ? PixelFogVertexSource : MeshSpace ? MeshSpaceVertexSource : VertexSource;
        string fragment = FogPerPixel ? PixelFogFragmentSource : Textured ? FragmentSource : UntexturedFragmentSource;
        if (flatFaces)
        {
            vertex = vertex.Replace("out vec4 fragColor;", "flat out vec4 fragColor;");
            fragment = fragment.Replace("in vec4 fragColor;", "flat in vec4 fragColor;");
        }
        byte[] vs = Encoding.UTF8.GetBytes(vertex + "\0");
        byte[] fs = Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* v = vs)
        fixed (byte* f = fs)
            Id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        IsValid = Id != 0 && Id != Rlgl.GetShaderIdDefault();
        if (!IsValid) return;

        PositionAttrib = Attrib("vertexPosition"u8);
        TexCoordAttrib = Attrib("vertexTexCoord"u8);
        NormalAttrib = Attrib("vertexNormal"u8);
        ColorAttrib = Attrib("vertexColor"u8);

        _mvp = Uniform("uMvp"u8);
        _model = Uniform("uModel"u8);
        _normal = Uniform("uNormalMatrix"u8);
        _texScale = Uniform("uTexScale"u8);
        _texture = Uniform("uTexture"u8);
        _color = Uniform("uColor"u8);
        _lit = Uniform("uLit"u8);
        _sunDir = Uniform("uSunDirection"u8);
        _sunColor = Uniform("uSunColor"u8);
        _ambient = Uniform("uAmbient"u8);
        _fogColor = Uniform("uFogColor"u8);
        _fog = Uniform("uFog"u8);
        _cameraPos = Uniform("uCameraPosition"u8);
        if (MeshSpace)
        {
            _sunLocal = Uniform("uSunLocal"u8);
            _cameraLocal = Uniform("uCameraLocal"u8);
            _modelScale = Uniform("uModelScale"u8);
        }
    }

    public uint Id { get; }
    public bool FogPerPixel { get; }
    public bool Textured { get; }
    public bool FlatFaces { get; }
    public bool MeshSpace { get; }
    public bool IsValid { get; }
    public int PositionAttrib { get; } = -1;
    public int TexCoordAttrib { get; } = -1;
    public int NormalAttrib { get; } = -1;
    public int ColorAttrib { get; } = -1;

    private int Attrib(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return Rlgl.GetLocationAttrib(Id, (sbyte*)p);
    }

    private int Uniform(ReadOnlySpan<byte> name)
    {
        fixed (byte* p = name) return Rlgl.GetLocationUniform(Id, (sbyte*)p);
    }

    /// <summary>Makes the shader current and binds its sampler to texture unit 0.</summary>
    public void Begin()
    {
        Rlgl.EnableShader(Id);
        int unit = 0;
        if (_texture >= 0) Rlgl.SetUniform(_texture, &unit, UniformInt, 1);
    }

    public void End() => Rlgl.DisableShader();

    public void SetScene(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, bool fog, Vector3 fogColor, float fogStart, float fogEnd, Vector3 cameraPosition)
    {
        Vec3(_sunDir, sunDirection);
        Vec3(_sunColor, sunColor);
        Vec3(_ambient, ambient);
        Vec3(_fogColor, fogColor);
        Vec3(_fog, new Vector3(fogStart, fogEnd, fog ? 1f : 0f));
        Vec3(_cameraPos, cameraPosition);
    }

    /// <summary>Per draw: the engine's row-vector matrices and the material.</summary>
    public void SetDraw(in Matrix4x4 mvp, in Matrix4x4 model, in Matrix4x4 normalMatrix, Vector4 color, bool lit, float texScale)
    {
        if (_mvp >= 0) Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(mvp));
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        if (_normal >= 0) Rlgl.SetUniformMatrix(_normal, Matrix4x4.Transpose(normalMatrix));
        // Material values repeat from draw to draw (most meshes share a few materials): each upload is
        // new constants for the driver to take in, so only changes are sent. The program keeps its values.
        if (_color >= 0 && color != _sentColor) { Rlgl.SetUniform(_color, &color, UniformVec4, 1); _sentColor = color; }
        int l = lit ? 1 : 0;
        if (_lit >= 0 && l != _sentLit) { Rlgl.SetUniform(_lit, &l, UniformInt, 1); _sentLit = l; }
        if (_texScale >= 0 && !texScale.Equals(_sentTexScale)) { Rlgl.SetUniform(_texScale, &texScale, UniformFloat, 1); _sentTexScale = texScale; }
    }

    /// <summary>Per draw, for the mesh-space build: the direction towards the sun (times the mesh's scale) and the camera, both in mesh space.</summary>
    public void SetMeshSpace(Vector3 towardsSunTimesScale, Vector3 cameraLocal, float scale)
    {
        Vec3(_sunLocal, towardsSunTimesScale);
        Vec3(_cameraLocal, cameraLocal);
        if (_modelScale >= 0) Rlgl.SetUniform(_modelScale, &scale, UniformFloat, 1);
    }

    private Vector4 _sentColor = new(float.NaN);
    private int _sentLit = -1;
    private float _sentTexScale = float.NaN;

    private static void Vec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, UniformVec3, 1);
    }

    public void Dispose()
    {
        if (IsValid) Rlgl.UnloadShaderProgram(Id);
    }
}
