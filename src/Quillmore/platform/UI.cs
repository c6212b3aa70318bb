using System.Numerics;

namespace Quillmore.Platform;

public enum TextAlign { Left, Center, Right }
public enum ImageShape { Rect, RoundedRect, Circle, Icon }

/// <summary>
/// An element of a canvas. Layout follows anchors: the element's rectangle is placed relative to its
/// parent's rectangle by <see cref="anchorMin"/>/<see cref="anchorMax"/> (0..1, y down), <see cref="pivot"/>,
/// <see cref="anchoredPosition"/> and <see cref="sizeDelta"/>, in canvas units (the canvas's reference resolution).
/// </summary>
public class UIElement
{
    readonly List<UIElement> _children = new();

    public UIElement(string name) => this.name = name;

    public string name { get; set; }
    public UIElement? parent { get; private set; }
    public UICanvas? canvas { get; internal set; }
    public IReadOnlyList<UIElement> children => _children;
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);
    public Vector2 localScale { get; set; } = Vector2.One;
    public bool activeSelf { get; private set; } = true;
    /// <summary>Group opacity (multiplies into children).</summary>
    public float alpha { get; set; } = 1f;
    /// <summary>Whether this element and its children receive pointer events.</summary>
    public bool blocksRaycasts { get; set; } = true;
    /// <summary>Whether the element itself is a pointer target.</summary>
    public bool raycastTarget { get; set; }
    public bool interactable { get; set; } = true;
    /// <summary>Explicit navigation neighbours for keyboard and gamepad.</summary>
    public UIElement? navUp, navDown, navLeft, navRight;
    public object? userData { get; set; }
    /// <summary>The element's stable id for headless inspection and scripted presses ("settings:music", "confirm:yes"); docs/ lists them.</summary>
    public string? id { get; set; }
    /// <summary>Children are drawn and hit only inside this element's rectangle (scroll views, the level map).</summary>
    public bool clipChildren { get; set; }

    /// <summary>What the element is for tools that list the interface: button, text, image, slider, toggle or panel.</summary>
    public virtual string kind => "panel";
    /// <summary>The value tools report for sliders and toggles.</summary>
    public virtual object? inspectValue => null;
    /// <summary>A further state tools report (a level button's locked, unlocked or completed).</summary>
    public virtual string? inspectState => null;
    /// <summary>The text tools report.</summary>
    public virtual string? inspectText => null;

    public void SetActive(bool v) => activeSelf = v;
    public bool activeInHierarchy => activeSelf && (parent == null || parent.activeInHierarchy);
    /// <summary>The product of this element's and its ancestors' scales.</summary>
    public Vector2 lossyScale => localScale * (parent?.lossyScale ?? Vector2.One);
    public float effectiveAlpha => alpha * (parent?.effectiveAlpha ?? 1f);
    public bool effectiveBlocks => blocksRaycasts && (parent?.effectiveBlocks ?? true);
    public bool effectiveInteractable => interactable && (parent?.effectiveInteractable ?? true);

    public T Add<T>(T child) where T : UIElement
    {
        child.parent?._children.Remove(child);
        child.parent = this;
        child.SetCanvas(canvas);
        _children.Add(child);
        return child;
    }

    public void Remove(UIElement child)
    {
        if (_children.Remove(child)) { child.parent = null; child.SetCanvas(null); }
    }

    public void RemoveFromParent() => parent?.Remove(this);

    public void SetAsLastSibling() { if (parent != null) { parent._children.Remove(this); parent._children.Add(this); } }

    void SetCanvas(UICanvas? c) { canvas = c; foreach (var ch in _children) ch.SetCanvas(c); }

    /// <summary>The element's rectangle in canvas units (x, y of the top-left corner, width, height).</summary>
    public (float x, float y, float w, float h) Rect
    {
        get
        {
            var (px, py, pw, ph) = parent?.Rect ?? (0f, 0f, canvas?.referenceResolution.X ?? 1920f, canvas?.referenceResolution.Y ?? 1080f);
            // Offsets and sizes are in the parent's own units, so a scaled parent scales its children too.
            var ps = parent?.lossyScale ?? Vector2.One;
            float ax0 = px + pw * anchorMin.X, ax1 = px + pw * anchorMax.X;
            float ay0 = py + ph * anchorMin.Y, ay1 = py + ph * anchorMax.Y;
            float w = (ax1 - ax0) + sizeDelta.X * ps.X, h = (ay1 - ay0) + sizeDelta.Y * ps.Y;
            w *= localScale.X; h *= localScale.Y;
            // The pivot sits at the anchor point plus the anchored position.
            float pivotX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X * ps.X;
            float pivotY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y * ps.Y;
            return (pivotX - w * pivot.X, pivotY - h * pivot.Y, w, h);
        }
    }

    public bool Contains(Vector2 canvasPoint)
    {
        var (x, y, w, h) = Rect;
        return canvasPoint.X >= x && canvasPoint.X <= x + w && canvasPoint.Y >= y && canvasPoint.Y <= y + h;
    }

    // Pointer hooks for interactive elements.
    public virtual void OnPointerDown(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) { }
    public virtual void OnPointerClick(PointerEventData e) { }
    /// <summary>A click on this element while it cannot be used (not interactable): nothing by default; a locked level says it is locked.</summary>
    public virtual void OnRefusedClick(PointerEventData e) { }
    public virtual void OnPointerEnter(PointerEventData e) { }
    public virtual void OnPointerExit(PointerEventData e) { }
    public virtual void OnBeginDrag(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnEndDrag(PointerEventData e) { }
    /// <summary>Takes presses and drags that start on its parts which are not usable themselves (a scroll view under locked buttons).</summary>
    public virtual bool acceptsDrag => false;
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
    public virtual void OnSubmit() { }

    // The same moments as events, for helpers that attach to an element from outside (hover highlights,
    // press-and-hold repeats) without the element's own class knowing them.
    public event Action<PointerEventData>? pointerEntered, pointerExited, pointerDown, pointerUp, dragged;
    public event Action? selected, deselected;
    internal void RaisePointerEntered(PointerEventData e) => pointerEntered?.Invoke(e);
    internal void RaisePointerExited(PointerEventData e) => pointerExited?.Invoke(e);
    internal void RaisePointerDown(PointerEventData e) => pointerDown?.Invoke(e);
    internal void RaisePointerUp(PointerEventData e) => pointerUp?.Invoke(e);
    internal void RaiseDragged(PointerEventData e) => dragged?.Invoke(e);
    internal void RaiseSelected() => selected?.Invoke();
    internal void RaiseDeselected() => deselected?.Invoke();
}

public class UIImage : UIElement
{
    public UIImage(string name, Color color) : base(name) { this.color = color; raycastTarget = false; }
    public override string kind => "image";
    public Color color { get; set; }
    public Texture? texture { get; set; }
    public ImageShape shape { get; set; } = ImageShape.Rect;
    /// <summary>Name of a drawn icon ("undo", "restart", "hint", "home", "arrow", "hand"...), for <see cref="ImageShape.Icon"/>.</summary>
    public string? icon { get; set; }
    public float cornerRadius { get; set; } = 0.25f;
    public float rotation { get; set; }
    /// <summary>Fill amount 0..1 (horizontal).</summary>
    public float fill { get; set; } = 1f;
    /// <summary>When above 0, only the shape's outline is drawn, this thick in canvas units (rings and frames).</summary>
    public float outline { get; set; }
    /// <summary>An icon's rim: when set, the icon is drawn a little larger in this colour behind itself, so it shows on a surface its own colour does not stand out from.</summary>
    public Color? edgeColor { get; set; }
}

public class UIText : UIElement
{
    public UIText(string name, string text, float fontSize = 40) : base(name) { this.text = text; this.fontSize = fontSize; }
    public override string kind => "text";
    public override string? inspectText => text;
    /// <summary>Breaks the text into lines at spaces to fit the element's width.</summary>
    public bool wrap { get; set; }
    /// <summary>The height, in canvas units, a wrapped text's lines took when last drawn (0 before it is drawn).</summary>
    public float wrappedHeight { get; set; }
    public string text { get; set; }
    public float fontSize { get; set; }
    public Color color { get; set; } = Color.white;
    public bool bold { get; set; }
    public TextAlign alignment { get; set; } = TextAlign.Center;
    /// <summary>The font the text is drawn in; the host finds an installed face for its language.</summary>
    public UIFont font { get; set; } = UIFont.Default;
    /// <summary>When set, an edge of this colour is drawn round the glyphs, <see cref="outlineWidth"/> canvas units wide.</summary>
    public Color? outlineColor { get; set; }
    public float outlineWidth { get; set; } = 3f;
}

/// <summary>
/// A font as the interface names it: a name (the look the game asks for) and the language tag whose
/// script it must cover ("en", "tr", "ja", "ko", "zh-cn", "zh-tw"). The host finds an installed face for
/// the tag, and a face that has the glyphs when none is installed for it.
/// </summary>
public sealed record UIFont(string name, string language)
{
    public static readonly UIFont Default = new("Latin", "en");
}

/// <summary>A button: an image with an optional icon or caption and a click event.</summary>
public class UIButton : UIImage
{
    public UIButton(string name, Color color) : base(name, color) { raycastTarget = true; shape = ImageShape.RoundedRect; }
    public override string kind => "button";
    public override string? inspectText => caption;
    public event Action? onClick;
    public Color disabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Color iconColor { get; set; } = Color.white;
    public string? caption { get; set; }
    /// <summary>The font of the caption, and whether it is drawn bold.</summary>
    public UIFont captionFont { get; set; } = UIFont.Default;
    public bool captionBold { get; set; } = true;
    /// <summary>Units at the button's left (in its own units) the caption keeps clear of: room for a picture beside it.</summary>
    public float captionInset { get; set; }

    /// <summary>The part of the button the caption is drawn in, in canvas units: all of it, less <see cref="captionInset"/> at the left.</summary>
    public (float x, float y, float w, float h) CaptionRect
    {
        get
        {
            var (x, y, w, h) = Rect;
            float inset = MathF.Min(captionInset * lossyScale.X, w);
            return (x + inset, y, w - inset, h);
        }
    }
    /// <summary>
    /// Where a button with a caption and no room kept for a picture draws its icon: the icon and the caption as
    /// one row centred on the button, a quarter of the icon's size apart. A caption too wide for that keeps to the
    /// room right of the icon, which then stands at the button's left. Returns the icon's centre and the span the
    /// caption is drawn in (exactly its width when the row fits), all along the button's width.
    /// </summary>
    public static (float iconCentre, float captionLeft, float captionRight) IconBesideCaption(float left, float width, float iconSize, float captionWidth)
    {
        float gap = iconSize * 0.25f, margin = iconSize * 0.3f;
        float row = iconSize + gap + captionWidth;
        if (row <= width - iconSize * 0.3f)
        {
            float start = left + (width - row) / 2;
            return (start + iconSize / 2, start + iconSize + gap, start + row);
        }
        return (left + margin + iconSize / 2, left + margin + iconSize + gap, left + width - margin);
    }

    /// <summary>Turn of the icon in degrees (an arrow pointing left is the arrow turned 180).</summary>
    public float iconRotation { get; set; }
    /// <summary>Whether the selected button draws the plain white selection ring (buttons with their own ring turn it off).</summary>
    public bool showSelectionRing { get; set; } = true;
    /// <summary>A darker copy of the button's shape drawn just below it (the button's depth), when set.</summary>
    public Color? depthColor { get; set; }
    public bool isPressed { get; private set; }
    /// <summary>Pressed and held through <see cref="ButtonDown"/> (a key or gamepad button standing for it).</summary>
    public bool buttonPressed { get; private set; }
    /// <summary>Raised by <see cref="ButtonDown"/> and <see cref="ButtonUp"/> (the press and release looks).</summary>
    public event Action<string>? triggered;

    /// <summary>The button goes down once, if it can be used; a second call without a release does nothing.</summary>
    public void ButtonDown()
    {
        if (buttonPressed || !interactable) return;
        buttonPressed = true;
        isPressed = true;
        triggered?.Invoke("Down");
    }

    /// <summary>The button comes up again after <see cref="ButtonDown"/>.</summary>
    public void ButtonUp()
    {
        if (!buttonPressed) return;
        buttonPressed = false;
        isPressed = false;
        triggered?.Invoke("Up");
    }

    public bool isHovered { get; private set; }
    public bool isSelected { get; private set; }
    public int clickCount { get; private set; }
    /// <summary>An overlay shown while the button is disabled (the greyed-out look), if the button has one.</summary>
    public UIElement? greyedOut { get; set; }

    /// <summary>The button takes clicks again and hides its greyed-out overlay.</summary>
    public void EnableButton()
    {
        interactable = true;
        greyedOut?.SetActive(false);
    }

    /// <summary>The button stops taking clicks and shows its greyed-out overlay.</summary>
    public void DisableButton()
    {
        interactable = false;
        greyedOut?.SetActive(true);
    }

    public void Click()
    {
        if (!effectiveInteractable || !activeInHierarchy) return;
        clickCount++;
        // The screen's interface sounds hear of every click (a button that makes a sound of its own says so).
        if (canvas is { IsAttached: true } c) c.Runtime.EventSystem.RaiseClicked(this);
        onClick?.Invoke();
    }

    /// <summary>The button plays a sound of its own when clicked or selected: the screen's shared click and tick leave it alone.</summary>
    public bool playsOwnSound { get; set; }

    public override void OnPointerDown(PointerEventData e) => isPressed = true;
    public override void OnPointerUp(PointerEventData e) => isPressed = false;
    public override void OnPointerClick(PointerEventData e) => Click();
    public override void OnPointerEnter(PointerEventData e) => isHovered = true;
    public override void OnPointerExit(PointerEventData e) { isHovered = false; isPressed = false; }
    public override void OnSelect() => isSelected = true;
    public override void OnDeselect() => isSelected = false;
    public override void OnSubmit() => Click();
}

/// <summary>An on/off switch: a button whose state tools read as its value.</summary>
public class UIToggle : UIButton
{
    public UIToggle(string name, Color color) : base(name, color) { }
    /// <summary>Where the switch's state comes from (the behaviour that owns it).</summary>
    public Func<bool>? state { get; set; }
    public bool isOn => state?.Invoke() ?? false;
    public override string kind => "toggle";
    public override object? inspectValue => isOn;
}

/// <summary>A horizontal slider with a value in [minValue, maxValue].</summary>
public class UISlider : UIElement
{
    float _value;
    public UISlider(string name) : base(name) { raycastTarget = true; }
    /// <summary>The share of the track one left or right press of the keyboard or gamepad moves the handle.</summary>
    public float keyboardStep { get; set; } = 0.1f;
    public override string kind => "slider";
    public override object? inspectValue => value;
    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public Color trackColor { get; set; } = new(0.3f, 0.3f, 0.3f);
    public Color fillColor { get; set; } = Color.white;
    public event Action<float>? onValueChanged;
    public float value
    {
        get => _value;
        set { var v = Math.Clamp(value, minValue, maxValue); if (v == _value) return; _value = v; onValueChanged?.Invoke(v); }
    }
    public void SetValueWithoutNotify(float v) => _value = Math.Clamp(v, minValue, maxValue);
    public override void OnPointerDown(PointerEventData e) => SetFromPointer(e);
    public override void OnDrag(PointerEventData e) => SetFromPointer(e);
    void SetFromPointer(PointerEventData e)
    {
        if (canvas == null) return;
        var p = canvas.ScreenToCanvas(e.position);
        var (x, _, w, _) = Rect;
        value = minValue + (maxValue - minValue) * Math.Clamp((p.X - x) / MathF.Max(w, 1), 0, 1);
    }
}

/// <summary>A canvas on an object: the root of a tree of elements drawn over the 3D view.</summary>
public sealed class UICanvas : Behaviour
{
    public UICanvas() { root = new UIElement("root") { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, sizeDelta = new Vector2(1920, 1080) }; root.canvas = this; }

    public UIElement root { get; }
    public Vector2 referenceResolution { get; set; } = new(1920, 1080);
    /// <summary>The colours a text may take where its own does not read on what lies under it (the world's palette).</summary>
    public IReadOnlyList<Color>? textPalette { get; set; }
    /// <summary>Later canvases draw on top and get pointer events first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>
    /// The narrowest width, in canvas units, a layout has to fit: a screen narrower than this aspect is
    /// scaled to its width (the canvas then grows taller) so nothing is cut off at the sides.
    /// </summary>
    public float minimumWidth { get; set; } = 1280f;

    /// <summary>
    /// How much larger than its layout the canvas draws its interface (the player's interface size: 1, 1.25, 1.5).
    /// A larger interface leaves fewer canvas units on the screen, so only a canvas whose elements hug the screen's
    /// edges (the game screen's) takes it.
    /// </summary>
    public float interfaceScale { get; set; } = 1f;

    /// <summary>Scale from canvas units to pixels: the screen height, or the width on screens narrower than <see cref="minimumWidth"/>, times the interface size.</summary>
    public float scaleFactor => ScaleFor(Runtime.ScreenWidth, Runtime.ScreenHeight);
    /// <summary>Canvas width in canvas units for the current screen (wider screens get more room).</summary>
    public float canvasWidth => Runtime.ScreenWidth / scaleFactor;
    /// <summary>Canvas height in canvas units (the reference height, more on narrow screens).</summary>
    public float canvasHeight => Runtime.ScreenHeight / scaleFactor;

    /// <summary>The pixel scale of this canvas on a screen of the given size.</summary>
    public float ScaleFor(int width, int height)
    {
        float byHeight = Math.Max(height, 1) / referenceResolution.Y;
        float byWidth = Math.Max(width, 1) / MathF.Max(minimumWidth, 1f);
        return MathF.Min(byHeight, byWidth) * Math.Clamp(interfaceScale, 0.5f, 3f);
    }

    public Vector2 ScreenToCanvas(Vector2 screen) => screen / scaleFactor;
    public Vector2 CanvasToScreen(Vector2 c) => c * scaleFactor;

    public T Add<T>(T element) where T : UIElement => root.Add(element);

    /// <summary>The top-most pointer target under a screen point.</summary>
    public UIElement? HitTest(Vector2 screen)
    {
        if (!isActiveAndEnabled) return null;
        var p = ScreenToCanvas(screen);
        return HitTest(root, p);
    }

    static UIElement? HitTest(UIElement e, Vector2 p)
    {
        if (!e.activeSelf || !e.blocksRaycasts) return null;
        if (e.clipChildren && !e.Contains(p)) return null;
        for (int i = e.children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(e.children[i], p);
            if (hit != null) return hit;
        }
        return e.raycastTarget && e.Contains(p) ? e : null;
    }

    /// <summary>Width used by layout: the root stretches over the whole screen.</summary>
    internal void SyncRoot()
    {
        root.sizeDelta = new Vector2(canvasWidth, canvasHeight);
    }
}

/// <summary>Looks up interface elements by their stable id.</summary>
public static class UIElementIds
{
    /// <summary>The element with <paramref name="id"/> on any canvas of the scene (top-most canvas first), or null.</summary>
    public static UIElement? FindById(this Scene scene, string id)
    {
        var canvases = scene.FindObjectsOfType<UICanvas>().OrderByDescending(c => c.sortingOrder);
        foreach (var c in canvases)
        {
            var stack = new Stack<UIElement>();
            stack.Push(c.root);
            while (stack.Count > 0)
            {
                var e = stack.Pop();
                if (e.id == id) return e;
                for (int i = e.children.Count - 1; i >= 0; i--) stack.Push(e.children[i]);
            }
        }
        return null;
    }
}

/// <summary>
/// A view that shows part of its <see cref="content"/> and scrolls it along one axis by dragging:
/// <see cref="value"/> 0 shows the content's start, 1 its end (values beyond are allowed while gliding).
/// Its children are clipped to it.
/// </summary>
public class UIScrollView : UIElement
{
    public UIScrollView(string name) : base(name)
    {
        raycastTarget = true;
        clipChildren = true;
        content = Add(new UIElement(name + " Content") { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero });
    }

    public UIElement content { get; }
    public bool horizontal { get; set; } = true;
    /// <summary>Normalised scroll position.</summary>
    public float value { get; set; }
    public bool isDragging { get; private set; }
    public override bool acceptsDrag => true;
    /// <summary>How far the content reaches beyond the view, in canvas units.</summary>
    public float Overflow
    {
        get
        {
            var (_, _, w, h) = Rect;
            return horizontal ? MathF.Max(content.sizeDelta.X - w, 0) : MathF.Max(content.sizeDelta.Y - h, 0);
        }
    }

    /// <summary>Places the content for the current value.</summary>
    public void Layout()
    {
        float offset = -value * Overflow;
        content.anchoredPosition = horizontal ? new Vector2(offset, content.anchoredPosition.Y) : new Vector2(content.anchoredPosition.X, offset);
    }

    public override void OnPointerUp(PointerEventData e) => isDragging = false;
    public override void OnBeginDrag(PointerEventData e) => isDragging = true;
    public override void OnEndDrag(PointerEventData e) => isDragging = false;

    public override void OnDrag(PointerEventData e)
    {
        if (canvas == null) return;
        float over = Overflow;
        if (over <= 0) return;
        var d = e.delta / canvas.scaleFactor;
        value -= (horizontal ? d.X : d.Y) / over;
        Layout();
    }
}

/// <summary>A panel: a group of elements shown and hidden together, with the action that opens it from the screen's top bar.</summary>
public class UIPanel : UIElement
{
    public UIPanel(string name) : base(name) { }
    /// <summary>Opens the panel as its top-bar button does (tools that press the panel by name call it).</summary>
    public Action? open { get; set; }
}
