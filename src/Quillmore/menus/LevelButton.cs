using Quillmore.Assets;

namespace Quillmore.Game;

/// <summary>
/// One level's button on the level-select map: its label, lock and completion star, and the ring and
/// preview it moves when selected. Locked buttons cannot be chosen; a press on one still scrolls the map.
/// </summary>
public class LevelButton : UIButton
{
    public UIImage StarStamp;
    public UIImage Lock;
    public UIText numberText;
    /// <summary>The group (world) index on the map.</summary>
    public int worldNum;
    /// <summary>The level index within the world when built; the button's global 1-based number once the screen has started.</summary>
    public int levelNum;
    public int gameNum;
    public Level? level;
    public Color ringColor = Color.white;
    public DragButton? dragButton;
    public AudioSource? audioSource;
    public AudioClip? clickSound, selectSound;
    public bool isLocked;
    public CursorManager? cursorManager;
    public LevelSelectManager? levelSelectManager;
    public bool isMobile;

    public LevelButton(string name, World world) : base(name, world.UIBackgroundColor)
    {
        // Its click and select sounds are its own.
        playsOwnSound = true;
        sizeDelta = new Vector2(220, 220);
        cornerRadius = 0.18f;
        showSelectionRing = false;
        iconColor = world.UIIconColor;
        disabledColor = world.UIShadowColor;
        depthColor = world.UIShadowColor;
        numberText = Add(new UIText(name + " Label", "", 64) { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, color = world.UIIconColor, bold = true });
        // The lock lies on the locked tile, the star half on the tile and half on the world's panel round it:
        // each takes a colour that stands out from what it lies on.
        Lock = Add(new UIImage(name + " Lock", UIManager.IconColour(world.UIIconColor, world, disabledColor)) { shape = ImageShape.Icon, icon = "lock", sizeDelta = new Vector2(96, 96) });
        var (star, starEdge) = UIManager.IconLook(world.BulbColorLit, world, world.UIBackgroundColor, world.BackgroundColor);
        StarStamp = Add(new UIImage(name + " Star", star)
        {
            edgeColor = starEdge,
            shape = ImageShape.Icon, icon = "star", anchorMin = new Vector2(1, 0), anchorMax = new Vector2(1, 0),
            anchoredPosition = new Vector2(-14, 14), sizeDelta = new Vector2(84, 84),
        });
        StarStamp.SetActive(false);
        ringColor = world.outerBorder;
    }

    /// <summary>The button can be chosen (unlocked or passed).</summary>
    public bool Interactable { get; private set; }

    public override string? inspectText => numberText.text;
    public override string? inspectState => isLocked ? "locked" : StarStamp.activeSelf ? "completed" : "unlocked";

    /// <summary>Shows the star when the level is stored as completed, and locks or unlocks the button.</summary>
    public void SetActive(bool active, bool isPassed, SaveStore save)
    {
        StarStamp.SetActive(save.Load("CompletedLevel" + worldNum + levelNum, false));
        Interactable = active || isPassed;
        interactable = Interactable;
        isLocked = !Interactable;
        Lock.SetActive(isLocked);
        numberText.SetActive(Interactable);
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        base.OnPointerEnter(e);
        // A hovered button becomes the selection a frame later, so the ring and the preview show the level
        // under the pointer, a locked one too (its preview is the locked picture). A pointer resting where it
        // was when the screen opened leaves the selection on the level to play, where the screen put it.
        if (Interactable || levelSelectManager is { PointerMovedSinceOpen: true }) levelSelectManager?.SelectNextFrame(this);
        cursorManager?.Point();
    }

    public override void OnPointerExit(PointerEventData e)
    {
        base.OnPointerExit(e);
        cursorManager?.Open();
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        dragButton?.PointerDown();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        dragButton?.PointerUp();
    }

    public override void OnPointerClick(PointerEventData e)
    {
        if (effectiveInteractable && activeInHierarchy) PlayClip(clickSound);
        base.OnPointerClick(e);
    }

    public override void OnRefusedClick(PointerEventData e)
    {
        if (isLocked && activeInHierarchy) RefuseLocked();
    }

    /// <summary>Seconds a click on a locked level shakes its lock.</summary>
    public const float LockShakeSeconds = 0.4f;
    Tween? _lockShake;

    /// <summary>
    /// A click on a locked level is refused where the player can see and hear it, as a locked object on the board
    /// is: its lock shakes from side to side and the locked sound plays. Nothing else happens.
    /// </summary>
    void RefuseLocked()
    {
        PlayClip(InteractableSounds.Locked);
        var tweens = levelSelectManager?.Runtime.Tweens;
        if (tweens == null) return;
        tweens.Cancel(_lockShake);
        var lockIcon = Lock;
        var rest = new Vector2(0, lockIcon.anchoredPosition.Y);
        _lockShake = tweens.Value(lockIcon, 0f, 1f, LockShakeSeconds)
            .OnUpdate(v => lockIcon.anchoredPosition = rest + new Vector2(MathF.Sin(v * MathF.PI * 6) * 10f * (1 - v), 0))
            .OnComplete(() => lockIcon.anchoredPosition = rest);
    }

    public override void OnBeginDrag(PointerEventData e) => dragButton?.OnBeginDrag(e);
    public override void OnDrag(PointerEventData e) => dragButton?.OnDrag(e);
    public override void OnEndDrag(PointerEventData e) => dragButton?.OnEndDrag(e);

    public override void OnSelect()
    {
        base.OnSelect();
        ShowRing();
        if (!isMobile) PlaySound();
    }

    /// <summary>Moves the selection ring onto this button in its colour and shows this level's preview.</summary>
    public void ShowRing() => levelSelectManager?.ShowRingOn(this);

    public void PlaySound() => PlayClip(selectSound);

    public void HideRing() { }

    void PlayClip(AudioClip? clip)
    {
        if (audioSource == null || clip == null) return;
        audioSource.PlayOneShot(clip);
    }
}

/// <summary>Passes drags that start on a level button to the map's scroll view, and tells the carousel a pointer is held.</summary>
public sealed class DragButton
{
    public UIScrollView? scrollRect;
    public Swipe? swipe;

    public void OnBeginDrag(PointerEventData e) => scrollRect?.OnBeginDrag(e);
    public void OnDrag(PointerEventData e) => scrollRect?.OnDrag(e);
    public void OnEndDrag(PointerEventData e) => scrollRect?.OnEndDrag(e);
    public void PointerDown() { if (swipe != null) swipe.clicked = true; }
    public void PointerUp() { if (swipe != null) swipe.clicked = false; }
}
