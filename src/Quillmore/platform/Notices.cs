namespace Quillmore.Platform;

/// <summary>
/// Messages the game tells the player once (no sound device, a save file that had to be
/// recovered, a missing font). The desktop host prints them and shows them on screen.
/// </summary>
public sealed class Notices
{
    readonly HashSet<string> _said = new();
    readonly List<string> _messages = new();

    public IReadOnlyList<string> Messages => _messages;
    public event Action<string>? Said;

    /// <summary>Says <paramref name="message"/> unless something was already said under <paramref name="key"/>.</summary>
    public bool Once(string key, string message)
    {
        if (!_said.Add(key)) return false;
        _messages.Add(message);
        Said?.Invoke(message);
        return true;
    }
}
