using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Track;

/// <summary>Spins its object about its vertical axis with a speed that eases in.</summary>
public class SirenRotateCS : Component
{
    private Transform tBackgroundRotation = null!;
    private float fBackgroundRotateValue;
}
