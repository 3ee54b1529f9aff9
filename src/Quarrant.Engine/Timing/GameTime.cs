namespace Quarrant.Engine.Timing;

/// <summary>The loop's clocks: game time (scaled), real time since start, frame time and the time scale.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Game seconds since start; advances with the time scale.</summary>
    public double TimeAsDouble { get; internal set; }
    public float time => (float)TimeAsDouble;
    /// <summary>Game seconds of the current frame (scaled).</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Real seconds of the current frame.</summary>
    public float unscaledDeltaTime { get; internal set; }
    /// <summary>Real seconds since the start of the run.</summary>
    public double RealtimeAsDouble { get; internal set; }
    public float realtimeSinceStartup => (float)RealtimeAsDouble;
    public float unscaledTime => (float)RealtimeAsDouble;
    public float fixedDeltaTime { get; set; } = DefaultFixedDeltaTime;
    public double FixedTimeAsDouble { get; internal set; }
    public float fixedTime => (float)FixedTimeAsDouble;
    /// <summary>Longest game step of one frame, so a stall doesn't jump the game ahead.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;
    public int frameCount { get; internal set; }
    /// <summary>True while fixed steps run, so deltaTime reads as the fixed step.</summary>
    public bool InFixedStep { get; internal set; }

    private float _timeScale = 1f;
    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }
}
