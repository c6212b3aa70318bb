using System.Numerics;
using Quillmore.Desktop.Text;
using Quillmore.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Quillmore.Desktop.Rendering;

/// <summary>
/// Draws the interface canvases over the 3D view: each canvas scaled from its reference resolution to
/// the screen height (its root as wide as the screen allows), images, icons, texts, buttons with
/// their hover, pressed, selected and disabled looks, sliders, and group opacity; then the
/// runtime's notices as a fading banner.
/// </summary>
public sealed class InterfaceRenderer
{
    /// <summary>
    /// Includes the fade: a notice is fully opaque for five seconds and fades during the sixth.
    /// </summary>
    const float NoticeSeconds = 6f;
    readonly FontLibrary _fonts;
    readonly TextureCache _textures;
    /// <summary>
    /// Runs parallel to the message list by index: entry i is the time at which message i was first
    /// seen here. This relies on messages being appended and keeping their places.
    /// </summary>
    readonly List<double> _noticeShownAt = new();

    public InterfaceRenderer(FontLibrary fonts, TextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public void Draw(IReadOnlyList<UICanvas> canvases, int width, int height)
    {
        if (height <= 0) return;
        _controls.Clear();
        for (int i = 0; i < canvases.Count; i++) PrepareText(canvases[i].root);
        _fonts.Refresh();
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            float scale = canvas.ScaleFor(width, height);
            canvas.root.sizeDelta = new Vector2(width / scale, height / scale);
            _scale = scale;
            DrawElement(canvas.root, scale, 1f);
        }
    }

    /// <summary>
    /// Skips inactive branches just as DrawElement does. It does not look at opacity, so texts in a
    /// fully transparent group are prepared too.
    /// </summary>
    void PrepareText(UIElement e)
    {
        if (!e.activeSelf) return;
        if (e is UIText t) _fonts.Prepare(t.text, t.font, t.bold);
        else if (e is UIButton { caption: { } caption } b) _fonts.Prepare(caption, b.captionFont, b.captionBold);
        var children = e.children;
        for (int i = 0; i < children.Count; i++) PrepareText(children[i]);
    }

    void DrawElement(UIElement e, float scale, float parentAlpha)
    {
        if (!e.activeSelf) return;
        float alpha = parentAlpha * e.alpha;
        if (alpha <= 0.002f) return;
        var (x, y, w, h) = e.Rect;
        var rect = new Rectangle(x * scale, y * scale, w * scale, h * scale);
        if (e is UIButton or UISlider && e.raycastTarget && e.effectiveInteractable && alpha > 0.5f) AddControl(rect);
        switch (e)
        {
            case UIButton b: DrawButton(b, rect, alpha, scale); break;
            case UIImage img: DrawImage(img, rect, ToRl(img.color, alpha)); break;
            case UIText t when t.wrap:
                t.wrappedHeight = DrawWrapped(t.text, rect, t.fontSize * scale * t.lossyScale.Y, ToRl(ReadableText.For(t, t.color), alpha), t.font, t.bold, t.alignment) * t.fontSize * LineSpacing;
                break;
            case UIText t:
                DrawText(t.text, rect, t.fontSize * scale * t.lossyScale.Y, ToRl(t.outlineColor == null ? ReadableText.For(t, t.color) : t.color, alpha), t.font, t.bold, t.alignment,
                    t.outlineColor is { } edge ? ToRl(edge, alpha) : null, t.outlineWidth * scale * t.lossyScale.Y);
                break;
            case UISlider s: DrawSlider(s, rect, alpha); break;
        }
        var children = e.children;
        if (e.clipChildren) PushClip(rect);
        for (int i = 0; i < children.Count; i++) DrawElement(children[i], scale, alpha);
        if (e.clipChildren) PopClip();
    }

    /// <summary>
    /// Each entry is already cut to the one beneath it, so the last entry alone is the clip in
    /// force.
    /// </summary>
    readonly List<Rectangle> _clips = new();

    /// <summary>Limits drawing to a rectangle (inside any clip already in force).</summary>
    void PushClip(Rectangle r)
    {
        if (_clips.Count > 0)
        {
            var o = _clips[^1];
            float x0 = MathF.Max(o.X, r.X), y0 = MathF.Max(o.Y, r.Y);
            float x1 = MathF.Min(o.X + o.Width, r.X + r.Width), y1 = MathF.Min(o.Y + o.Height, r.Y + r.Height);
            // Rectangles that do not meet would give a negative size; an outer clip ending at x
            // 100 and an inner one starting at 150 give width 0, and nothing shows.
            r = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        _clips.Add(r);
        ApplyClip();
    }

    void PopClip()
    {
        _clips.RemoveAt(_clips.Count - 1);
        // Raylib queues shapes, so those drawn under the clip are flushed before it is lifted;
        // otherwise they could be painted without it.
        if (_clips.Count == 0) { Rlgl.DrawRenderBatchActive(); Raylib.EndScissorMode(); }
        else ApplyClip();
    }

    void ApplyClip()
    {
        var r = _clips[^1];
        // Flushes what was queued under the previous clip before the new one takes effect.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
    }

    /// <summary>
    /// Shared scratch list, cleared at the start of each DrawWrapped call, so it must not be kept
    /// between calls.
    /// </summary>
    readonly List<string> _lines = new();

    /// <summary>
    /// Text broken at spaces (and at line breaks) into lines that fit the rectangle's width, from its top. A
    /// word wider than the line is cut where it must be: a line of Chinese or Japanese, which has no spaces,
    /// was otherwise drawn as one line shrunk to the width.
    /// </summary>
    const float LineSpacing = 1.25f;

    /// <summary>Draws the text broken into lines that fit the width; returns the number of lines.</summary>
    int DrawWrapped(string text, Rectangle rect, float size, RlColor color, UIFont font, bool bold, TextAlign align)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || size < 1f) return 0;
        _lines.Clear();
        _lines.AddRange(Text.TextWrap.Lines(text, rect.Width, t => _fonts.Measure(t, size, font, bold).X));
        float lineHeight = size * LineSpacing;
        for (int i = 0; i < _lines.Count; i++)
        {
            var r = new Rectangle(rect.X, rect.Y + i * lineHeight, rect.Width, lineHeight);
            if (r.Y > rect.Y + rect.Height + lineHeight * 4 && _clips.Count > 0 && r.Y > _clips[^1].Y + _clips[^1].Height) break;
            DrawText(_lines[i], r, size, color, font, bold, align);
        }
        return _lines.Count;
    }

    void DrawImage(UIImage img, Rectangle rect, RlColor color)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        if (img.fill < 1f) rect.Width *= Math.Clamp(img.fill, 0f, 1f);
        if (img.texture != null && img.shape != ImageShape.Icon)
        {
            var tex = _textures.Get(img.texture);
            var source = new Rectangle(0, 0, img.texture.Width * Math.Clamp(img.fill, 0f, 1f), img.texture.Height);
            var dest = new Rectangle(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, rect.Width, rect.Height);
            Raylib.DrawTexturePro(tex, source, dest, new Vector2(rect.Width / 2, rect.Height / 2), img.rotation, color);
            return;
        }
        if (img.outline > 0 && img.shape != ImageShape.Icon) { DrawOutline(img.shape, img.cornerRadius, rect, img.outline * _scale * img.lossyScale.Y, color); return; }
        if (img.shape == ImageShape.Icon && img.edgeColor is { } edge)
        {
            // The rim: the same icon a fifth larger behind it, in the edge colour at the icon's own alpha.
            var grown = new Rectangle(rect.X - rect.Width * 0.1f, rect.Y - rect.Height * 0.1f, rect.Width * 1.2f, rect.Height * 1.2f);
            DrawShape(ImageShape.Icon, img.icon, img.cornerRadius, img.rotation, grown, ToRl(edge, color.A / 255f));
        }
        DrawShape(img.shape, img.icon, img.cornerRadius, img.rotation, rect, color);
    }

    float _scale = 1f;

    /// <summary>
    /// The width is at least one pixel, so a thin outline does not vanish on a small screen. On
    /// circles it grows inwards from the edge, with the inner radius held at zero or more.
    /// </summary>
    static void DrawOutline(ImageShape shape, float corner, Rectangle rect, float thick, RlColor color)
    {
        thick = MathF.Max(thick, 1f);
        switch (shape)
        {
            case ImageShape.Circle:
                var c = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                float r = MathF.Min(rect.Width, rect.Height) / 2;
                Raylib.DrawRing(c, MathF.Max(r - thick, 0), r, 0, 360, 48, color);
                break;
            case ImageShape.RoundedRect:
                Raylib.DrawRectangleRoundedLinesEx(rect, Math.Clamp(corner * 2f, 0f, 1f), 8, thick, color);
                break;
            default:
                Raylib.DrawRectangleLinesEx(rect, thick, color);
                break;
        }
    }

    /// <summary>
    /// Rotation affects plain rectangles and icons; rounded rectangles and circles are drawn
    /// unturned.
    /// </summary>
    static void DrawShape(ImageShape shape, string? icon, float corner, float rotation, Rectangle rect, RlColor color)
    {
        switch (shape)
        {
            case ImageShape.Rect:
                if (rotation == 0) Raylib.DrawRectangleRec(rect, color);
                else Raylib.DrawRectanglePro(new Rectangle(rect.X + rect.Width / 2, rect.Y + rect.Height / 2, rect.Width, rect.Height),
                    new Vector2(rect.Width / 2, rect.Height / 2), rotation, color);
                break;
            case ImageShape.RoundedRect:
                // The corner is a fraction of the shorter side, while Raylib wants a fraction of
                // half that side, hence the doubling: 0.25 on a 100 x 40 box gives roundness 0.5
                // and a radius of 10.
                Raylib.DrawRectangleRounded(rect, Math.Clamp(corner * 2f, 0f, 1f), 8, color);
                break;
            case ImageShape.Circle:
                Raylib.DrawCircleV(new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), MathF.Min(rect.Width, rect.Height) / 2, color);
                break;
            case ImageShape.Icon:
                Icons.Draw(icon, new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2), MathF.Min(rect.Width, rect.Height), rotation, color);
                break;
        }
    }

    void DrawButton(UIButton b, Rectangle rect, float alpha, float scale)
    {
        bool enabled = b.effectiveInteractable;
        var baseColor = enabled ? b.color : b.disabledColor;
        var c = ToRl(baseColor, alpha);
        if (enabled && b.isPressed) c = Shapes2D.Shade(c, 0.78f);
        else if (enabled && (b.isHovered || b.isSelected)) c = Shapes2D.Lighten(c, 0.14f);
        RlColor Ink(float need) { var ink = ReadableText.For(b, b.iconColor, need); return ToRl(enabled ? ink : ink.WithAlpha(ink.a * 0.5f), alpha); }
        // A caption needs the contrast of text; an icon alone reads at less, and beside a caption takes its colour.
        var captionColor = Ink(ReadableText.Contrast);
        var iconColor = b.caption == null ? Ink(ReadableText.IconContrast) : captionColor;
        float captionSize = MathF.Min(rect.Height * 0.45f, 44f * scale * b.lossyScale.Y);
        Rectangle? captionRoom = null;
        var captionAlign = TextAlign.Center;

        if (b.shape == ImageShape.Icon)
        {
            DrawShape(ImageShape.Icon, b.icon, b.cornerRadius, b.rotation, rect, c);
        }
        else
        {
            if (b.depthColor is { } depth)
            {
                var below = new Rectangle(rect.X, rect.Y + rect.Height * 0.06f, rect.Width, rect.Height);
                DrawShape(b.shape, null, b.cornerRadius, b.rotation, below, ToRl(depth, alpha));
            }
            if (b.isSelected && enabled && b.showSelectionRing)
            {
                float grow = 5f * scale;
                var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
                DrawShape(b.shape, null, b.cornerRadius, b.rotation, ring, Shapes2D.Fade(RlColor.White, alpha * 0.9f));
            }
            if (b.texture != null) DrawImage(b, rect, c);
            else if (b.outline > 0) DrawOutline(b.shape, b.cornerRadius, rect, b.outline * scale * b.lossyScale.Y, c);
            else DrawShape(b.shape, null, b.cornerRadius, b.rotation, rect, c);
            if (b.icon != null)
            {
                float size = MathF.Min(rect.Width, rect.Height) * (b.caption == null ? 0.62f : 0.5f);
                var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                if (b.caption != null && b.captionInset <= 0)
                {
                    // The icon and its caption as one row, centred with a gap between them.
                    var measure = _fonts.Measure(b.caption, captionSize, b.captionFont, b.captionBold);
                    var (iconAt, from, to) = UIButton.IconBesideCaption(rect.X, rect.Width, size, measure.X);
                    centre.X = iconAt;
                    captionRoom = to - from >= measure.X
                        ? new Rectangle(from, rect.Y, rect.X + rect.Width - from, rect.Height)
                        : new Rectangle(from, rect.Y, to - from, rect.Height);
                    captionAlign = to - from >= measure.X ? TextAlign.Left : TextAlign.Center;
                }
                Icons.Draw(b.icon, centre, size, b.iconRotation, iconColor);
            }
        }
        if (b.caption != null)
        {
            // A button with a picture beside its caption keeps the caption to the rest of it.
            var (cx, cy, cw, ch) = b.CaptionRect;
            var room = captionRoom ?? (b.captionInset > 0 ? new Rectangle(cx * scale, cy * scale, cw * scale, ch * scale) : rect);
            DrawText(b.caption, room, captionSize, captionColor, b.captionFont, b.captionBold, captionAlign);
        }
    }

    void DrawSlider(UISlider s, Rectangle rect, float alpha)
    {
        float span = s.maxValue - s.minValue;
        // An empty or reversed range puts the knob at the start and avoids dividing by zero.
        // Otherwise the value becomes a share of the range, held to 0..1: 7 in 0..10 gives 0.7.
        float k = span <= 0 ? 0 : Math.Clamp((s.value - s.minValue) / span, 0f, 1f);
        float trackH = MathF.Max(rect.Height * 0.3f, 2f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackH) / 2, rect.Width, trackH);
        Raylib.DrawRectangleRounded(track, 1f, 8, ToRl(s.trackColor, alpha * (s.effectiveInteractable ? 1f : 0.5f)));
        var fill = new Rectangle(track.X, track.Y, track.Width * k, track.Height);
        if (fill.Width > 0) Raylib.DrawRectangleRounded(fill, 1f, 8, ToRl(s.fillColor, alpha));
        // The knob's centre travels the full width, so at either end half of it extends beyond the
        // rectangle.
        var knob = new Vector2(rect.X + rect.Width * k, rect.Y + rect.Height / 2);
        // A darker disc under the coloured one leaves a rim of 8% of the slider's height.
        Raylib.DrawCircleV(knob, rect.Height * 0.5f, Shapes2D.Fade(new RlColor(30, 30, 36, 255), alpha * 0.6f));
        Raylib.DrawCircleV(knob, rect.Height * 0.42f, ToRl(s.fillColor, alpha));
    }

    void DrawText(string text, Rectangle rect, float size, RlColor color, UIFont font, bool bold, TextAlign align,
        RlColor? outline = null, float outlineWidth = 0f)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || size < 1f) return;
        var measure = _fonts.Measure(text, size, font, bold);
        // A text wider than its box (a long word in one language, a narrow window) is drawn smaller to fit.
        float room = rect.Width * 0.92f;
        if (measure.X > room && room > 0 && measure.X > 0)
        {
            // Takes width as proportional to size: 184 pixels of text at size 40 in a box 100 wide
            // has room for 92, so the size becomes 20. It is measured again because the placement
            // below needs the new width and height.
            size = MathF.Max(size * room / measure.X, 1f);
            measure = _fonts.Measure(text, size, font, bold);
        }
        float x = align switch
        {
            TextAlign.Left => rect.X,
            TextAlign.Right => rect.X + rect.Width - measure.X,
            _ => rect.X + (rect.Width - measure.X) / 2,
        };
        float y = rect.Y + (rect.Height - measure.Y) / 2;
        // Text and edge offsets are both rounded to whole pixels, so the copies stay in step with
        // the glyphs they surround.
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        if (outline is { } edge && outlineWidth > 0f)
        {
            // The edge is the text drawn in its colour around the glyphs, sixteen steps round a circle.
            float r = MathF.Max(1f, outlineWidth);
            for (int k = 0; k < 16; k++)
            {
                float a = k * MathF.PI / 8f;
                _fonts.Draw(text, at + new Vector2(MathF.Round(MathF.Cos(a) * r), MathF.Round(MathF.Sin(a) * r)), size, font, edge, bold);
            }
        }
        // Drawn last, so the text covers the inner part of its edge copies.
        _fonts.Draw(text, at, size, font, color, bold);
    }

    /// <summary>
    /// The notices said so far, each shown for a few seconds at the bottom of the screen, fading out; a
    /// long one is wrapped to the window's width, so a file path is never cut off at the edges.
    /// </summary>
    /// <summary>Screen areas of things drawn in the scene the notices must not cover either (the tray's icons).</summary>
    public Func<IEnumerable<(float x, float y, float w, float h)>>? sceneAreas;

    public void DrawNotices(Notices notices, int width, int height, double now)
    {
        var messages = notices.Messages;
        while (_noticeShownAt.Count < messages.Count) _noticeShownAt.Add(now);
        float size = MathF.Max(14f, height / 40f);
        // At most half the window wide, so that a corner of the screen can hold it clear of the controls.
        float maxText = MathF.Max(size * 4, MathF.Min(width * 0.5f - size * 1.6f, size * 60));
        float lineHeight = _fonts.Measure("Ag", size, false).Y * 1.15f;
        var shown = new List<(int index, List<string> lines, float width, float height, float alpha)>();
        for (int i = messages.Count - 1; i >= 0; i--)
        {
            float age = (float)(now - _noticeShownAt[i]);
            if (age >= NoticeSeconds) continue;
            var lines = Text.TextWrap.Lines(messages[i], maxText, t => _fonts.Measure(t, size, false).X);
            float textWidth = lines.Max(l => _fonts.Measure(l, size, false).X);
            shown.Add((i, lines, textWidth + size * 1.6f, lineHeight * lines.Count + size * 0.7f, Math.Clamp(NoticeSeconds - age, 0f, 1f)));
        }
        if (shown.Count == 0) { _noticePlace = -1; return; }
        if (sceneAreas != null) foreach (var (ax, ay, aw, ah) in sceneAreas()) _controls.Add(new Rectangle(ax, ay, aw, ah));
        float gap = size * 0.3f, margin = size * 0.8f;
        var stack = new Vector2(shown.Max(n => n.width), shown.Sum(n => n.height) + gap * (shown.Count - 1));
        _noticePlace = NoticePlace.Choose(stack, new Vector2(width, height), margin, _controls, _noticePlace);
        // A window too small for any clear place: the notice lets the controls under it show through (it takes no clicks).
        float see = NoticePlace.Covered(_noticePlace, stack, new Vector2(width, height), margin, _controls) > 0 ? 0.55f : 1f;
        var (corner, fromTop) = NoticePlace.At(_noticePlace, stack, new Vector2(width, height), margin);
        float y = fromTop ? corner.Y : corner.Y + stack.Y;
        foreach (var (_, lines, boxWidth, boxHeight, alpha) in shown)
        {
            // Each box is centred on the stack's middle; from the top the newest comes first, from the bottom the newest is lowest.
            var box = new Rectangle(corner.X + (stack.X - boxWidth) / 2, fromTop ? y : y - boxHeight, boxWidth, boxHeight);
            Raylib.DrawRectangleRounded(box, Math.Min(0.5f, size / boxHeight), 8, new RlColor((byte)20, (byte)20, (byte)24, (byte)(200 * alpha * see)));
            float ty = box.Y + size * 0.35f;
            foreach (var line in lines)
            {
                float w = _fonts.Measure(line, size, false).X;
                _fonts.Draw(line, new Vector2(MathF.Round(box.X + (box.Width - w) / 2), MathF.Round(ty)), size, Shapes2D.Fade(RlColor.White, alpha), false);
                ty += lineHeight;
            }
            y = fromTop ? box.Y + boxHeight + gap : box.Y - gap;
        }
    }

    /// <summary>The screen rectangles, in pixels, of the buttons and sliders drawn this frame that take the pointer.</summary>
    readonly List<Rectangle> _controls = new();
    /// <summary>Where the notices stood last frame: they stay there while it is clear, rather than hopping about.</summary>
    int _noticePlace = -1;

    /// <summary>A control as far as it is seen: the part inside the clip in force (the map's buttons beyond its edges are not there).</summary>
    void AddControl(Rectangle r)
    {
        if (_clips.Count > 0)
        {
            var c = _clips[^1];
            float x0 = MathF.Max(c.X, r.X), y0 = MathF.Max(c.Y, r.Y);
            float x1 = MathF.Min(c.X + c.Width, r.X + r.Width), y1 = MathF.Min(c.Y + c.Height, r.Y + r.Height);
            if (x1 <= x0 || y1 <= y0) return;
            r = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        }
        _controls.Add(r);
    }

    /// <summary>
    /// Combines the colour's own opacity with the inherited one, so neither replaces the other.
    /// </summary>
    static RlColor ToRl(Quillmore.Platform.Color c, float alpha) => SceneRenderer.ToRl(c.WithAlpha(c.a * alpha));
}

/// <summary>
/// Where the notices go: the first of the top middle, the lower left, the lower right and the bottom middle
/// that covers none of the screen's controls (the world dots, the top buttons, a slider), else the one that
/// covers the least of them. The bottom middle comes last: the tray and the world dots live there.
/// </summary>
public static class NoticePlace
{
    public const int Places = 4;

    /// <summary>The top-left corner of the notices' stack at place <paramref name="place"/> and whether it is laid from the top down.</summary>
    public static (Vector2 corner, bool fromTop) At(int place, Vector2 stack, Vector2 window, float margin) => place switch
    {
        0 => (new Vector2((window.X - stack.X) / 2, margin), true),
        1 => (new Vector2(margin, window.Y - margin - stack.Y), false),
        2 => (new Vector2(window.X - margin - stack.X, window.Y - margin - stack.Y), false),
        _ => (new Vector2((window.X - stack.X) / 2, window.Y - margin - stack.Y), false),
    };

    /// <summary>The place for the notices: <paramref name="keep"/> while it covers no control, else the first clear one, else the one covering least.</summary>
    /// <summary>How much of the controls the notices cover at <paramref name="place"/>, in square pixels.</summary>
    public static float Covered(int place, Vector2 stack, Vector2 window, float margin, IReadOnlyList<Rectangle> controls)
    {
        var (corner, _) = At(place, stack, window, margin);
        float covered = 0;
        foreach (var c in controls) covered += Overlap(new Rectangle(corner.X, corner.Y, stack.X, stack.Y), c);
        return covered;
    }

    public static int Choose(Vector2 stack, Vector2 window, float margin, IReadOnlyList<Rectangle> controls, int keep = -1)
    {
        float Covered(int place) => NoticePlace.Covered(place, stack, window, margin, controls);
        if (keep >= 0 && keep < Places && Covered(keep) <= 0) return keep;
        int best = 0;
        float least = float.MaxValue;
        for (int p = 0; p < Places; p++)
        {
            float covered = Covered(p);
            if (covered <= 0) return p;
            if (covered < least) { least = covered; best = p; }
        }
        return best;
    }

    static float Overlap(Rectangle a, Rectangle b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}
