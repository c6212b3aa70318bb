/*
 * Registers a screen under one fixed name and loads it; its builder then fills the scene with a
 * camera and a canvas holding the title and the message's lines.
 */
using Quillmore.Platform;

namespace Quillmore.Desktop.Host;

/// <summary>A plain screen that shows a title and a message: unreadable content, a start-up failure.</summary>
public static class MessageScreen
{
    /// <summary>
    /// The window loop compares the current screen with this name, so a step that fails while the
    /// message shows is not handled again.
    /// </summary>
    public const string Name = "Message";
    public static readonly Color Background = new(0.12f, 0.11f, 0.16f);

    public static void Show(GameRuntime runtime, string title, string message)
    {
        // The lambda captures this call's title and message, so each call registers its own
        // builder before loading.
        runtime.Screens.Register(Name, r => Build(r, title, message));
        runtime.Screens.LoadScreen(Name);
    }

    static void Build(GameRuntime runtime, string title, string message)
    {
        var cam = runtime.Scene.Create("Message Camera");
        cam.AddComponent(new Camera { backgroundColor = Background, orthographicSize = 5 });
        cam.localPosition = new Vector3(0, 10, 0);
        cam.localEulerAngles = new Vector3(90, 0, 0);

        var canvasObject = runtime.Scene.Create("Message Canvas");
        var canvas = canvasObject.AddComponent(new UICanvas());
        canvas.Add(new UIText("Title", title, 72)
        {
            bold = true,
            anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(1, 0.5f),
            sizeDelta = new Vector2(-160, 100), anchoredPosition = new Vector2(0, -120),
            color = new Color(1f, 0.85f, 0.5f),
        });
        // Dropping "\r" makes Windows line ends split like plain "\n"; an empty message still
        // yields one empty line.
        var lines = message.Replace("\r", "").Split('\n');
        for (int i = 0; i < lines.Length && i < 12; i++)
            canvas.Add(new UIText("Line " + i, lines[i], 36)
            {
                anchorMin = new Vector2(0, 0.5f), anchorMax = new Vector2(1, 0.5f),
                sizeDelta = new Vector2(-160, 50), anchoredPosition = new Vector2(0, -20 + i * 52),
            });
    }
}
