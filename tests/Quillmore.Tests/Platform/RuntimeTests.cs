/*
 * Exercises the runtime's services together through a headless host: behaviour callbacks, pointer
 * input, interface elements, animation, screens, sound and input actions. Tests set device or
 * scene state, step the host, then compare what was recorded, since most effects appear when a
 * frame runs. Timed cases use 10 frames per second, so one step is 0.1 s. The pointer tests share
 * a scene with a camera looking straight down at a box that logs its events.
 */
namespace Quillmore.Tests.Platform;

public class RuntimeTests
{
    /// <summary>
    /// Logs callbacks in the order they arrive, so a test can compare a whole sequence and not just
    /// whether something was called.
    /// </summary>
    sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> log = new();
        protected override void Awake() => log.Add("awake");
        protected override void OnEnable() => log.Add("enable");
        protected override void Start() => log.Add("start");
        /// <summary>
        /// Updates stop being logged once the log holds 50 entries, which bounds its growth; the
        /// other callbacks are logged regardless.
        /// </summary>
        protected internal override void Update() { if (log.Count < 50) log.Add("update"); }
        protected override void OnDisable() => log.Add("disable");
        protected override void OnDestroy() => log.Add("destroy");
        public void OnPointerDown(PointerEventData e) => log.Add("down");
        public void OnPointerUp(PointerEventData e) => log.Add("up");
        public void OnPointerClick(PointerEventData e) => log.Add("click");
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add("drag");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }

    [Fact]
    public void Behaviour_lifecycle_runs_awake_enable_start_update_and_disable_destroy_in_order()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt);
        var o = rt.Scene.Create("o");
        var r = o.AddComponent(new Recorder());
        Assert.Equal(new[] { "awake", "enable" }, r.log);
        host.Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, r.log);
        // The step after deactivation would append "update" if inactive objects were still
        // updated, so "disable" being last shows they are not.
        o.SetActive(false);
        host.Step();
        Assert.Equal("disable", r.log[^1]);
        o.SetActive(true);
        // No step follows, so the disable and destroy callbacks must run within the Destroy call,
        // in that order.
        o.Destroy();
        Assert.Equal(new[] { "enable", "disable", "destroy" }, r.log.TakeLast(3));
    }

    /// <summary>
    /// The view is 10 units high over 600 pixels, so one unit is 60 pixels and the 2 x 2 box covers
    /// x 340 to 460 and y 240 to 360 around the screen centre. The pointer positions used by the
    /// tests fall inside it.
    /// </summary>
    static (GameRuntime rt, HeadlessHost host, Recorder rec) PointerScene()
    {
        var rt = new GameRuntime { ScreenWidth = 800, ScreenHeight = 600 };
        var host = new HeadlessHost(rt);
        var cam = rt.Scene.Create("cam");
        cam.AddComponent(new Camera { orthographicSize = 5 });
        cam.localEulerAngles = new Vector3(90, 0, 0);
        cam.position = new Vector3(0, 10, 0);
        var target = rt.Scene.Create("target");
        target.AddBoxCollider(new Vector3(2, 1, 2));
        var child = rt.Scene.Create("child", target);
        var rec = target.AddComponent(new Recorder());
        rec.log.Clear();
        // One step lets Start and the first update happen here; clearing the log afterwards leaves
        // the tests with what their own input causes.
        host.Step();
        rec.log.Clear();
        return (rt, host, rec);
    }

    /// <summary>
    /// Sets the mouse state and runs one frame. Press and release come from the button state
    /// changing between calls, so a tap needs one call with the button down and another with it up.
    /// </summary>
    static void Pointer(GameRuntime rt, HeadlessHost host, float x, float y, bool down)
    {
        rt.Input.Devices.mousePosition = new Vector2(x, y);
        rt.Input.Devices.mouseButtons[0] = down;
        host.Step();
    }

    [Fact]
    public void A_tap_without_moving_clicks_and_a_move_past_the_threshold_drags_without_click()
    {
        var (rt, host, rec) = PointerScene();
        Pointer(rt, host, 400, 300, true);
        Pointer(rt, host, 404, 300, true);   // under the 10 px threshold
        Pointer(rt, host, 404, 300, false);
        Assert.Equal(new[] { "down", "up", "click" }, rec.log.Where(s => s != "update"));

        rec.log.Clear();
        Pointer(rt, host, 400, 300, true);
        // This is 15 pixels from the press, past the threshold, so begin and the first drag come
        // in the same frame. The next move adds the second drag, and the release gives up and then
        // end, with no click.
        Pointer(rt, host, 415, 300, true);
        Pointer(rt, host, 430, 310, true);
        Pointer(rt, host, 430, 310, false);
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, rec.log.Where(s => s != "update"));
    }

    [Fact]
    public void Interface_elements_take_the_pointer_before_objects_behind_them()
    {
        var (rt, host, rec) = PointerScene();
        var canvas = rt.Scene.Create("ui").AddComponent(new UICanvas());
        // With anchors and pivot at zero, the button extends from a corner of the canvas and is
        // large enough to lie over the tapped point, in front of the box.
        var button = canvas.Add(new UIButton("b", Color.white) { anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero, sizeDelta = new Vector2(1920, 1080) });
        int clicks = 0;
        button.onClick += () => clicks++;
        Pointer(rt, host, 400, 300, true);
        Pointer(rt, host, 400, 300, false);
        Assert.Equal(1, clicks);
        Assert.DoesNotContain("down", rec.log);
        button.interactable = false;
        Pointer(rt, host, 400, 300, true);
        Pointer(rt, host, 400, 300, false);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Animator_records_triggers_plays_known_clips_and_ignores_unknown_ones()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt, 10);
        var o = rt.Scene.Create("o");
        // The clip writes its progress into the x scale, so the scale shows the playback position.
        // After 0.2 s of 0.5 s progress is 0.4 and x is 1.4; past the end it holds at 1 and x
        // stays 2.
        var ctl = new AnimatorController("test").Add("Bump", new AnimClip("Bump", 0.5f, (so, t) => so.localScale = new Vector3(1 + t, 1, 1)));
        var anim = o.AddAnimator(ctl);
        anim.SetTrigger("Nope");
        anim.SetTrigger("Bump");
        // Fired keeps triggers without a matching clip too, so it tells what was requested, not
        // what was played.
        Assert.Equal(new[] { "Nope", "Bump" }, anim.Fired.Select(f => f.trigger));
        host.Step(2);
        Assert.Equal(1.4f, o.localScale.X, 3);
        host.Step(5);
        Assert.Equal(2f, o.localScale.X, 3);
        Assert.False(anim.IsPlaying);
    }

    [Fact]
    public void Loading_a_screen_destroys_the_previous_objects_but_keeps_the_run_wide_one()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt);
        int builds = 0;
        SceneObject? built = null;
        rt.Screens.Register("A", r => { builds++; built = r.Scene.Create("screen object"); });
        var kept = rt.Scene.Create("kept");
        kept.DontDestroyOnLoad = true;
        rt.Screens.LoadScreen("A");
        // The builder overwrites this variable on the reload, so the first object is kept aside to
        // compare with the second.
        var first = built!;
        host.Step();
        rt.Screens.ReloadCurrent();
        Assert.True(first.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(2, builds);
        Assert.NotSame(first, built);
    }

    [Fact]
    public void Delayed_sounds_and_destroys_happen_on_frame_time_and_the_mixer_scales_volume()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt, 10);
        var o = rt.Scene.Create("o");
        var src = o.AddAudioSource();
        src.clip = new AudioClip("beep", new float[4410]);
        // At 0.1 s a frame, two frames make 0.2 s and fall short of 0.25 s; the third passes it
        // and the sound is recorded.
        src.PlayDelayed(0.25f);
        host.Step(2);
        Assert.Empty(rt.Audio.Played);
        host.Step(1);
        Assert.Single(rt.Audio.Played);
        Assert.Equal("beep", rt.Audio.Played[0].clip);

        var doomed = rt.Scene.Create("doomed");
        rt.Scene.Destroy(doomed, 0.5f);
        host.Step(4);
        Assert.False(doomed.IsDestroyed);
        host.Step(1);
        Assert.True(doomed.IsDestroyed);

        // The setting is in decibels: -20 gives 10^(-20 / 20) = 0.1. At -80 the formula would give
        // 0.0001, yet the gain must be exactly 0, so that level counts as silence.
        rt.Audio.Mixer.SetFloat("SoundEffectsVolume", -20f);
        Assert.Equal(0.1f, rt.Audio.Mixer.Gain(rt.Audio.Mixer.Group("SFX")), 4);
        rt.Audio.Mixer.SetFloat("SoundEffectsVolume", -80f);
        Assert.Equal(0f, rt.Audio.Mixer.Gain(rt.Audio.Mixer.Group("SFX")));
    }

    [Fact]
    public void Button_actions_fire_performed_on_press_and_cancelled_on_release_and_follow_the_scheme()
    {
        var rt = new GameRuntime();
        var host = new HeadlessHost(rt);
        var a = rt.Input.Add(new InputAction("PullPlunger").AddBinding("<Keyboard>/space").AddBinding("<Gamepad>/buttonSouth"));
        var log = new List<string>();
        a.performed += _ => log.Add("performed");
        a.canceled += _ => log.Add("canceled");
        rt.Input.Devices.keys.Add(Key.Space);
        // Space is held for three frames but performed fires once, because it marks the press and
        // not the held state.
        host.Step(3);
        rt.Input.Devices.keys.Remove(Key.Space);
        host.Step();
        Assert.Equal(new[] { "performed", "canceled" }, log);
        Assert.Equal("Keyboard&Mouse", rt.Input.currentControlScheme);
        rt.Input.Devices.gamepadConnected = true;
        rt.Input.Devices.gamepadButtons.Add(GamepadButton.South);
        host.Step();
        Assert.Equal("Gamepad", rt.Input.currentControlScheme);
        // The third entry is the gamepad press, which reaches the same action through its second
        // binding.
        Assert.Equal(3, log.Count);

        // A button held through a disable and enable presses again once enabled, though the devices did not change.
        a.Disable();
        host.Step();
        a.Enable();
        host.Step();
        // Just one entry is added across the disable and enable, and it is a press, so disabling a
        // held action does not report canceled.
        Assert.Equal(4, log.Count);
        Assert.Equal("performed", log[^1]);
    }
}
