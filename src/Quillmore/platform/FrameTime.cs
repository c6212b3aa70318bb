namespace Quillmore.Platform;

/// <summary>Frame time as the game sees it.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds since the previous frame.</summary>
    public float deltaTime { get; internal set; }
    /// <summary>Seconds since the game started (sum of frame deltas).</summary>
    public double time { get; internal set; }
    public float timeF => (float)time;
    public long frameCount { get; internal set; }
    /// <summary>Scale applied to real deltas (0 pauses).</summary>
    public float timeScale { get; set; } = 1f;
    /// <summary>The frame rate the game asks the host for.</summary>
    public int targetFrameRate { get; set; } = 61;
}
