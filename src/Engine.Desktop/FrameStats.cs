using System.Globalization;
using Trailblaze.Engine.Storage;

namespace Trailblaze.Engine.Desktop;

/// <summary>
/// Optional frame-time log for tuning the drawing budget: every few seconds one line with the frame rate,
/// the slowest frame and the renderer's counters averaged over that window. Switched on by the environment
/// variable TRAILBLAZE_FRAME_STATS (its value is the interval in seconds; anything else means 2 s).
/// </summary>
internal sealed class FrameStats
{
    private readonly EngineLog _log;
    private readonly double _interval;
    private double _windowStart = -1;
    private int _frames;
    private double _slowest;
    private long _drawCalls, _triangles, _culled, _chunks, _textures;
    private double _sceneMs, _canvasMs, _presentMs, _soundMs;

    private FrameStats(EngineLog log, double interval)
    {
        _log = log;
        _interval = interval;
    }

    /// <summary>The logger asked for by the environment, or null when it is off.</summary>
    public static FrameStats? FromEnvironment(EngineLog log)
    {
        string? v = Environment.GetEnvironmentVariable("TRAILBLAZE_FRAME_STATS");
        if (string.IsNullOrEmpty(v) || v == "0") return null;
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0.1) || s > 3600) s = 2;
        return new FrameStats(log, s);
    }

    /// <summary>After each frame: <paramref name="now"/> is wall-clock seconds, <paramref name="frameSeconds"/> the frame's length.</summary>
    public void AfterFrame(double now, double frameSeconds, RaylibRenderer r, long frame, float gameSeconds, double presentMs, double soundMs)
    {
        if (_windowStart < 0) { _windowStart = now; return; }
        _frames++;
        if (frameSeconds > _slowest) _slowest = frameSeconds;
        _drawCalls += r.MeshDrawCalls;
        _triangles += r.TrianglesDrawn;
        _culled += r.CulledRenderers;
        _chunks += r.CulledChunks;
        _textures += r.TextureSwitches;
        _sceneMs += r.SceneMilliseconds;
        _canvasMs += r.CanvasMilliseconds;
        _presentMs += presentMs;
        _soundMs += soundMs;
        double span = now - _windowStart;
        if (span < _interval) return;
        var inv = CultureInfo.InvariantCulture;
        _log.Info(string.Format(inv,
            "Frame stats at frame {0} (game {1:0.0} s): {2:0.0} fps, slowest {3:0.0} ms, {4:0} draw calls, {5:0} triangles, {11:0} texture switches, {6:0} renderers and {9:0} clusters culled, scene {7:0.00} ms, 2D {8:0.00} ms, present {10:0.00} ms, sound {12:0.000} ms",
            frame, gameSeconds, _frames / span, _slowest * 1000, (double)_drawCalls / _frames, (double)_triangles / _frames,
            (double)_culled / _frames, _sceneMs / _frames, _canvasMs / _frames, (double)_chunks / _frames, _presentMs / _frames, (double)_textures / _frames, _soundMs / _frames));
        _windowStart = now;
        _frames = 0;
        _slowest = 0;
        _drawCalls = _triangles = _culled = _chunks = _textures = 0;
        _sceneMs = _canvasMs = _presentMs = _soundMs = 0;
    }
}
