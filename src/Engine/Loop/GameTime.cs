namespace Trailblaze.Engine.Loop;

/// <summary>Game time, step durations and the global time scale.</summary>
public sealed class GameTime
{
    internal double GameSeconds;
    internal double FixedSeconds;
    internal double UnscaledSeconds;
    internal bool InFixedStep;
    private float _timeScale = 1f;

    /// <summary>Duration of one fixed step in seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest game time one frame may cover, so that a stall does not spiral into catch-up steps.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Game time in seconds; inside a fixed step, the time of that step.</summary>
    public float Now => (float)(InFixedStep ? FixedSeconds : GameSeconds);

    /// <summary>The current step's duration: the fixed step inside a fixed step, else the frame's scaled duration.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled duration of the current frame.</summary>
    public float FrameDeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float UnscaledNow => (float)UnscaledSeconds;

    /// <summary>0 stops game time and fixed steps.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public long FrameCount { get; internal set; }

    public long FixedStepCount { get; internal set; }

    /// <summary>Requested frame rate; the desktop host honours it, the headless host ignores it. −1 means no limit.</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal void Reset()
    {
        GameSeconds = FixedSeconds = UnscaledSeconds = 0;
        FrameCount = FixedStepCount = 0;
        FrameDeltaTime = UnscaledDeltaTime = 0;
        _timeScale = 1f;
    }
}
