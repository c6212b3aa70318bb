using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// One cell of the board: its coordinates, floor or abyss, the stack of objects standing on it, the
/// routing in force, its highlights and hint marker, and the textures it alternates between when lit.
/// </summary>
public class Block : Behaviour
{
    public Vector2 gridLoc;
    public bool isStart;
    public bool isLocked;
    public bool lockedEntry;
    public bool stateChanged;
    public bool lightHighlight;
    public bool isFinished;
    public bool hintRevealed;
    public int switchBlockID;
    public BlockState originalBlockState;
    public BlockState currentBlockState;
    public AudioSource? audioSource, audioSource2;
    public AudioClip? ballRoll, ballWallHit;
    public SceneObject? abyssPlane;
    /// <summary>The rim round a hole's opening, shown in worlds whose abyss is as dark as the screen beyond the board.</summary>
    public SceneObject? holeRim;
    public SceneObject? highlight_Dark, highlight_Light;
    public SceneObject? keyboardHighlight;
    /// <summary>The frame shown round the cell's object while the keys or the gamepad have it selected.</summary>
    public SceneObject? selectionFrame;
    public SceneObject? glow;
    public SceneObject? hint;
    public SceneObject? editorHintMarker;
    public Texture? bumperHint, popHint, flipperHint, fillerHint, fillerBumperHint, fillerPopHint,
        fillerFlipperHint, fillerGoalHint, goalHint, zipperHint, dispenserSwitchHint;
    /// <summary>The stack of objects on the cell; the last entry is the top.</summary>
    public List<Interactable> interactablesList = new();
    /// <summary>The floor.</summary>
    public Renderer? meshRenderer;
    /// <summary>The connection-line sprite.</summary>
    public Renderer? switchConnection;
    public BlockBehaviour? blockBehaviour;
    /// <summary>Raised each time a piece slot is placed onto the cell.</summary>
    public event System.Action? OnDrop;
    public int blockColorID;
    public float tapTimer;
    public bool isTapTimer;
    public Vector3 startPoint, movedPoint;
    public float dragDistance = 10f;
    public Plane3 plane = Plane3.FromNormalAndPoint(Vector3.UnitY, Vector3.Zero);
    public bool dragging;
    public Vector3 offset;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
    public Material? m_cabinet;
    public Texture? tex_cabinet, tex_cabinetBright, tex_cabinetBright_Flipped;

    static readonly Color[] s_switchColors =
    {
        new(0.7f, 0.7f, 0.7f, 1f),
        new(1.0f, 0.22f, 0.52f, 1f),
        new(0.09f, 0.93f, 0.47f, 1f),
        new(0.95f, 0.74f, 0.07f, 1f),
        new(0.1f, 0.93f, 0.93f, 1f),
        new(0.07f, 0.17f, 0.86f, 1f),
    };

    protected override void Awake()
    {
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        pinballManager = FindObjectOfType<PinballManager>();
    }

    /// <summary>Raises the drop event (the piece code calls it for every slot it places here).</summary>
    public void RaiseOnDrop() => OnDrop?.Invoke();

    /// <summary>Configures a freshly built cell from its record.</summary>
    /// <summary>Leaves out the sides of the hole's rim that meet another hole (bits of <see cref="HoleEdges.OpenEast"/> and the rest).</summary>
    public void OpenRimSides(int open)
    {
        if (holeRim?.renderer != null) holeRim.renderer.material.SetTexture("_MainTex", HoleEdges.Rim(open));
    }

    public virtual void SetUpBlock(World world, ABlock aBlock, Material? m_Cabinet)
    {
        pinballBuilder ??= FindObjectOfType<PinballBuilder>();
        pinballManager ??= FindObjectOfType<PinballManager>();
        gridLoc = aBlock.gridLoc;
        ResetMainAttributes();
        m_cabinet = m_Cabinet;
        tex_cabinet = world.tex_cabinetColors;
        tex_cabinetBright = world.tex_cabinetColors_Bright;
        tex_cabinetBright_Flipped = world.tex_cabinetBright_Flipped;
        ShowFloor(tex_cabinet);
        if (world.tex_abyss != null && abyssPlane?.renderer != null)
        {
            var m = abyssPlane.renderer.material;
            // The template's dark tint stands in for a missing surface; the world's own surface shows in its colours.
            m.color = Color.white;
            m.SetTexture("_Alb", world.tex_abyss);
            m.SetVector("_Scale", new Vector4(world.abyss_Size, world.abyss_Size, 0, 0));
            // The renderer reads the tiling as a single number as well.
            m.SetFloat("_Scale", world.abyss_Size);
            m.SetFloat("_Speed", world.abyss_Speed);
        }
        originalBlockState = aBlock.blockState;
        currentBlockState = aBlock.blockState;
        float a = 0.2f;
        if (world.highlight_Light) { a = 1f; lightHighlight = true; }
        if (keyboardHighlight?.renderer != null) keyboardHighlight.renderer.material.color = new Color(a, a, a, 0.3f);

        if (aBlock.blockState == BlockState.empty) meshRenderer?.gameObject.SetActive(false);
        // The abyss lies below the floor and shows only through a cell without one. Under a floor it would peek out
        // past the cell's south edge wherever no cell lies beyond (the camera looks a little from the south) as a dark bar.
        abyssPlane?.SetActive(aBlock.blockState == BlockState.empty);
        // The rim lies just under a filler's underside: a filler dropped into the hole covers it.
        var rim = aBlock.blockState == BlockState.empty ? HoleEdges.HoleRim(world) : null;
        if (holeRim?.renderer != null && rim is { } ink) holeRim.renderer.material.color = ink;
        holeRim?.SetActive(rim != null);
        OpenRimSides(0);
        isLocked = false;
        if (aBlock.isStart)
        {
            isStart = true;
            if (pinballManager != null) pinballManager.startingBlock = this;
        }
        if (aBlock.switchConnectionOn && switchConnection != null)
        {
            switchConnection.gameObject.SetActive(true);
            var b = pinballBuilder;
            if (aBlock.ConnectionID == 2 && b?.halfConnection != null) switchConnection.material.SetTexture("_MainTex", b.halfConnection);
            else if (aBlock.ConnectionID == 1 && b?.cornerConnection != null) switchConnection.material.SetTexture("_MainTex", b.cornerConnection);
            if (aBlock.switchConnectionDirection != Direction.none)
            {
                // The line keeps the tilt that lays it on the floor (the template's; our flat shapes need none)
                // and turns about the vertical axis to its direction.
                var line = switchConnection.gameObject;
                var tilt = line.localEulerAngles;
                line.localEulerAngles = new Vector3(tilt.X, Directions.Angle(aBlock.switchConnectionDirection), tilt.Z);
            }
        }
    }

    /// <summary>Removes the top object, or resets the cell when it held at most one.</summary>
    public void ResetMainAttributes()
    {
        if (interactablesList.Count <= 1)
        {
            if (interactablesList.Count == 1)
            {
                var only = interactablesList[0];
                if (only.interactableType == InteractableType.goal && pinballManager != null)
                    pinballManager.goalBlock = null;
                only.currentBlock = null;
            }
            blockBehaviour = GetComponent<BlockBehaviour>();
            if (blockBehaviour != null) blockBehaviour.pinballBuilder = FindObjectOfType<PinballBuilder>();
            isLocked = false;
            lockedEntry = false;
            interactablesList.Clear();
            currentBlockState = originalBlockState;
        }
        else
        {
            var top = interactablesList[^1];
            top.currentBlock = null;
            interactablesList.RemoveAt(interactablesList.Count - 1);
            var newTop = interactablesList[^1];
            blockBehaviour = newTop.blockBehaviour;
            if (newTop.piece != null)
            {
                newTop.piece.isLocked = false;
                if (newTop.piece.gameObject.collider != null) newTop.piece.gameObject.collider.enabled = true;
            }
            isLocked = false;
        }
        ShowHint();
    }

    /// <summary>How high above the cell a revealed hint's marker lies over a placed piece: just above the piece's top.</summary>
    public const float HintOverPieceHeight = 0.64f;
    Vector3? _hintOnFloor;

    /// <summary>Whether the cell's revealed hint marker is lifted over a placed piece that covers the cell.</summary>
    public bool HintOverPiece { get; private set; }

    /// <summary>
    /// Puts a revealed hint's marker where the player sees it: on the floor of a free cell, and just above a placed
    /// piece that covers the cell, so that a hint on a cell the player has already filled (with the wrong object, or
    /// facing the wrong way) still shows what belongs there. A fixed board object shows its hint itself (a flipper
    /// or pop bumper turned, locked and blinking), and hides the marker.
    /// </summary>
    public void ShowHint()
    {
        if (!hintRevealed || hint == null) return;
        var top = interactablesList.Count > 0 ? interactablesList[^1] : null;
        HintOverPiece = top?.piece != null;
        hint.SetActive(top == null || HintOverPiece);
        _hintOnFloor ??= hint.localPosition;
        var floor = _hintOnFloor.Value;
        hint.localPosition = HintOverPiece ? new Vector3(floor.X, HintOverPieceHeight, floor.Z) : floor;
    }

    /// <summary>Shows or hides the drag highlight.</summary>
    public void Highlight(bool isOn, bool isKeyboardDrag)
    {
        if (highlight_Dark == null || highlight_Light == null) return;
        if (isKeyboardDrag) keyboardHighlight?.SetActive(isOn);
        else if (lightHighlight) highlight_Light.SetActive(isOn);
        else highlight_Dark.SetActive(isOn);
    }

    /// <summary>Shows or hides the selection frame round the cell's object; the frame is made the first time it is shown.</summary>
    public void ShowSelectionFrame(bool isOn)
    {
        if (selectionFrame == null)
        {
            if (!isOn) return;
            // Tenths of a cell, lying flat just above the top of the cell's object, in the colour of piece frames.
            var space = Runtime.Scene.Create("Selection Frame Space", gameObject, new Vector3(0, 0.62f, 0));
            space.localScale = new Vector3(0.1f, 0.1f, 0.1f);
            selectionFrame = Runtime.Scene.Create("Selection Frame", space);
            selectionFrame.localEulerAngles = new Vector3(90, 0, 0);
            var frame = selectionFrame.AddComponent(new SelectionFrame());
            frame.SetSize(new Vector2(11, 11));
            frame.SetColor(lightHighlight ? Color.white : new Color(0.2f, 0.2f, 0.2f, 1));
        }
        selectionFrame.SetActive(isOn);
    }

    /// <summary>A short light pulse as a ball passes.</summary>
    public IEnumerator PathLight()
    {
        if (currentBlockState == BlockState.empty) yield break;
        yield return Wait.Seconds(0.05f);
        ShowFloor(tex_cabinetBright);
        yield return Wait.Seconds(0.2f);
        ShowFloor(tex_cabinet);
    }

    /// <summary>The lit floor, or the alternate lit floor when <paramref name="isFlipped"/>.</summary>
    public void LightUp(bool isFlipped) => ShowFloor(isFlipped ? tex_cabinetBright_Flipped : tex_cabinetBright);

    /// <summary>The colour of switch id 0..5; any other id is transparent black.</summary>
    public Color SetSwitchIDColor(int id) => id >= 0 && id < s_switchColors.Length ? s_switchColors[id] : new Color(0, 0, 0, 0);

    /// <summary>Six flashes between the two lit floors, ending on the alternate one.</summary>
    public IEnumerator FlashLights()
    {
        if (currentBlockState == BlockState.empty) yield break;
        for (int i = 0; i < 6; i++)
        {
            ShowFloor(tex_cabinetBright);
            yield return Wait.Seconds(0.1f);
            ShowFloor(tex_cabinetBright_Flipped);
            yield return Wait.Seconds(0.3f);
        }
    }

    void ShowFloor(Texture? t)
    {
        if (meshRenderer == null) return;
        meshRenderer.material.SetTexture("_MainTex", t);
    }
}
