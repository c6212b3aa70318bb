using System.Numerics;

namespace Quillmore.Platform;

public class BaseEventData
{
    public bool used { get; private set; }
    public void Use() => used = true;
}

public sealed class PointerEventData : BaseEventData
{
    public Vector2 position { get; internal set; }
    public Vector2 pressPosition { get; internal set; }
    public Vector2 delta { get; internal set; }
    public MouseButton button { get; internal set; }
    public bool dragging { get; internal set; }
    public SceneObject? pointerPress { get; internal set; }
    public RaycastHit? pointerCurrentRaycast { get; internal set; }
    public float clickTime { get; internal set; }
}

public sealed class AxisEventData : BaseEventData
{
    public Vector2 moveVector { get; internal set; }
    public Direction2 moveDir { get; internal set; }
}

public enum Direction2 { Left, Up, Right, Down, None }

// Handlers a behaviour implements to receive pointer and selection events on its object (or a parent's).
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface ISelectHandler { void OnSelect(BaseEventData e); }
public interface IDeselectHandler { void OnDeselect(BaseEventData e); }
public interface IMoveHandler { void OnMove(AxisEventData e); }
public interface ISubmitHandler { void OnSubmit(BaseEventData e); }
/// <summary>
/// Marks a behaviour whose pointer down and up handlers also want the secondary (right) button, with
/// <see cref="PointerEventData.button"/> telling which. Other handlers only ever see the primary button.
/// </summary>
public interface ISecondaryButtonReceiver { }

/// <summary>
/// Delivers the pointer to interface elements first, then to 3D colliders seen through the camera,
/// and holds the selected object for keyboard and gamepad navigation.
/// </summary>
public sealed class UIEventSystem
{
    readonly GameRuntime _runtime;
    readonly PointerEventData _pointer = new();
    bool _wasDown;
    object? _pressTarget;     // UIElement or SceneObject that got the press
    UIElement? _refusedPress; // a part that is not usable, pressed: told when the press ends on it as a click would
    object? _hoverTarget;
    object? _dragTarget;
    bool _dragStarted;
    int _idleFrames;
    readonly PointerEventData _secondary = new();
    bool _wasSecondaryDown;
    SceneObject? _secondaryPressTarget;
    readonly List<UICanvas> _canvases = new();

    internal UIEventSystem(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Distance in pixels the pointer must move before a drag begins.</summary>
    public float pixelDragThreshold { get; set; } = 10f;
    /// <summary>Layers the pointer's 3D ray may hit.</summary>
    public int eventMask { get; set; } = LayerMask.Everything;
    public bool sendNavigationEvents { get; set; } = true;
    /// <summary>The pointer is taken from this device when set (the gamepad's virtual mouse).</summary>
    public bool useVirtualMouse { get; set; }
    public object? currentSelectedGameObject { get; private set; }
    public UIElement? hoveredElement => _hoverTarget as UIElement;
    public object? hoveredTarget => _hoverTarget;
    /// <summary>True when the pointer is over an interface element that takes pointer events.</summary>
    public bool IsPointerOverGameObject() => _hoverTarget is UIElement;

    /// <summary>Every click of an interface button, before the button's own handlers run.</summary>
    public event Action<UIButton>? Clicked;
    /// <summary>Every interface element that becomes the selection (the keys', the gamepad's and the pointer's).</summary>
    public event Action<UIElement>? Selected;

    internal void RaiseClicked(UIButton b) => Clicked?.Invoke(b);

    public void SetSelectedGameObject(object? target)
    {
        if (ReferenceEquals(target, currentSelectedGameObject)) return;
        var old = currentSelectedGameObject;
        currentSelectedGameObject = target;
        if (old is UIElement ue) { ue.OnDeselect(); ue.RaiseDeselected(); }
        else if (old is SceneObject so) foreach (var h in Handlers<IDeselectHandler>(so)) h.OnDeselect(new BaseEventData());
        if (target is UIElement ne) { ne.OnSelect(); ne.RaiseSelected(); Selected?.Invoke(ne); }
        else if (target is SceneObject no) foreach (var h in Handlers<ISelectHandler>(no)) h.OnSelect(new BaseEventData());
    }

    /// <summary>Sends a move (arrow / stick) to the selected object; interface elements follow their navigation links.</summary>
    public void Move(Direction2 dir)
    {
        var sel = currentSelectedGameObject;
        if (sel is UISlider slider && slider.effectiveInteractable && dir is Direction2.Left or Direction2.Right)
        {
            // A selected slider takes left and right as steps along its track.
            slider.value += (dir == Direction2.Right ? 1 : -1) * slider.keyboardStep * (slider.maxValue - slider.minValue);
            return;
        }
        if (sel is UIElement ue)
        {
            var next = dir switch { Direction2.Up => ue.navUp, Direction2.Down => ue.navDown, Direction2.Left => ue.navLeft, Direction2.Right => ue.navRight, _ => null };
            if (next != null && next.activeInHierarchy) SetSelectedGameObject(next);
        }
        else if (sel is SceneObject so)
        {
            var e = new AxisEventData { moveDir = dir };
            foreach (var h in Handlers<IMoveHandler>(so)) h.OnMove(e);
        }
    }

    /// <summary>Seconds a held direction waits before it repeats, then seconds between repeats.</summary>
    public float moveRepeatDelay { get; set; } = 0.5f;
    public float moveRepeatRate { get; set; } = 0.1f;
    readonly bool[] _moveHeld = new bool[4];
    Direction2 _heldMove = Direction2.None;
    float _moveTimer;

    /// <summary>
    /// The four move directions from the arrow keys and the gamepad's direction pad: a press moves the selection
    /// once, a held direction repeats after <see cref="moveRepeatDelay"/>. A direction newly pressed while
    /// another is held takes over.
    /// </summary>
    internal void ProcessNavigation(float deltaTime)
    {
        var d = _runtime.Input.Devices;
        Direction2 pressed = Direction2.None;
        for (int i = 0; i < 4; i++)
        {
            var dir = (Direction2)i;
            bool held = sendNavigationEvents && Held(d, dir);
            if (held && !_moveHeld[i] && pressed == Direction2.None) pressed = dir;
            _moveHeld[i] = held;
        }
        if (pressed != Direction2.None)
        {
            _heldMove = pressed;
            _moveTimer = moveRepeatDelay;
            Move(pressed);
            return;
        }
        if (_heldMove == Direction2.None) return;
        if (!_moveHeld[(int)_heldMove])
        {
            _heldMove = Direction2.None;
            return;
        }
        _moveTimer -= deltaTime;
        if (_moveTimer > 0) return;
        _moveTimer += moveRepeatRate;
        Move(_heldMove);
    }

    static bool Held(InputDevices d, Direction2 dir)
    {
        var (key, pad) = dir switch
        {
            Direction2.Left => (Key.Left, GamepadButton.DpadLeft),
            Direction2.Up => (Key.Up, GamepadButton.DpadUp),
            Direction2.Right => (Key.Right, GamepadButton.DpadRight),
            _ => (Key.Down, GamepadButton.DpadDown),
        };
        return d.Key(key) || d.gamepadConnected && d.Pad(pad);
    }

    public void Submit()
    {
        var sel = currentSelectedGameObject;
        if (sel is UIElement ue) ue.OnSubmit();
        else if (sel is SceneObject so) foreach (var h in Handlers<ISubmitHandler>(so)) h.OnSubmit(new BaseEventData());
    }

    static List<T> Handlers<T>(SceneObject o) where T : class
    {
        // The first object up the parent chain that has a handler receives the event.
        for (var x = o; x != null; x = x.parent)
        {
            List<T>? list = null;
            foreach (var b in x.behaviours)
                if (b is T t && b.isActiveAndEnabled) (list ??= new()).Add(t);
            if (list != null) return list;
        }
        return new List<T>();
    }

    static SceneObject? HandlerObject<T>(SceneObject o) where T : class
    {
        for (var x = o; x != null; x = x.parent)
            foreach (var b in x.behaviours)
                if (b is T && b.isActiveAndEnabled) return x;
        return null;
    }

    /// <summary>What the pointer is over: the top-most interface element, else the nearest collider.</summary>
    public object? RaycastPointer(Vector2 screen, out RaycastHit? hit)
    {
        hit = null;
        var canvases = _canvases;
        _runtime.Scene.FindObjectsOfType(canvases);
        canvases.Sort(static (a, b) => b.sortingOrder.CompareTo(a.sortingOrder));
        foreach (var c in canvases)
        {
            c.SyncRoot();
            var e = c.HitTest(screen);
            if (e != null) return e;
        }
        var cam = _runtime.MainCamera;
        if (cam == null) return null;
        var ray = cam.ScreenPointToRay(screen);
        if (_runtime.Physics.PointerRaycast(ray, out var h, cam.farClipPlane, eventMask)) { hit = h; return h.gameObject; }
        return null;
    }

    /// <summary>
    /// Whether Enter or the gamepad's south button submits the selected interface element (the level
    /// select's buttons answer the event system's own submit). Every screen load turns it off.
    /// </summary>
    public bool submitFromDevices { get; set; }
    bool _submitHeld;

    void ProcessSubmit()
    {
        var d = _runtime.Input.Devices;
        bool submit = d.Key(Key.Enter) || d.gamepadConnected && d.Pad(GamepadButton.South);
        if (submit && !_submitHeld) Submit();
        _submitHeld = submit;
    }

    internal void Process()
    {
        if (submitFromDevices && sendNavigationEvents) ProcessSubmit();
        var dev = useVirtualMouse && _runtime.Input.VirtualMouse != null ? _runtime.Input.VirtualMouse : _runtime.Input.Devices;
        Vector2 pos = dev.mousePosition;
        bool down = dev.Mouse(MouseButton.Left);
        bool secondaryDown = dev.Mouse(MouseButton.Right);
        // A pointer that neither moved nor changed its button needs no new ray, except now and then so
        // that objects moving under a resting pointer still get their enter and exit.
        if (pos == _pointer.position && down == _wasDown && secondaryDown == _wasSecondaryDown && ++_idleFrames < 10) return;
        _idleFrames = 0;
        _pointer.delta = pos - _pointer.position;
        _pointer.position = pos;

        var target = RaycastPointer(pos, out var hit);
        _pointer.pointerCurrentRaycast = hit;

        // Enter / exit.
        if (!ReferenceEquals(target, _hoverTarget))
        {
            SendExit(_hoverTarget);
            _hoverTarget = target;
            SendEnter(target);
        }

        if (down && !_wasDown)
        {
            _pointer.pressPosition = pos;
            _pointer.button = MouseButton.Left;
            _pointer.dragging = false;
            _dragStarted = false;
            _pressTarget = null;
            _dragTarget = null;
            _refusedPress = null;
            if (target is UIElement ue)
            {
                // A part that is not usable passes the press to the view it lies in, so a drag that starts
                // on a locked button still scrolls the map.
                var handler = ue.effectiveInteractable ? ue : DragAncestor(ue);
                _refusedPress = ue.effectiveInteractable ? null : ButtonOf(ue);
                if (handler != null) { handler.OnPointerDown(_pointer); handler.RaisePointerDown(_pointer); _pressTarget = handler; _dragTarget = handler; }
                if (ue is UIButton or UISlider) SetSelectedGameObject(null);
            }
            else if (target is SceneObject so)
            {
                var pressObj = HandlerObject<IPointerDownHandler>(so) ?? HandlerObject<IPointerClickHandler>(so);
                foreach (var h in Handlers<IPointerDownHandler>(so)) h.OnPointerDown(_pointer);
                _pressTarget = pressObj ?? so;
                _pointer.pointerPress = pressObj;
                _dragTarget = HandlerObject<IDragHandler>(so) ?? HandlerObject<IBeginDragHandler>(so);
            }
        }
        else if (down && _wasDown)
        {
            if (_dragTarget != null && !_dragStarted && Vector2.Distance(pos, _pointer.pressPosition) >= pixelDragThreshold)
            {
                _dragStarted = true;
                _pointer.dragging = true;
                if (_dragTarget is SceneObject dso) foreach (var h in Handlers<IBeginDragHandler>(dso)) h.OnBeginDrag(_pointer);
                else if (_dragTarget is UIElement bue) bue.OnBeginDrag(_pointer);
            }
            if (_dragStarted && _pointer.delta != Vector2.Zero)
            {
                if (_dragTarget is SceneObject dso) foreach (var h in Handlers<IDragHandler>(dso)) h.OnDrag(_pointer);
                else if (_dragTarget is UIElement due) { due.OnDrag(_pointer); due.RaiseDragged(_pointer); }
            }
        }
        else if (!down && _wasDown)
        {
            // A click on a part that cannot be used now (a locked level): it may say so.
            if (_refusedPress != null && !_dragStarted && target is UIElement released && ReferenceEquals(ButtonOf(released), _refusedPress))
                _refusedPress.OnRefusedClick(_pointer);
            _refusedPress = null;
            if (_pressTarget is UIElement pue)
            {
                pue.OnPointerUp(_pointer);
                pue.RaisePointerUp(_pointer);
                if (ReferenceEquals(target, pue) && !_dragStarted) pue.OnPointerClick(_pointer);
            }
            else if (_pressTarget is SceneObject pso)
            {
                foreach (var h in Handlers<IPointerUpHandler>(pso)) h.OnPointerUp(_pointer);
                var releasedOn = target is SceneObject tso ? HandlerObject<IPointerClickHandler>(tso) : null;
                if (!_dragStarted && releasedOn != null && ReferenceEquals(releasedOn, pso))
                    foreach (var h in Handlers<IPointerClickHandler>(pso)) h.OnPointerClick(_pointer);
            }
            if (_dragStarted && _dragTarget is SceneObject eso) foreach (var h in Handlers<IEndDragHandler>(eso)) h.OnEndDrag(_pointer);
            else if (_dragStarted && _dragTarget is UIElement eue) eue.OnEndDrag(_pointer);
            _pointer.dragging = false;
            _dragStarted = false;
            _pressTarget = null;
            _dragTarget = null;
            _pointer.pointerPress = null;
        }
        _wasDown = down;
        ProcessSecondary(target, pos, secondaryDown);
    }

    /// <summary>The button a part belongs to (itself, or the nearest button round it); null when none.</summary>
    static UIButton? ButtonOf(UIElement e)
    {
        for (var p = e; p != null; p = p.parent) if (p is UIButton b) return b;
        return null;
    }

    static UIElement? DragAncestor(UIElement e)
    {
        for (var x = e.parent; x != null; x = x.parent)
            if (x.acceptsDrag && x.effectiveInteractable) return x;
        return null;
    }

    /// <summary>The secondary button: press and release go to 3D objects whose handlers ask for it.</summary>
    void ProcessSecondary(object? target, Vector2 pos, bool down)
    {
        _secondary.position = pos;
        _secondary.button = MouseButton.Right;
        if (down && !_wasSecondaryDown)
        {
            _secondary.pressPosition = pos;
            _secondaryPressTarget = null;
            // While an object is dragged with the primary button, the secondary button is for that object.
            var under = _dragStarted && _dragTarget is SceneObject dragged && !dragged.IsDestroyed ? dragged : target as SceneObject;
            if (under != null && HandlerObject<IPointerDownHandler>(under) is { } pressObj && Receives(pressObj))
            {
                _secondaryPressTarget = pressObj;
                foreach (var h in Handlers<IPointerDownHandler>(pressObj)) h.OnPointerDown(_secondary);
            }
        }
        else if (!down && _wasSecondaryDown)
        {
            var pso = _secondaryPressTarget;
            _secondaryPressTarget = null;
            if (pso != null && !pso.IsDestroyed && Receives(pso))
                foreach (var h in Handlers<IPointerUpHandler>(pso)) h.OnPointerUp(_secondary);
        }
        _wasSecondaryDown = down;
    }

    static bool Receives(SceneObject o)
    {
        foreach (var b in o.behaviours) if (b is ISecondaryButtonReceiver && b.isActiveAndEnabled) return true;
        return false;
    }

    void SendEnter(object? t)
    {
        if (t is UIElement ue) { ue.OnPointerEnter(_pointer); ue.RaisePointerEntered(_pointer); }
        else if (t is SceneObject so) foreach (var h in Handlers<IPointerEnterHandler>(so)) h.OnPointerEnter(_pointer);
    }

    void SendExit(object? t)
    {
        if (t is UIElement ue) { ue.OnPointerExit(_pointer); ue.RaisePointerExited(_pointer); }
        else if (t is SceneObject so && !so.IsDestroyed) foreach (var h in Handlers<IPointerExitHandler>(so)) h.OnPointerExit(_pointer);
    }

    /// <summary>Forgets pointer state (screen loads).</summary>
    internal void Reset()
    {
        _pressTarget = _hoverTarget = _dragTarget = null;
        _secondaryPressTarget = null;
        _dragStarted = false;
        _idleFrames = 0;
        currentSelectedGameObject = null;
        submitFromDevices = false;
        // A key still held from the last screen does not count as a new press.
        _submitHeld = true;
    }
}
