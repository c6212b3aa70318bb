namespace Quillmore.Game;

/// <summary>A step that concerns one cell.</summary>
public abstract class BlockAction : Action
{
    /// <summary>The cell the step concerns.</summary>
    public Block? m_block;
}
