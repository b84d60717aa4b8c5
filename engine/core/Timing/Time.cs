namespace Revude.Engine;

/// <summary>Frame time, elapsed time and the time scale of one world.</summary>
public sealed class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Scaled seconds of the current frame (inside FixedUpdate: the physics step).</summary>
    public float Delta { get; internal set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public float UnscaledDelta { get; internal set; }
    /// <summary>Scaled seconds since the world started.</summary>
    public float Elapsed { get; internal set; }
    public float UnscaledElapsed { get; internal set; }
    /// <summary>Frames stepped so far.</summary>
    public long Frame { get; internal set; }
    public float FixedDelta => FixedStep;

    float scale = 1f;
    public float Scale
    {
        get => scale;
        set => scale = float.IsFinite(value) && value >= 0f ? value : 1f;
    }

    /// <summary>Longest frame the world will simulate at once; a stall does not turn into a physics avalanche.</summary>
    public float MaxDelta { get; set; } = 0.1f;

    internal float fixedAccumulator;
}
