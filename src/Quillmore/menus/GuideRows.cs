namespace Quillmore.Game;

/// <summary>
/// Rows that introduce board objects, each with the kind's picture, its name and what it does: the
/// first-meeting caption of the game screen and the info panel's legend share them.
/// </summary>
public static class GuideRows
{
    public const float Picture = 96f, Gap = 18f, NameSize = 40f, LineSize = 36f;

    /// <summary>Height of one row for a panel <paramref name="width"/> units wide: the name, then the line in up to four lines.</summary>
    public static float RowHeight(float width) => MathF.Max(Picture, NameSize + 12 + LinesFor(width) * LineSize * 1.2f) + Gap;

    /// <summary>How many lines the longest line of any language takes at this width, allowing for its wrap.</summary>
    static int LinesFor(float width) => width < 520 ? 4 : 3;

    /// <summary>Adds one row per kind under <paramref name="parent"/>, from <paramref name="top"/> down; returns the height used.</summary>
    public static float Add(UIElement parent, IEnumerable<GuideKind> kinds, MenuText text, Color ink, float width, float top, LanguageManager? languages, string idPrefix)
    {
        float y = top, row = RowHeight(width);
        foreach (var k in kinds)
        {
            parent.Add(new UIImage($"{idPrefix}:{k}:picture", Color.white)
            {
                id = $"{idPrefix}:{k}:picture", texture = ObjectGuide.Picture(k),
                anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                anchoredPosition = new Vector2(0, y), sizeDelta = new Vector2(Picture, Picture),
            });
            float textX = Picture + Gap, textWidth = width - textX;
            var name = parent.Add(new UIText($"{idPrefix}:{k}:name", text[ObjectGuide.NameKey(k)], NameSize)
            {
                id = $"{idPrefix}:{k}:name", bold = true, color = ink, alignment = TextAlign.Left,
                anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                anchoredPosition = new Vector2(textX, y), sizeDelta = new Vector2(textWidth, NameSize + 8),
            });
            var line = parent.Add(new UIText($"{idPrefix}:{k}:line", text[ObjectGuide.LineKey(k)], LineSize)
            {
                id = $"{idPrefix}:{k}:line", wrap = true, color = ink, alignment = TextAlign.Left,
                anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
                anchoredPosition = new Vector2(textX, y + NameSize + 12), sizeDelta = new Vector2(textWidth, row - NameSize - 12 - Gap),
            });
            languages?.Follow(name);
            languages?.Follow(line);
            y += row;
        }
        return y - top;
    }
}
