namespace Quillmore.Game;

/// <summary>A one-second fade of a panel's opacity, with an optional delay. A thin version until the interface work lands.</summary>
public sealed class CanvasFadeUtility
{
    readonly UIElement? _panel;
    readonly Behaviour _host;

    public CanvasFadeUtility(Behaviour host, UIElement? panel)
    {
        _host = host;
        _panel = panel;
    }

    public bool IsShowing => _panel != null && _panel.activeSelf && _panel.alpha > 0;

    public void FadeIn(float delay) => _host.StartRoutine(Fade(0, 1, delay));
    public void FadeOut(float delay) => _host.StartRoutine(Fade(1, 0, delay));

    IEnumerator Fade(float from, float to, float delay)
    {
        if (_panel == null) yield break;
        if (delay > 0) yield return Wait.Seconds(delay);
        _panel.SetActive(true);
        float t = 0;
        while (t < 1f)
        {
            t += _host.Time.deltaTime;
            _panel.alpha = MathUtil.Lerp(from, to, Math.Clamp(t, 0, 1));
            yield return null;
        }
        if (to <= 0) _panel.SetActive(false);
    }
}
