using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// Base of every object that stands in a board cell and that a ball can meet. Fixed on the board
/// (<see cref="piece"/> none) or carried by a tray piece until it is dropped.
/// </summary>
public partial class Interactable : Behaviour, ISelectHandler, IDeselectHandler, IMoveHandler, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public UIEventSystem? eventSystem;
    public SceneObject? g_interactable;
    public SceneObject? fillerBlock;
    public Renderer? mr_FillerBlock;
    public Texture? tex_FillerBlock_Off;
    public Texture? tex_FillerBlock_On;
    public Texture? tex_FillerBlock_Flipped;
    public Renderer? meshRenderer;
    public Animator? animator;
    public Template? burst;
    public float burstDelay;
    public SceneObject? burstTransform;
    public bool randomRot;
    public bool directionalRotate;
    public float burstScale;
    public bool useUIColors;
    public bool twoTone;
    public bool isParticleSystem;
    public List<ParticleBurst> particleSystemsList = new();
    public AudioSource? audioSourceSFX;
    public AudioSource? audioSourceMusicNote, audioSourceThird, audioSourceChord;
    public AudioClip? select, hit, press, release, locked;
    public InteractableType interactableType;
    public BlockBehaviour? blockBehaviour;
    public Block? currentBlock;
    public Direction direction;
    public Piece? piece;
    public bool isRotator;
    public bool isClockwise;
    public bool isLocked;
    public bool isLit;
    public bool isHit;
    public bool hintRevealed;
    public bool third, chord;
    public bool isFiller;
    public bool isFillerA, isFillerB;
    public bool anticipatedHit;
    public Texture? GradientMap;
    public SceneObject? invalidImg;
    public bool isPressed;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;

    /// <summary>Finds the level's builder and controller and the shared event system.</summary>
    protected override void Awake()
    {
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        pinballManager = FindObjectOfType<PinballManager>();
        eventSystem = PlayerConfigurationManager.Find(Runtime)?.eventSystem ?? Runtime.EventSystem;
    }

    /// <summary>
    /// Screw heads on an object that is fixed to the board (one that came with the board, not a piece): they tell
    /// it from a piece of the same kind by shape, where the colours of the two may be alike.
    /// </summary>
    public SceneObject? fixedMark;

    /// <summary>Applies type, facing, colours and filler look from the record; records the cell.</summary>
    public virtual void SetUpInteractable(AInteractable aI, World world, Block? b, int colorID)
    {
        interactableType = aI.interactableType;
        direction = aI.direction;
        SetInteractableRotation(direction);
        ColorInteractable(world, b, colorID);
        fixedMark?.SetActive(piece == null);
        if (interactableType == InteractableType.filler)
        {
            isFiller = true;
            CopyFillerTextures(world);
        }
        else if (aI.isFiller)
        {
            if (interactableType != InteractableType.goal)
            {
                fillerBlock?.SetActive(true);
                CopyFillerTextures(world);
            }
            isFiller = true;
        }
        currentBlock = b;
    }

    void CopyFillerTextures(World world)
    {
        // A filler as dark as the abyss it covers wears a border that stands out from it.
        tex_FillerBlock_Off = HoleEdges.FillerLook(world, world.tex_Filler);
        tex_FillerBlock_On = HoleEdges.FillerLook(world, world.tex_Filler_Lit);
        tex_FillerBlock_Flipped = HoleEdges.FillerLook(world, world.tex_Filler_Flipped);
        ShowFiller(tex_FillerBlock_Off);
    }

    /// <summary>Stores the facing and turns the object to it (north 0, east 90, south 180, west 270).</summary>
    public virtual void SetInteractableRotation(Direction dir)
    {
        direction = dir;
        if ((int)dir < 0 || (int)dir > 3) return;
        gameObject.localEulerAngles = new Vector3(0, Directions.Angle(dir), 0);
    }

    public virtual void OnPointerDown(PointerEventData eventData) { }
    public virtual void OnPointerUp(PointerEventData eventData) { }

    public virtual void Press()
    {
        if (isPressed) return;
        isPressed = true;
        animator?.SetTrigger("Down");
        PlayClip(press);
    }

    public virtual void Release()
    {
        if (isLocked || !isPressed) return;
        isPressed = false;
        animator?.SetTrigger("Off");
        PlayClip(release);
    }

    public virtual void OnDrag(PointerEventData eventData) { }

    public virtual void ColorInteractable(World world, Block? currentBlock, int colorID) { }

    public virtual void OnHit(Ball ball)
    {
        if (interactableType == InteractableType.filler) return;
        var world = pinballManager?.GetCurrentWorld();
        if (audioSourceSFX != null && world != null)
        {
            audioSourceSFX.clip = world.sfxSet.GetClip(interactableType, Runtime.Random);
            audioSourceSFX.Play();
        }
        if (burst != null) StartRoutine(BurstEffect());
    }

    public virtual IEnumerator DelayedBump(Direction dir)
    {
        yield return null;
    }

    public virtual IEnumerator BurstEffect()
    {
        yield return Wait.Seconds(burstDelay);
        if (burst == null) yield break;
        var copy = burst.Instantiate(Runtime);
        var here = gameObject.position;
        copy.position = new Vector3(here.X, burstTransform?.position.Y ?? here.Y, here.Z);
        float roll = randomRot ? Runtime.Random.Range(0, 360) : 0;
        float heading = directionalRotate ? Directions.Angle(direction) : 0;
        float tilt = burstTransform?.localEulerAngles.X ?? 0;
        copy.localEulerAngles = new Vector3(tilt, heading, roll);
        if (burstScale != 0) copy.localScale *= burstScale;
        copy.SetParent(gameObject, keepWorld: true);
        var world = pinballManager?.GetCurrentWorld();
        if (useUIColors && world != null)
        {
            int d = Runtime.Random.Range(0, 4);
            if (isParticleSystem)
            {
                particleSystemsList = new List<ParticleBurst>();
                if (copy.particles != null) particleSystemsList.Add(copy.particles);
                foreach (var c in copy.children) if (c.particles != null) particleSystemsList.Add(c.particles);
                int p = -1;
                foreach (var ps in particleSystemsList)
                {
                    int a;
                    do a = Runtime.Random.Range(0, 4); while (a == p);
                    var hitColors = HitColors(world);
                    if (twoTone) ps.colors = new[] { hitColors[a], hitColors[(a + 1) % 4] };
                    ps.startColor = hitColors[a];
                    if (directionalRotate) ps.startRotation = heading * 0.017453292f;
                    p = a;
                }
            }
            else if (copy.renderer != null)
            {
                copy.renderer.material.color = HitColors(world)[d];
            }
        }
        foreach (var ps in particleSystemsList) if (isParticleSystem) ps.Play();
        Scene.Destroy(copy, 3f);
    }

    static Color[] HitColors(World w) => new[] { w.bumperHitColor1, w.bumperHitColor2, w.bumperHitColor3, w.bumperHitColor4 };

    public virtual IEnumerator FlashLights()
    {
        yield return null;
    }

    /// <summary>
    /// The win flash of a board object: six times <paramref name="first"/> then <paramref name="second"/>, a
    /// fifth of a second each, then it settles on <paramref name="settle"/>.
    /// </summary>
    protected IEnumerator FlashSixTimes(System.Action first, System.Action second, System.Action settle)
    {
        float step = ComfortSettings.LightStep(Runtime, 0.2f);
        for (int i = 0; i < 6; i++)
        {
            first();
            yield return Wait.Seconds(step);
            second();
            yield return Wait.Seconds(step);
        }
        settle();
    }

    /// <summary>
    /// The off and on looks of an object that comes in lock colours: a <paramref name="coloured"/> one with a
    /// colour slot takes that slot's pair, falling back to the plain on look; any other takes the plain pair.
    /// </summary>
    protected static (Texture? off, Texture? on) LockColourTextures(bool coloured, int colorID, List<Texture> lockedOff,
        List<Texture> lockedOn, Texture? plainOff, Texture? plainOn)
    {
        if (coloured && colorID >= 0 && colorID < lockedOff.Count)
            return (lockedOff[colorID], colorID < lockedOn.Count ? lockedOn[colorID] : plainOn);
        return (plainOff, plainOn);
    }

    /// <summary>
    /// Which of a four-way object's corner shadows lies under it for a facing: north the lower left, east the
    /// upper left, south the upper right, any other the lower right.
    /// </summary>
    public static SceneObject? CornerShadow(Direction dir, SceneObject? lowerLeft, SceneObject? upperLeft, SceneObject? upperRight,
        SceneObject? lowerRight) => dir switch
    {
        Direction.north => lowerLeft,
        Direction.east => upperLeft,
        Direction.south => upperRight,
        _ => lowerRight,
    };

    /// <summary>A locked object refusing a touch: it shakes, its cell is marked for a moment, and the locked sound plays.</summary>
    protected void RefuseTouch() => RefusalMark.Refuse(Runtime, currentBlock?.gameObject ?? gameObject, animator, audioSourceSFX, locked);

    public virtual void ToggleLights() { }
    public virtual void Undo() { }
    public virtual void OnSwitchChangeState() { }

    /// <summary>Lights a filler base briefly as a ball passes.</summary>
    public IEnumerator PathLight()
    {
        if (!isFiller) yield break;
        yield return Wait.Seconds(0.05f);
        ShowFiller(isFillerA ? tex_FillerBlock_On : tex_FillerBlock_Flipped);
        yield return Wait.Seconds(0.2f);
        ShowFiller(tex_FillerBlock_Off);
    }

    /// <summary>Lights a filler base in one of the two phases of the win flash.</summary>
    public void LightUpFiller(bool isFlipped) => ShowFiller(isFillerA == isFlipped ? tex_FillerBlock_Flipped : tex_FillerBlock_On);

    protected void ShowFiller(Texture? t)
    {
        if (mr_FillerBlock != null) mr_FillerBlock.material.SetTexture("_MainTex", t);
    }

    /// <summary>Plays a clip on the effects source, if both exist.</summary>
    protected void PlayClip(AudioClip? clip)
    {
        if (audioSourceSFX == null || clip == null) return;
        audioSourceSFX.clip = clip;
        audioSourceSFX.Play();
    }

    /// <summary>Shows a texture on a renderer, if it exists.</summary>
    protected static void Show(Renderer? r, Texture? t, string property = "_MainTex")
    {
        if (r != null) r.material.SetTexture(property, t);
    }
}
