using System.Numerics;
using Trailblaze.Engine.Scene;

namespace Trailblaze.Game.Player;

public partial class ControllerScriptCS : Component
{
    public void processStumble()
    {
    }

    public bool reConfirmPitFalling(Vector3 Desired_Horinzontal_Pos, float iStrafeDirection)
    {
        return false;
    }

    public bool DeathScene()
    {
        return false;
    }
}
