/*
 * Builds a hidden review card and turns the player's answer into the saved "gameReview" flag and
 * the start of the next world's set-up. Awake makes the card and its fade helper, and Start shares
 * that helper with the pinball manager, so Awake has to run first. ShowPrompt readies the card;
 * the later button goes straight to NextWorld, while the rate button gets there through the
 * RequestReview routine. googleRatingOn stays true from ShowPrompt until NextWorld.
 */
namespace Quillmore.Game;

/// <summary>
/// The review prompt of the game screen, offered after worlds 2 and 5 while "gameReview" is false: the
/// rate button records the answer, runs the review flow and thanks the player; the later button
/// declines for now. Either way the next world is set up afterwards.
/// </summary>
public class GoogleRatingManager : Behaviour
{
    public PinballManager? pinballManager;
    public UIElement? googleRatingCanvas;
    public bool googleRatingOn;
    public IReviewFacility? reviewManager;
    /// <summary>
    /// The token from the finished request, held only while the launch that uses it is running.
    /// </summary>
    public object? playReviewInfo;

    public UICanvas? canvas;
    public UIText? enjoyingText, enjoyingShadow, rateUsText, thanksText;
    public UIButton? rateButton, laterButton;
    public CanvasFadeUtility? fadeUtility;
    /// <summary>How long the thanks stay on screen before the next world.</summary>
    public float thanksSeconds = 1.5f;
    /// <summary>
    /// The latest review routine; SubmitButton checks it so that two flows never overlap.
    /// </summary>
    Routine? _request;

    /// <summary>Whether the prompt was offered on this screen.</summary>
    public bool shown;

    protected override void Awake()
    {
        canvas = gameObject.GetComponent<UICanvas>() ?? gameObject.AddComponent(new UICanvas());
        canvas.sortingOrder = 11;
        var panel = new UIImage("Review Prompt", new Color(0, 0, 0, 0.55f))
        {
            id = "review",
            anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero, raycastTarget = true,
        };
        var card = panel.Add(new UIImage("Review Card", new Color(0.97f, 0.95f, 0.9f)) { shape = ImageShape.RoundedRect, cornerRadius = 0.12f, sizeDelta = new Vector2(1000, 560) });
        var ink = new Color(0.2f, 0.16f, 0.3f);
        enjoyingShadow = card.Add(new UIText("Enjoying Shadow", "", 72) { anchoredPosition = new Vector2(4, -166), sizeDelta = new Vector2(900, 110), bold = true, color = ink.WithAlpha(0.25f) });
        enjoyingText = card.Add(new UIText("Enjoying", "", 72) { id = "review:question", anchoredPosition = new Vector2(0, -170), sizeDelta = new Vector2(900, 110), bold = true, color = ink });
        rateUsText = card.Add(new UIText("Rate Us", "", 44) { id = "review:rateUs", anchoredPosition = new Vector2(0, -40), sizeDelta = new Vector2(900, 90), color = ink });
        thanksText = card.Add(new UIText("Thanks", "", 52) { id = "review:thanks", anchoredPosition = new Vector2(0, 150), sizeDelta = new Vector2(900, 100), bold = true, color = ink });
        thanksText.SetActive(false);
        rateButton = card.Add(new UIButton("Rate Button", new Color(0.36f, 0.25f, 0.52f)) { id = "review:rate", anchoredPosition = new Vector2(-210, 150), sizeDelta = new Vector2(360, 120), caption = "", iconColor = Color.white });
        laterButton = card.Add(new UIButton("Later Button", new Color(0.8f, 0.76f, 0.7f)) { id = "review:later", anchoredPosition = new Vector2(210, 150), sizeDelta = new Vector2(360, 120), caption = "", iconColor = ink });
        rateButton.navRight = laterButton;
        laterButton.navLeft = rateButton;
        rateButton.onClick += SubmitButton;
        laterButton.onClick += CancelButton;
        canvas.Add(panel);
        googleRatingCanvas = panel;
        // The panel starts both inactive and fully transparent, so nothing shows until the fade
        // helper turns it on.
        panel.SetActive(false);
        panel.alpha = 0;
        fadeUtility = new CanvasFadeUtility(this, panel);

        var languages = FindObjectOfType<LanguageManager>();
        if (languages != null)
        {
            languages.enjoyingQuillmore = enjoyingText;
            languages.enjoyingQuillmore_BG = enjoyingShadow;
            languages.rateUsOnTheAppStore = rateUsText;
            // Both captions and the thanks are created empty and get their words here, each time
            // the language manager raises Applied.
            languages.Applied += l =>
            {
                rateButton.caption = l.rate;
                laterButton.caption = l.later;
                thanksText.text = l.thanksForRating;
            };
        }
    }

    protected override void Start()
    {
        pinballManager ??= FindObjectOfType<PinballManager>();
        // May still be null after this; RequestReview looks again and falls back to the local
        // facility.
        reviewManager ??= PlayerConfigurationManager.Find(Runtime)?.reviewFacility;
        if (pinballManager != null) pinballManager.googleRatingFadeUtility = fadeUtility;
    }

    /// <summary>Offers the prompt (its panel is faded in by the level controller).</summary>
    public virtual void ShowPrompt()
    {
        shown = true;
        googleRatingOn = true;
        // Turned on only if it is off, so a panel already showing is not restarted.
        if (fadeUtility is { canvasOn: false }) fadeUtility.TurnOnCanvas(0);
        // The thanks are hidden and the buttons enabled again because an earlier answer leaves
        // them the other way round. The rate button is selected last, once it is interactable.
        thanksText?.SetActive(false);
        SetButtons(true);
        if (rateButton != null) Runtime.EventSystem.SetSelectedGameObject(rateButton);
    }

    void SetButtons(bool on)
    {
        if (rateButton != null) rateButton.interactable = on;
        if (laterButton != null) laterButton.interactable = on;
    }

    /// <summary>The later button: the prompt will be offered again at the next chance.</summary>
    public void CancelButton()
    {
        Runtime.Save.Save("gameReview", false);
        NextWorld();
    }

    /// <summary>The rate button: records the answer, runs the review flow, thanks the player.</summary>
    public void SubmitButton()
    {
        if (_request is { IsRunning: true }) return;
        _request = StartRoutine(RequestReview());
    }

    IEnumerator RequestReview()
    {
        // Saved before the flow runs, so the flag follows the button press and not the outcome of
        // the request or launch.
        Runtime.Save.Save("gameReview", true);
        reviewManager ??= PlayerConfigurationManager.Find(Runtime)?.reviewFacility ?? new LocalReviewFacility();
        // Each wait polls once a frame. LocalReviewFacility returns requests that are already
        // done, so with it neither loop waits and the thanks appear at once.
        var request = reviewManager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        // Without a token there is nothing to launch. The routine ends with both buttons still
        // enabled, so the player can press rate again or choose later.
        if (request.Failed || request.Result == null) yield break;
        playReviewInfo = request.Result;
        var launch = reviewManager.LaunchReviewFlow(playReviewInfo);
        while (!launch.IsDone) yield return null;
        playReviewInfo = null;
        // Only Failed is tested here, because a successful launch may carry a null result, as the
        // local one does.
        if (launch.Failed) yield break;
        // Disabled before the thanks, so the later button cannot start the next world a second
        // time during the wait.
        SetButtons(false);
        thanksText?.SetActive(true);
        yield return Wait.Seconds(thanksSeconds);
        NextWorld();
    }

    void NextWorld()
    {
        googleRatingOn = false;
        SetButtons(false);
        var pm = pinballManager ??= FindObjectOfType<PinballManager>();
        // With no pinball manager the prompt is still marked as answered, but no world is set up.
        if (pm == null) return;
        pm.newWorldSetUp = false;
        // Started on the pinball manager, so the set-up routine belongs to it and not to this
        // prompt.
        pm.StartRoutine(pm.SetUpNextWorld());
    }

    /// <summary>
    /// False until Awake has made the fade helper.
    /// </summary>
    public bool IsShowing => fadeUtility?.IsShowing ?? false;
}
