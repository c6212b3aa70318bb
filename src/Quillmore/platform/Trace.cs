namespace Quillmore.Platform;

public readonly record struct TraceEvent(double time, string kind, string name, (int x, int y)? cell);

/// <summary>Optional log of animator triggers, sounds and board-state changes (the harness's --trace).</summary>
public sealed class TraceLog
{
    readonly List<TraceEvent> _events = new();

    public bool Enabled { get; set; }
    public IReadOnlyList<TraceEvent> Events => _events;
    /// <summary>Finds the board cell an object belongs to, where it has one.</summary>
    public Func<SceneObject, (int x, int y)?>? CellOf { get; set; }
    internal GameRuntime? Runtime { get; set; }

    public void Record(string kind, string name, SceneObject? source = null)
    {
        if (!Enabled || Runtime == null) return;
        (int, int)? cell = source != null && CellOf != null ? CellOf(source) : null;
        _events.Add(new TraceEvent(Runtime.Time.time, kind, name, cell));
    }

    public void Clear() => _events.Clear();
}
