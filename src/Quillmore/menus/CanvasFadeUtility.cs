namespace Quillmore.Game;

/// <summary>
/// A panel's one-second fade in or out (ease-in-out). Turning on makes the panel take the pointer at
/// once and usable only when fully shown; turning off makes it unusable at once and lets the pointer
/// through only when fully faded.
/// </summary>
public sealed class CanvasFadeUtility
{
    public const float FadeSeconds = 1f;
    readonly Behaviour _host;
    Tween? _tween;

    public CanvasFadeUtility(Behaviour host, UIElement? panel)
    {
        _host = host;
        _canvasGroup = panel;
    }

    /// <summary>The faded panel.</summary>
    public UIElement? _canvasGroup { get; }
    /// <summary>Whether the panel was last turned on.</summary>
    public bool canvasOn { get; private set; }

    public bool IsShowing => _canvasGroup != null && _canvasGroup.activeSelf && (canvasOn || _canvasGroup.alpha > 0);

    public void TurnOnCanvas(float delay)
    {
        var panel = _canvasGroup;
        if (panel == null) return;
        canvasOn = true;
        panel.SetActive(true);
        panel.blocksRaycasts = true;
        Start(panel, 0, 1, delay, v =>
        {
            if (v == 1f && canvasOn) panel.interactable = true;
        });
    }

    public void TurnOffCanvas(float delay)
    {
        var panel = _canvasGroup;
        if (panel == null) return;
        canvasOn = false;
        panel.interactable = false;
        Start(panel, 1, 0, delay, v =>
        {
            if (v == 0f && !canvasOn) panel.blocksRaycasts = false;
        });
    }

    void Start(UIElement panel, float from, float to, float delay, Action<float> atValue)
    {
        _host.Runtime.Tweens.Cancel(_tween);
        if (delay <= 0) panel.alpha = from;
        _tween = _host.Runtime.Tweens.Value(panel, from, to, FadeSeconds).SetEase(Ease.easeInOutQuad).SetDelay(delay)
            .OnUpdate(v => { panel.alpha = v; atValue(v); })
            .OnComplete(() => { panel.alpha = to; atValue(to); });
    }
}
