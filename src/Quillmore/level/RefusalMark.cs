using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// What the player sees and hears when the game refuses something they asked for (a drop that does not fit,
/// a turn of a piece that cannot turn, a press of a locked object): the thing shakes, a cross in a ring marks
/// its cell for a moment, and the refusal sound plays. Nothing is ever refused in silence.
/// </summary>
public class RefusalMark : Behaviour
{
    /// <summary>How long the mark stays, fading over its last third.</summary>
    public const float Seconds = 0.6f;

    public UIElement? element;
    public Camera? camera;
    public UICanvas? canvas;
    /// <summary>A place made only for this mark (<see cref="RefuseAt"/>), which goes with it.</summary>
    public SceneObject? place;
    float _time;

    /// <summary>
    /// Refuses at <paramref name="at"/> (a cell or a piece in the tray): <paramref name="shake"/> plays its "Shake",
    /// the cross marks the place and <paramref name="sound"/> (the refusal sound when none is given) plays on
    /// <paramref name="source"/>.
    /// </summary>
    public static void Refuse(GameRuntime rt, SceneObject? at, Animator? shake, AudioSource? source, AudioClip? sound = null)
    {
        ShakeAndSound(shake, source, sound);
        Mark(rt, at);
    }

    static void ShakeAndSound(Animator? shake, AudioSource? source, AudioClip? sound)
    {
        shake?.SetTrigger("Shake");
        if (source == null) return;
        source.clip = sound ?? InteractableSounds.Locked;
        source.Play();
    }

    /// <summary>
    /// The same refusal at a point of the board's plane rather than on a thing: where a carried piece was let go
    /// off the board, while the piece itself flies back to the tray.
    /// </summary>
    public static void RefuseAt(GameRuntime rt, Vector3 world, Animator? shake, AudioSource? source)
    {
        ShakeAndSound(shake, source, null);
        var place = rt.Scene.Create("Refusal Place", null, world);
        // The place exists only to carry the mark and goes with it (at once when no mark can be shown).
        if (Mark(rt, place) is { } mark) mark.place = place;
        else place.Destroy();
    }

    /// <summary>The cross in a ring over <paramref name="at"/> on the game screen's canvas; an earlier mark there goes.</summary>
    public static RefusalMark? Mark(GameRuntime rt, SceneObject? at)
    {
        var pm = rt.Scene.FindObjectOfType<PinballManager>();
        if (at == null || at.IsDestroyed || pm?.canvas == null || pm.camera == null) return null;
        foreach (var child in at.children.ToArray())
            if (child.GetComponent<RefusalMark>() is { } old) old.gameObject.Destroy();
        var world = pm.GetCurrentWorld();
        var element = new UIElement("Refusal") { id = "refusal:mark", anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, blocksRaycasts = false, sizeDelta = new Vector2(96, 96) };
        element.Add(new UIImage("Refusal Back", world.UIShadowColor) { shape = ImageShape.Circle, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        element.Add(new UIImage("Refusal Ring", world.UIBackgroundColor) { shape = ImageShape.Circle, outline = 7f, anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-8, -8) });
        element.Add(new UIImage("Refusal Cross", world.UIBackgroundColor) { shape = ImageShape.Icon, icon = "close", anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-36, -36) });
        pm.canvas.Add(element);
        var anchor = rt.Scene.Create("Refusal Mark", at, Vector3.Zero);
        var mark = anchor.AddComponent(new RefusalMark { element = element, camera = pm.camera, canvas = pm.canvas });
        mark.Follow();
        return mark;
    }

    protected internal override void Update()
    {
        _time += Time.deltaTime;
        if (_time >= Seconds)
        {
            gameObject.Destroy();
            return;
        }
        Follow();
    }

    void Follow()
    {
        if (element == null || camera == null || canvas == null || !IsAttached) return;
        element.anchoredPosition = CanvasPoint(camera, canvas, gameObject.position);
        // A quick pop on arrival, then the fade.
        float pop = _time < 0.1f ? 0.7f + 3f * _time : 1f;
        element.localScale = new Vector2(pop, pop);
        element.alpha = Math.Clamp((Seconds - _time) / (Seconds / 3f), 0f, 1f);
    }

    /// <summary>Where a point of the board is seen, in canvas units.</summary>
    public static Vector2 CanvasPoint(Camera camera, UICanvas canvas, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return canvas.ScreenToCanvas(new Vector2(p.X, p.Y));
    }

    protected override void OnDestroy()
    {
        element?.RemoveFromParent();
        if (place != null && !place.IsDestroyed) place.Destroy();
    }
}
