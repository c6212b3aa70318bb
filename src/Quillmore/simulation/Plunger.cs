namespace Quillmore.Game;

/// <summary>
/// The plunger south of the start cell. With a pointer the player grabs it, pulls it back and lets go;
/// with a keyboard or gamepad one action pulls it and its release lets go. A full pull powers up the
/// cabinet; letting go at full pull launches the first ball. During or after a run it asks for an undo.
/// Its positions are board depths (z under the start cell): rest -1.25, pushed in -1, pulled out -2.125.
/// </summary>
public class Plunger : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public UIEventSystem? eventSystem;
    /// <summary>Renderer of the plunger's head picture.</summary>
    public Renderer? plungerHead;
    public AudioSource? audioSource, audioSource_Aux;
    /// <summary>Pitch rise of the pull tick per 0.15 units.</summary>
    public float tickPitchMultiplierStrength = 0.03f;
    public AudioClip? plunger_release, plunger_undo, plunger_pull;
    /// <summary>The spring's joints: each is placed along its parent's x axis by the pull.</summary>
    public List<SceneObject> coil_Joints = new();
    public Vector3 offset;
    public bool dragging;
    public float pullLimit = -2.125f;
    public float pushLimit = -1f;
    public float startPos = -1.25f;
    public float prevZ = -1.25f;
    /// <summary>The least pull out of rest that a player can see (board units); any pull this long or longer launches.</summary>
    public const float MinLaunchPull = 0.04f;
    /// <summary>How hard the last launch was, 0 to 1: the share of the full pull the plunger was let go at.</summary>
    public float launchStrength;
    public float jointMin = -0.08f;
    public float jointMax = -0.34f;
    public bool isTweening;
    public bool poweredUp;
    public Plane3 plane = new(Vector3.UnitY, 0);
    public object? selectedObject;
    public PinballBuilder? pinballBuilder;
    public PinballManager? pinballManager;
    public BlinkingManager? blinkingManager;
    public CursorManager? cursorManager;
    public InputAction? touchPositionAction;

    protected override void Awake()
    {
        pinballBuilder = FindObjectOfType<PinballBuilder>();
        pinballManager = FindObjectOfType<PinballManager>();
        blinkingManager = pinballBuilder?.currentBlinkingManager ?? FindObjectOfType<BlinkingManager>();
        cursorManager = PlayerConfigurationManager.Find(Runtime)?.cursorManager;
        if (pinballManager != null) pinballManager.plunger = this;
        if (cursorManager != null) touchPositionAction = Runtime.Input["TouchPosition"];
    }

    BoardState State => pinballManager?.boardState ?? BoardState.setup;
    BlinkingManager? Bulbs => pinballBuilder?.currentBlinkingManager ?? blinkingManager;
    World? CurrentWorld => pinballManager?.worlds.Length > 0 ? pinballManager.GetCurrentWorld() : pinballBuilder?.world;

    /// <summary>The plunger's board depth.</summary>
    public float z => gameObject.localPosition.Z;

    void SetZ(float value)
    {
        var p = gameObject.localPosition;
        gameObject.localPosition = new Vector3(p.X, 0, value);
    }

    /// <summary>Every frame: a held plunger follows the pointer, and the spring follows the pull.</summary>
    protected internal override void Update()
    {
        // A pull too short for the event system to call it a drag still moves the plunger: the player sees
        // every pull they make, and letting go of one launches.
        if (dragging && HeldPointer(out var screen) && screen != _pressedAt) PullTo(screen, null);
        float t = (z - pushLimit) / (pullLimit - pushLimit);
        float x = jointMin + t * (jointMax - jointMin);
        for (int i = 0; i < coil_Joints.Count; i++) coil_Joints[i].localPosition = new Vector3(x, 0, 0);
    }

    // ---- the pointer ----

    /// <summary>The point of the board plane under the pointer, in the plunger's parent space.</summary>
    bool PointerOnPlane(PointerEventData e, out Vector3 local)
    {
        Vector2 screen = touchPositionAction != null ? touchPositionAction.ReadVector2() : e.position;
        if (touchPositionAction != null && screen == Vector2.Zero) screen = e.position;
        return PointerOnPlane(screen, out local);
    }

    bool PointerOnPlane(Vector2 screen, out Vector3 local)
    {
        local = default;
        var cam = Runtime.MainCamera;
        if (cam == null) return false;
        var ray = cam.ScreenPointToRay(screen);
        if (!plane.Raycast(ray, out float enter)) return false;
        var hit = ray.GetPoint(enter);
        var parent = gameObject.parent;
        if (parent != null && Matrix4x4.Invert(parent.WorldMatrix, out var inv)) hit = Vector3.Transform(hit, inv);
        local = hit;
        return true;
    }

    /// <summary>Where the pointer that took hold of the plunger was pressed, on the screen.</summary>
    Vector2 _pressedAt;

    public void OnPointerDown(PointerEventData eventData)
    {
        _pressedAt = eventData.position;
        if (PointerOnPlane(eventData, out var hit)) offset = hit - gameObject.localPosition;
        if (cursorManager != null) cursorManager.Grab();
        dragging = true;
        if (isTweening)
        {
            Runtime.Tweens.Cancel(gameObject);
            isTweening = false;
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        // A grab stops any tween still moving the plunger.
        if (isTweening)
        {
            Runtime.Tweens.Cancel(gameObject);
            isTweening = false;
        }
        // No pull while an undo or the win runs; during or after a run the pull asks for an undo.
        var state = State;
        if (state is BoardState.undo or BoardState.win) return;
        if (state != BoardState.play)
        {
            PlungerUndo();
            return;
        }
        PullTo(default, eventData);
    }

    /// <summary>The pointer still held down over the game, and where it is on the screen.</summary>
    bool HeldPointer(out Vector2 screen)
    {
        var input = Runtime.Input;
        var es = eventSystem ?? Runtime.EventSystem;
        if (es.useVirtualMouse && input.VirtualMouse != null)
        {
            screen = input.VirtualMouse.mousePosition;
            return input.VirtualMouse.Mouse(MouseButton.Left);
        }
        var touch = touchPositionAction?.ReadVector2() ?? Vector2.Zero;
        screen = touch != Vector2.Zero ? touch : input.Devices.mousePosition;
        return input.Devices.Mouse(MouseButton.Left);
    }

    /// <summary>Moves the held plunger to the pointer (the drag's event, else the screen point given).</summary>
    void PullTo(Vector2 screen, PointerEventData? eventData)
    {
        if (State != BoardState.play) return;
        // Follow the pointer along the sleeve; at the pull limit the cabinet powers up, short of it the lights and belts idle.
        Vector3 hit;
        if (!dragging || !(eventData != null ? PointerOnPlane(eventData, out hit) : PointerOnPlane(screen, out hit))) return;
        float d = hit.Z - offset.Z;
        float newZ;
        if (d < pullLimit)
        {
            newZ = pullLimit;
            if (!poweredUp) PowerUp();
        }
        else if (d > pushLimit)
        {
            newZ = pushLimit;
            if (!poweredUp)
            {
                Bulbs?.ResetTimer();
                ResetZippers();
            }
        }
        else
        {
            newZ = d;
            if (!poweredUp)
            {
                Bulbs?.ResetTimer();
                ResetZippers();
            }
        }
        // The tick sound of the travel.
        PullTick(newZ);
        // Move the plunger to the new depth.
        SetZ(newZ);
    }

    /// <summary>A click every 0.15 units of travel, its pitch rising towards full pull.</summary>
    void PullTick(float newZ)
    {
        if (MathF.Abs(prevZ - newZ) < 0.15f) return;
        prevZ = newZ;
        var world = CurrentWorld;
        if (audioSource == null || world == null) return;
        audioSource.clip = world.sfxSet.GetClip(InteractableType.Plunger, Runtime.Random);
        audioSource.pitch = 1f + tickPitchMultiplierStrength * MathF.Abs(pushLimit - newZ) / 0.15f;
        audioSource.Play();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        // Released at the limit it launches at full strength; any pull short of it that can be seen launches weakly
        // (the ball's run is the same, the spring and its sound are softer). A plunger barely moved springs back
        // and powers the cabinet down.
        if (z <= pullLimit + 0.1f) ReleasePlunger();
        else if (State == BoardState.play && startPos - z >= MinLaunchPull) ReleasePlunger(PullShare());
        else
        {
            if (State == BoardState.play) ResetPlunger();
            if (poweredUp)
            {
                var bulbs = Bulbs;
                bulbs?.StopAll();
                ResetZippers();
                bulbs?.Play(bulbs.PowerDown());
            }
        }
        // A release after a run asks for the undo.
        if (State == BoardState.ballComplete) PlungerUndo();
        // The hand cursor opens again.
        if (cursorManager != null)
        {
            cursorManager.grabbing = false;
            cursorManager.Open();
        }
        dragging = false;
        poweredUp = false;
    }

    // ---- keyboard and gamepad ----

    /// <summary>The pull of the "PullPlunger" action: to the limit in half a second, powering up.</summary>
    public virtual void PullPlunger()
    {
        // A key pull stops any tween still moving the plunger.
        if (isTweening)
        {
            Runtime.Tweens.Cancel(gameObject);
            isTweening = false;
        }
        var pm = pinballManager;
        // While a piece is carried by keys or gamepad, the pull drops it instead.
        if (State == BoardState.dragging && pm?.currentDraggingPiece != null)
        {
            string scheme = Runtime.Input.currentControlScheme;
            if (scheme == "Gamepad" || (scheme == "Keyboard&Mouse" && (cursorManager?.useKeyboard ?? false)))
            {
                pm.currentDraggingPiece.KeyboardDrag();
                if (pm.currentDraggingPiece == null) PowerUp();
            }
            return;
        }
        // Pulls only in play.
        if (State is not (BoardState.play or BoardState.dragging)) return;
        // Draw back to the limit in half a second, at full power.
        Travel(pullLimit, 0.5f).OnComplete(DoneReset);
        PowerUp();
    }

    /// <summary>The share of the full pull the plunger stands at, 0 at rest to 1 at the limit.</summary>
    public float PullShare() => Math.Clamp((startPos - z) / (startPos - pullLimit), 0f, 1f);

    /// <summary>Lets go after a pull of <paramref name="strength"/> (a share of the full pull): a weak launch sounds softer and lower.</summary>
    public void ReleasePlunger(float strength)
    {
        launchStrength = Math.Clamp(strength, 0f, 1f);
        ReleaseAt(launchStrength);
    }

    /// <summary>Lets go: launches in play, asks for an undo during or after a run.</summary>
    public virtual void ReleasePlunger() => ReleasePlunger(1f);

    void ReleaseAt(float strength)
    {
        // A pull ends with the release, also for the keys (the pointer clears this on its release too):
        // left set, the next pointer pull would never power the cabinet up again.
        poweredUp = false;
        switch (State)
        {
            case BoardState.play:
                Play(audioSource, plunger_release, 0.45f + 0.55f * strength, 0.8f + 0.2f * strength);
                StartRoutine(LaunchRoutine());
                break;
            case BoardState.pause:
            case BoardState.ballComplete:
                PlungerUndo();
                break;
        }
    }

    IEnumerator LaunchRoutine()
    {
        // Spring forward to the front limit (a key let go before its pull reached the limit stops the pull here).
        Travel(pushLimit, 0.1f).SetEase(Ease.spring);
        // The bulbs stop their chase and go dark.
        var bulbs = Bulbs;
        bulbs?.StopAll();
        bulbs?.ResetBulbs();
        // The last run's balls are forgotten.
        pinballManager?.currentBallList.Clear();
        // A short pause before the ball appears.
        yield return Wait.Seconds(0.04f);
        // The ball starts its run.
        pinballManager?.LaunchBall();
    }

    /// <summary>Full power: the pull sound, the cabinet's power-up, the lights' chase and the belts at speed.</summary>
    public void PowerUp()
    {
        // The pull sound and the cabinet's power-up sound.
        Play(audioSource, plunger_pull);
        var world = CurrentWorld;
        if (world != null) Play(audioSource_Aux, world.sfxSet.GetClip(InteractableType.PowerUpCabinet, Runtime.Random));
        // Nothing stays selected while the plunger is held.
        var events = eventSystem ?? Runtime.EventSystem;
        selectedObject = events.currentSelectedGameObject;
        events.SetSelectedGameObject(null);
        // The bulbs chase in power-up.
        var bulbs = Bulbs;
        if (bulbs != null)
        {
            bulbs.StopAll();
            bulbs.Play(bulbs.PowerUp());
        }
        // Every belt runs fast; the first zipper plays the power-up hum.
        bool first = true;
        if (pinballBuilder != null)
            foreach (var o in pinballBuilder.interactableList)
                if (o.GetComponent<ZipperInteractable>() is { } zipper)
                {
                    zipper.SetBeltSpeedFast();
                    if (first && world != null && zipper.audioSourceSFX != null)
                    {
                        zipper.audioSourceSFX.clip = world.sfxSet.GetClip(InteractableType.PowerUpZipper, Runtime.Random);
                        zipper.audioSourceSFX.Play();
                    }
                    first = false;
                }
        // Powered up until the release.
        poweredUp = true;
    }

    /// <summary>Every zipper's belt back to slow.</summary>
    public void ResetZippers()
    {
        if (pinballBuilder == null) return;
        foreach (var o in pinballBuilder.interactableList)
            o.GetComponent<ZipperInteractable>()?.SetBeltSpeedSlow();
    }

    /// <summary>Back to rest in half a second, with the undo sound.</summary>
    public virtual void ResetPlunger()
    {
        Play(audioSource_Aux, plunger_undo);
        isTweening = true;
        Travel(startPos, 0.5f).OnComplete(DoneReset);
    }

    /// <summary>
    /// Moves the plunger along its sleeve to <paramref name="to"/>, stopping any move of it still running: two moves
    /// at once would each set the depth every frame, and the longer one would win (a key tapped for less than the
    /// half second of its pull launched, then the pull went on and left the plunger drawn back for the whole run).
    /// </summary>
    Tween Travel(float to, float seconds)
    {
        Runtime.Tweens.Cancel(gameObject);
        return Runtime.Tweens.MoveLocalZ(gameObject, to, seconds);
    }

    /// <summary>The undo sound, then the undo request.</summary>
    public void PlungerUndo()
    {
        Play(audioSource_Aux, plunger_undo);
        pinballManager?.Undo();
    }

    /// <summary>Completion of the plunger's tweens.</summary>
    public void DoneReset() => isTweening = false;

    static void Play(AudioSource? source, AudioClip? clip, float volume = 1f, float pitch = 1f)
    {
        if (source == null || clip == null) return;
        source.clip = clip;
        source.pitch = pitch;
        float was = source.volume;
        source.volume = was * volume;
        source.Play();
        source.volume = was;
    }
}

/// <summary>Reaches the plunger inside the plunger template.</summary>
public class PlungerObservable : Behaviour
{
    public Plunger? plunger;
}
