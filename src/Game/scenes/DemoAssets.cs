/*
 * Computes the demo's textures and click sound from formulas. The texture methods hand
 * Texture.Generate a function from a (u, v) position to a colour; Crate, Bricks and Grass vary
 * their brightness through Noise, which blends four Hash values. Nothing is random or kept in
 * fields, so a position gets the same colour on every run.
 */
using Trailblaze.Engine.Audio;
using Trailblaze.Engine.Rendering;

namespace Trailblaze.Game.Scenes;

/// <summary>Pictures and the click sound of the demo scene, all made in code.</summary>
public static class DemoAssets
{
    /// <summary>Wooden crate: planks with dark seams, a frame and a diagonal brace.</summary>
    public static Texture Crate() => Texture.Generate("DemoCrate", 128, 128, (u, v) =>
    {
        float grain = 0.85f + 0.15f * Noise(u * 6f, v * 60f);
        var wood = new Color(0.62f * grain, 0.42f * grain, 0.22f * grain);
        var dark = new Color(0.30f, 0.19f, 0.09f);
        float frame = 0.11f;
        bool border = u < frame || u > 1f - frame || v < frame || v > 1f - frame;
        bool brace = MathF.Abs(u - v) < frame * 0.7f;
        // True within 0.03 of a whole v * 4, so seams lie at v = 0.25, 0.5 and 0.75, each about
        // two of the 128 pixels thick. The brace is tested first and runs over them.
        bool seam = !border && MathF.Abs((v * 4f) % 1f - 0.5f) > 0.47f;
        if (border || brace) return Color.Lerp(wood, new Color(0.75f, 0.53f, 0.30f), 0.5f);
        return seam ? dark : wood;
    });

    /// <summary>Red bricks in offset rows with light mortar.</summary>
    public static Texture Bricks() => Texture.Generate("DemoBricks", 128, 128, (u, v) =>
    {
        const float rows = 8f, cols = 4f;
        float row = MathF.Floor(v * rows);
        // Odd rows shift by half a brick: u = 0.9, v = 0.2 gives row 1 and x = 4.1.
        float x = u * cols + (row % 2f) * 0.5f;
        float fx = x % 1f, fy = v * rows % 1f;
        if (fx < 0.06f || fy < 0.1f) return new Color(0.82f, 0.80f, 0.74f);
        // Floored x and row keep one tone across a whole brick.
        float tone = 0.8f + 0.2f * Noise(MathF.Floor(x) * 3.1f + row, row * 1.7f);
        return new Color(0.70f * tone, 0.24f * tone, 0.16f * tone);
    });

    /// <summary>Light diagonal stripes; the material colour tints them.</summary>
    public static Texture Stripes() => Texture.Generate("DemoStripes", 64, 64, (u, v) =>
    {
        bool edge = u < 0.06f || u > 0.94f || v < 0.06f || v > 0.94f;
        if (edge) return new Color(0.35f, 0.35f, 0.38f);
        return ((u + v) * 4f % 1f) < 0.5f ? Color.White : new Color(0.78f, 0.78f, 0.80f);
    });

    /// <summary>Grass in soft checks (the ground repeats it).</summary>
    public static Texture Grass() => Texture.Generate("DemoGrass", 64, 64, (u, v) =>
    {
        bool check = ((int)(u * 2f) + (int)(v * 2f)) % 2 == 0;
        float n = 0.88f + 0.12f * Noise(u * 16f, v * 16f);
        return check ? new Color(0.36f * n, 0.62f * n, 0.28f * n) : new Color(0.30f * n, 0.55f * n, 0.24f * n);
    });

    /// <summary>A short bright blip: a falling sine with a fast decay.</summary>
    public static AudioClip Click(int sampleRate = 44100)
    {
        int n = (int)(0.09f * sampleRate);
        var samples = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / sampleRate;
            float freq = 1500f - 700f * (t / 0.09f);
            // Summing the phase keeps the sine continuous while its pitch falls from 1500 towards
            // 800 Hz.
            phase += 2 * Math.PI * freq / sampleRate;
            // Rises from zero over 2 ms (88 samples at 44100) so the sound does not start with a
            // jump.
            float attack = MathF.Min(1f, i / (0.002f * sampleRate));
            samples[i] = (float)Math.Sin(phase) * MathF.Exp(-t * 40f) * attack * 0.6f;
        }
        return new AudioClip("DemoClick", samples, sampleRate);
    }

    /// <summary>Smooth value noise in 0…1.</summary>
    private static float Noise(float x, float y)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Easing flattens the slope at cell borders, so neighbouring cells join without creases;
        // 0.25 becomes 0.156.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        // Relies on integer overflow wrapping round, the C# default.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }
}
