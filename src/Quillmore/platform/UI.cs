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

    public void SetActive(bool v) => activeSelf = v;
    public bool activeInHierarchy => activeSelf && (parent == null || parent.activeInHierarchy);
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
            float ax0 = px + pw * anchorMin.X, ax1 = px + pw * anchorMax.X;
            float ay0 = py + ph * anchorMin.Y, ay1 = py + ph * anchorMax.Y;
            float w = (ax1 - ax0) + sizeDelta.X, h = (ay1 - ay0) + sizeDelta.Y;
            w *= localScale.X; h *= localScale.Y;
            // The pivot sits at the anchor point plus the anchored position.
            float pivotX = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
            float pivotY = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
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
    public virtual void OnPointerEnter(PointerEventData e) { }
    public virtual void OnPointerExit(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnSelect() { }
    public virtual void OnDeselect() { }
    public virtual void OnSubmit() { }
}

public class UIImage : UIElement
{
    public UIImage(string name, Color color) : base(name) { this.color = color; raycastTarget = false; }
    public Color color { get; set; }
    public Texture? texture { get; set; }
    public ImageShape shape { get; set; } = ImageShape.Rect;
    /// <summary>Name of a drawn icon ("undo", "restart", "hint", "home", "arrow", "hand"...), for <see cref="ImageShape.Icon"/>.</summary>
    public string? icon { get; set; }
    public float cornerRadius { get; set; } = 0.25f;
    public float rotation { get; set; }
    /// <summary>Fill amount 0..1 (horizontal).</summary>
    public float fill { get; set; } = 1f;
}

public class UIText : UIElement
{
    public UIText(string name, string text, float fontSize = 40) : base(name) { this.text = text; this.fontSize = fontSize; }
    public string text { get; set; }
    public float fontSize { get; set; }
    public Color color { get; set; } = Color.white;
    public bool bold { get; set; }
    public TextAlign alignment { get; set; } = TextAlign.Center;
    /// <summary>The font the text is drawn in; the host finds an installed face for its language.</summary>
    public UIFont font { get; set; } = UIFont.Default;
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
    public event Action? onClick;
    public Color disabledColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.5f);
    public Color iconColor { get; set; } = Color.white;
    public string? caption { get; set; }
    /// <summary>The font of the caption, and whether it is drawn bold.</summary>
    public UIFont captionFont { get; set; } = UIFont.Default;
    public bool captionBold { get; set; } = true;
    /// <summary>Turn of the icon in degrees (an arrow pointing left is the arrow turned 180).</summary>
    public float iconRotation { get; set; }
    public bool isPressed { get; private set; }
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
        onClick?.Invoke();
    }

    public override void OnPointerDown(PointerEventData e) => isPressed = true;
    public override void OnPointerUp(PointerEventData e) => isPressed = false;
    public override void OnPointerClick(PointerEventData e) => Click();
    public override void OnPointerEnter(PointerEventData e) => isHovered = true;
    public override void OnPointerExit(PointerEventData e) { isHovered = false; isPressed = false; }
    public override void OnSelect() => isSelected = true;
    public override void OnDeselect() => isSelected = false;
    public override void OnSubmit() => Click();
}

/// <summary>A horizontal slider with a value in [minValue, maxValue].</summary>
public class UISlider : UIElement
{
    float _value;
    public UISlider(string name) : base(name) { raycastTarget = true; }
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
    /// <summary>Later canvases draw on top and get pointer events first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Scale from canvas units to pixels (matches the screen height).</summary>
    public float scaleFactor => Runtime.ScreenHeight / referenceResolution.Y;
    /// <summary>Canvas width in canvas units for the current screen (wider screens get more room).</summary>
    public float canvasWidth => Runtime.ScreenWidth / scaleFactor;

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
        root.sizeDelta = new Vector2(canvasWidth, referenceResolution.Y);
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
