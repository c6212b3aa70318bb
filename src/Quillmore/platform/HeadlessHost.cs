namespace Quillmore.Platform;

/// <summary>Runs the game with a fixed step and never sleeps: minutes of play in milliseconds, the same every time.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(GameRuntime runtime, float fps = 61f)
    {
        Runtime = runtime;
        FixedStep = 1f / fps;
        runtime.Notices.Once("audio", NoSoundNotice);
    }

    /// <summary>What the host says of the sound device it does not have: a headless tool has none by design.</summary>
    public const string NoSoundNotice = "No sound device: the game runs silently.";

    /// <summary>
    /// Passes what the game tells the player (said so far, and from now on) to <paramref name="writer"/>, one line
    /// each, as the window prints them; the missing sound device of a headless run is left out.
    /// </summary>
    public static void TellOn(Notices notices, TextWriter writer)
    {
        void Tell(string m)
        {
            if (m != NoSoundNotice) writer.WriteLine("quillmore: " + m);
        }
        foreach (var m in notices.Messages) Tell(m);
        notices.Said += Tell;
    }

    public GameRuntime Runtime { get; }
    public float FixedStep { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Runtime.Step(FixedStep);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FixedStep - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; returns false when <paramref name="maxSeconds"/> of game time pass first.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        double end = Runtime.Time.time + maxSeconds;
        while (!condition())
        {
            if (Runtime.Time.time >= end) return false;
            Runtime.Step(FixedStep);
        }
        return true;
    }
}
