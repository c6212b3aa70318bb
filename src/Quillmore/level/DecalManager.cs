namespace Quillmore.Game;

/// <summary>
/// The top decal of the cabinet. For now it shows the level's name ("World 1 - 3"); the authored decal
/// pictures and level names come with the decal work.
/// </summary>
public class DecalManager : Behaviour
{
    /// <summary>Picture renderer of the decal.</summary>
    public Renderer? sprite;
    /// <summary>The caption (drawn on the board by the window host from the object's name).</summary>
    public SceneObject? text;
    public string caption = "";

    public virtual void PlaceDecal(World world, int levelNum)
    {
        caption = world.worldNum == 11 ? "!?!" : $"World {world.worldNum + 1} - {levelNum + 1}";
        if (text != null) text.name = caption;
        if (sprite != null && world.decal_Top != null) sprite.material.SetTexture("_MainTex", world.decal_Top);
        // The decal hangs turned half round; put it just beyond the top wall of this board.
        var builder = FindObjectOfType<PinballBuilder>();
        if (builder != null)
        {
            float z = -(builder.gridSize.Y + 0.35f);
            if (sprite != null) sprite.gameObject.localPosition = new Vector3(0, sprite.gameObject.localPosition.Y, z);
            if (text != null) text.localPosition = new Vector3(0, text.localPosition.Y, z);
        }
    }
}
