namespace Trailblaze.Engine.Rendering;

/// <summary>A backend that draws frames. The world calls it after the frame step; it must not change game state.</summary>
public interface IFrameRenderer
{
    /// <summary>Draws the 3D scene through its cameras.</summary>
    void BeginFrame(Scene.Scene scene);

    /// <summary>Draws the GUI pass's 2D commands over it and presents the frame.</summary>
    void EndFrame(Scene.Scene scene, Canvas2D canvas);
}
