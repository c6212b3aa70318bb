/*
 * Holds the templates from which PinballBuilder.SetUpInteractables picks by record type, for
 * CreateInteractable to instantiate at the record's grid position.
 */
using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>The board-object templates, one per kind.</summary>
public sealed class InteractablesList
{
    /// <summary>
    /// Like the other slots, starts null despite its non-nullable type, so assign it before
    /// CreateLevel runs.
    /// </summary>
    public Template Goal = null!;
    public Template Empty = null!;
    public Template PopBumper = null!;
    public Template Bumper = null!;
    public Template goalToggle = null!;
    public Template Filler = null!;
    public Template Portal = null!;
    public Template Flipper = null!;
    public Template Zipper = null!;
    public Template dispenserSwitch = null!;
    public Template ballDispenser = null!;
}
