namespace Quillmore.Game;

/// <summary>A filler: gives the cell under it a floor. It behaves exactly as the plain base.</summary>
public sealed class FillerInteractable : Interactable
{
}

/// <summary>An empty slot of a piece: no object. It behaves exactly as the plain base.</summary>
public sealed class EmptyInteractable : Interactable
{
}
