namespace Trailblaze.Engine.Loop;

/// <summary>What a routine yields to say where it resumes. Yielding null resumes at the next frame step.</summary>
public abstract class Wait
{
    private protected Wait() { }

    /// <summary>Resume after the next fixed step (after its contacts).</summary>
    public static readonly Wait NextFixedStep = new FixedStepWait();

    /// <summary>Resume after the next frame step.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>Resume at the end of this frame, after drawing and the GUI pass.</summary>
    public static readonly Wait EndOfFrame = new EndOfFrameWait();

    /// <summary>Resume at the first frame step at least this many game seconds later.</summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    internal sealed class FixedStepWait : Wait;
    internal sealed class FrameWait : Wait;
    internal sealed class EndOfFrameWait : Wait;

    /// <summary>A reusable seconds wait; a routine may keep one and yield it repeatedly.</summary>
    public sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; set; } = seconds;
    }
}
