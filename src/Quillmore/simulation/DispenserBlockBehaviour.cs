namespace Quillmore.Game;

/// <summary>The routing of a ball dispenser cell: the plain rules. A dispensed ball leaves through its exit half.</summary>
public class DispenserBlockBehaviour : BlockBehaviour
{
}
