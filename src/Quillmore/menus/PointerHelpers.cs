namespace Quillmore.Game;

/// <summary>
/// A press-and-hold button: while the pointer holds it, <see cref="whilePointerPressed"/> runs at once and
/// then every frame; letting go, or leaving the button, ends the press.
/// </summary>
public class PointerDownUpHandler : Behaviour
{
    public UIButton? _button;
    public event System.Action? onPointerDown, onPointerUp, whilePointerPressed;
    Routine? _repeat;

    protected override void Start()
    {
        if (_button == null) return;
        _button.pointerDown += _ => PointerDown();
        _button.pointerUp += _ => PointerUp();
        _button.pointerExited += _ => PointerUp();
    }

    public void PointerDown()
    {
        if (_button is { interactable: false }) return;
        StopRoutine(_repeat);
        _repeat = StartRoutine(Repeat());
        onPointerDown?.Invoke();
    }

    public void PointerUp()
    {
        StopRoutine(_repeat);
        _repeat = null;
        onPointerUp?.Invoke();
    }

    IEnumerator Repeat()
    {
        while (true)
        {
            whilePointerPressed?.Invoke();
            yield return null;
        }
    }
}

/// <summary>
/// Hover and selection looks for an element: its highlight shows while the pointer is over it or it is
/// selected (not on phones), the pointer shows the pointing hand over it (the grabbing hand while
/// pressed when it can be grabbed), and a drag on it moves its slider.
/// </summary>
public class PointerEnterExitHandler : Behaviour
{
    public UIElement? target;
    public bool isHighlight = true;
    public bool isGrabbable;
    public UIElement? highlight;
    public CursorManager? cursorManager;
    public UISlider? slider;
    public bool isMobile;

    protected override void Start()
    {
        var config = PlayerConfigurationManager.Find(Runtime);
        cursorManager ??= config?.cursorManager;
        isMobile = config?.isMobileBuild ?? false;
        if (target == null) return;
        target.pointerEntered += _ => PointerEnter();
        target.pointerExited += _ => PointerExit();
        target.pointerDown += _ => { if (isGrabbable) cursorManager?.Grab(); };
        target.pointerUp += _ => { if (cursorManager != null) { cursorManager.grabbing = false; cursorManager.Open(); } };
        target.dragged += e => slider?.OnDrag(e);
        target.selected += () => { if (isHighlight && !isMobile) highlight?.SetActive(true); };
        target.deselected += () => { if (isHighlight) highlight?.SetActive(false); };
    }

    public void PointerEnter()
    {
        if (cursorManager is { grabbing: false }) cursorManager.Point();
        if (isHighlight && !isMobile) highlight?.SetActive(true);
    }

    public void PointerExit()
    {
        if (cursorManager is { grabbing: false }) cursorManager.Open();
        if (isHighlight) highlight?.SetActive(false);
    }
}

/// <summary>A decoration that spins steadily, or swings back and forth, about its enabled axes.</summary>
public class RotationCycle : Behaviour
{
    /// <summary>Seconds per turn (or per swing).</summary>
    public float speed = 8f;
    /// <summary>How far a swing goes, in turns.</summary>
    public float pulseAmount = 0.05f;
    public bool x, y, z = true;
    public bool reverse;
    public bool pulse;
    public int xSwitch, ySwitch, zSwitch;
    public float StartRotX, StartRotY, StartRotZ;
    public int reverseValue = 1;
    /// <summary>An interface image to turn instead of the object (its rotation is about the view axis).</summary>
    public UIImage? image;
    float _time;

    protected override void Start()
    {
        xSwitch = x ? 1 : 0;
        ySwitch = y ? 1 : 0;
        zSwitch = z ? 1 : 0;
        reverseValue = reverse ? -1 : 1;
        var e = gameObject.localEulerAngles;
        (StartRotX, StartRotY, StartRotZ) = (e.X, e.Y, e.Z);
    }

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        float degrees;
        if (!pulse) degrees = reverseValue * 360f * (_time % speed) / speed;
        else
        {
            // Ease-in-out there and back: the swing's share of the way at this moment.
            float t = _time % (2 * speed) / speed;
            float k = t <= 1 ? t : 2 - t;
            degrees = pulseAmount * 360f * Easing.Evaluate(Ease.easeInOutQuad, k);
        }
        if (image != null) { image.rotation = (pulse ? StartRotZ : 0) + degrees * zSwitch; return; }
        gameObject.localEulerAngles = new Vector3(StartRotX + degrees * xSwitch, StartRotY + degrees * ySwitch, StartRotZ + degrees * zSwitch);
    }
}
