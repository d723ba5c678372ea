/*
 * Builds small canvases through UiHarness, moves a simulated mouse or touch over them and checks
 * which objects receive which pointer events. The lambda given to the harness creates the scene
 * and fills the captured locals, so they can be used once the constructor has returned. The driver
 * aims at a place on the screen, not at an object, so whatever lies on top there gets the event.
 * Screen points count pixels from the top-left with y down, while UI positions count from the
 * centre with y up. The centre of the screen is (640, 360).
 */
using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Platform.Tests.UI;

/// <summary>Records the pointer events an object receives.</summary>
public sealed class EventLog : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// One list for all instances, so the order of events across several objects can be checked. It
    /// is static and outlives a test, hence the clearing in EventTests.
    /// </summary>
    public static readonly List<string> Shared = new();
    /// <summary>
    /// Drag steps are kept here per object and stay out of Shared, so the shared list shows just
    /// the begin and end of a drag.
    /// </summary>
    public readonly List<Vector2> dragDeltas = new();
    public int clicks;

    private void Add(string what) => Shared.Add($"{what} {name}");
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) { clicks++; Add("click"); }
    public void OnBeginDrag(PointerEventData e) => Add("begin");
    public void OnDrag(PointerEventData e) => dragDeltas.Add(e.delta);
    public void OnEndDrag(PointerEventData e) => Add("end");
}

public sealed class EventTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case starts with an empty list,
    /// and Dispose leaves none of its entries to later tests.
    /// </summary>
    public EventTests() => EventLog.Shared.Clear();
    public void Dispose() => EventLog.Shared.Clear();

    [Fact]
    public void The_topmost_target_gets_the_click_by_canvas_order_then_by_sibling_order()
    {
        Button low = null!, high = null!, under = null!, over = null!;
        using var h = new UiHarness(_ =>
        {
            // created later but sorted below
            var top = UiHarness.Canvas("Top", sortingOrder: 5).transform;
            var bottom = UiHarness.Canvas("Bottom", sortingOrder: 0).transform;
            // High and Low cover the same rectangle, so the sorting order of their canvases alone
            // decides between them.
            high = UiHarness.Button("High", top, new Vector2(-300, 0), new Vector2(200, 100));
            low = UiHarness.Button("Low", bottom, new Vector2(-300, 0), new Vector2(200, 100));
            under = UiHarness.Button("Under", top, new Vector2(300, 0), new Vector2(200, 100));
            // Over spans x 220 to 420 and y -40 to 60, which includes the centre of Under at (300,
            // 0). As the later sibling it is drawn on top.
            over = UiHarness.Button("Over", top, new Vector2(320, 10), new Vector2(200, 100));
        });
        int lowN = 0, highN = 0, underN = 0, overN = 0;
        low.onClick.AddListener(() => lowN++);
        high.onClick.AddListener(() => highN++);
        under.onClick.AddListener(() => underN++);
        over.onClick.AddListener(() => overN++);

        // The click is aimed at the middle of Low but lands on High. The next one, aimed at Under,
        // lands on Over.
        h.Driver.Click(low.gameObject);
        h.Driver.Click(under.gameObject);
        Assert.Equal((0, 1, 0, 1), (lowN, highN, underN, overN));

        over.transform.SetAsFirstSibling(); // now drawn below "Under"
        h.Driver.Click(under.gameObject);
        Assert.Equal((0, 1, 1, 1), (lowN, highN, underN, overN));
    }

    public enum Blocker { NotInteractable, InactivePanel, GroupNotInteractable, DisabledComponent }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.InactivePanel)]
    [InlineData(Blocker.GroupNotInteractable)]
    [InlineData(Blocker.DisabledComponent)]
    public void Non_interactable_controls_and_inactive_panels_get_nothing(Blocker blocker)
    {
        Button button = null!;
        GameObject panel = null!;
        using var h = new UiHarness(_ =>
        {
            panel = UiHarness.Box("Panel", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(500, 300)).gameObject;
            panel.AddComponent<Image>();
            button = UiHarness.Button("Button", panel.transform, Vector2.Zero, new Vector2(200, 80));
        });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var target = button.gameObject;
        // Taken while everything is active, so the same spot can be clicked again after the
        // blocker is applied.
        Vector2 at = h.Driver.ScreenCentre(target);
        h.Driver.ClickAt(at);
        // This first click proves that the spot hits the button, so the missing second click must
        // come from the blocker.
        Assert.Equal(1, clicks);

        switch (blocker)
        {
            case Blocker.NotInteractable: button.interactable = false; break;
            case Blocker.InactivePanel: panel.SetActive(false); break;
            // The group sits on the panel, so the button has to inherit the setting from its
            // parent.
            case Blocker.GroupNotInteractable: panel.AddComponent<CanvasGroup>().interactable = false; break;
            case Blocker.DisabledComponent: button.enabled = false; break;
        }
        h.Driver.ClickAt(at);
        Assert.Equal(1, clicks);
        // An inactive panel takes its own image and the button out of the hit test, so nothing at
        // all is left at that point.
        if (blocker == Blocker.InactivePanel) Assert.Null(h.Ui.Raycast(at));
    }

    [Fact]
    public void A_panel_that_does_not_block_raycasts_lets_the_click_through_and_an_inactive_cover_does_not_block()
    {
        Button button = null!;
        GameObject cover = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            button = UiHarness.Button("Button", canvas, Vector2.Zero, new Vector2(200, 80));
            // Created after the button and larger, so it lies on top and covers it completely.
            cover = UiHarness.Box("Cover", canvas, Vector2.Zero, new Vector2(600, 400)).gameObject;
            cover.AddComponent<Image>();
        });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        h.Driver.Click(button.gameObject);
        Assert.Equal(0, clicks); // covered

        cover.AddComponent<CanvasGroup>().blocksRaycasts = false;
        h.Driver.Click(button.gameObject);
        Assert.Equal(1, clicks);

        // Blocking is switched back on first, so that the click can get through for one reason
        // only: the cover is inactive.
        cover.GetComponent<CanvasGroup>()!.blocksRaycasts = true;
        cover.SetActive(false);
        h.Driver.Click(button.gameObject);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_click_list_shared_by_two_buttons_runs_once_per_click_of_either()
    {
        Button a = null!, b = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            a = UiHarness.Button("A", canvas, new Vector2(-200, 0), new Vector2(150, 60));
            b = UiHarness.Button("B", canvas, new Vector2(200, 0), new Vector2(150, 60));
        });
        int runs = 0;
        a.onClick.AddListener(() => runs++);
        // Both buttons now hold the same list object. Had the assignment copied it, the listener
        // added next would be missing from A, and clicking A would give 1 instead of 1 + 10 = 11.
        b.onClick = a.onClick;
        b.onClick.AddListener(() => runs += 10); // added through one button, shared by both

        h.Driver.Click("Canvas/A");
        Assert.Equal(11, runs);
        h.Driver.Click("Canvas/B");
        // The second click adds 11 again, so sharing the list does not make it run twice.
        Assert.Equal(22, runs);
    }

    [Fact]
    public void Clicks_bubble_from_a_child_graphic_to_the_nearest_handler_and_touches_click_too()
    {
        Button button = null!;
        GameObject icon = null!;
        using var h = new UiHarness(_ =>
        {
            button = UiHarness.Button("Button", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(200, 80));
            // The icon has a graphic but no click handler: the hit test finds it, and the event
            // must climb to the button.
            icon = UiHarness.Box("Icon", button.transform, Vector2.Zero, new Vector2(40, 40)).gameObject;
            icon.AddComponent<Image>();
        });
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Assert.Equal(icon, h.Driver.TopmostAt(icon));
        h.Driver.Click(icon);
        // The same path by touch, so the total of two is one mouse click and one tap.
        h.Driver.Tap(icon);
        Assert.Equal(2, clicks);
    }

    public enum UnderPointer { Moved, ParentMoved, Resized, MadeTarget, SwitchedOn, Enabled, GraphicAdded, GroupLetsThrough }

    // the pointer's target is kept from frame to frame while nothing it depends on changed: every change is seen
    [Theory]
    [InlineData(UnderPointer.Moved)]
    [InlineData(UnderPointer.ParentMoved)]
    [InlineData(UnderPointer.Resized)]
    [InlineData(UnderPointer.MadeTarget)]
    [InlineData(UnderPointer.SwitchedOn)]
    [InlineData(UnderPointer.Enabled)]
    [InlineData(UnderPointer.GraphicAdded)]
    [InlineData(UnderPointer.GroupLetsThrough)]
    public void A_still_pointer_enters_and_leaves_what_comes_under_it_and_goes(UnderPointer change)
    {
        // These three changes bring the box under the pointer by geometry, so it starts to the
        // left. In the other cases it is already in place but cannot be hit yet.
        bool moves = change is UnderPointer.Moved or UnderPointer.ParentMoved or UnderPointer.Resized;
        RectTransform holder = null!, box = null!;
        Image? image = null;
        CanvasGroup group = null!;
        using var h = new UiHarness(_ =>
        {
            // the box is at the screen's centre, or 300 px to its left for the changes that bring it there
            holder = UiHarness.Box("Holder", UiHarness.Canvas().transform, new Vector2(moves ? -300 : 0, 0), new Vector2(10, 10));
            group = holder.gameObject.AddComponent<CanvasGroup>();
            group.blocksRaycasts = change != UnderPointer.GroupLetsThrough;
            box = UiHarness.Box("Box", holder, Vector2.Zero, new Vector2(100, 100));
            box.gameObject.AddComponent<EventLog>();
            if (change != UnderPointer.GraphicAdded) image = box.gameObject.AddComponent<Image>();
            if (change == UnderPointer.MadeTarget) image!.raycastTarget = false;
            if (change == UnderPointer.Enabled) image!.enabled = false;
            if (change == UnderPointer.SwitchedOn) box.gameObject.SetActive(false);
        });
        // The pointer is set once and never moved again, so later events can come from changes in
        // the scene alone.
        h.Host.Input.SetMousePosition(new Vector2(640, 360));
        h.Step(3);
        // Confirms that the box is out of reach at first, in whichever way the case chose.
        Assert.Empty(EventLog.Shared);

        // Applies the change or takes it back, which lets one sequence of on, off and on serve all
        // the cases.
        void Apply(bool on)
        {
            switch (change)
            {
                // The holder stands at -300, so an offset of 300 brings the box to the centre.
                case UnderPointer.Moved: box.anchoredPosition = new Vector2(on ? 300 : 0, 0); break;
                case UnderPointer.ParentMoved: holder.anchoredPosition = new Vector2(on ? 0 : -300, 0); break;
                // At width 100 the box spans x -350 to -250. At 800 it spans -700 to 100 and so
                // covers the centre at 0.
                case UnderPointer.Resized: box.sizeDelta = new Vector2(on ? 800 : 100, 100); break;
                case UnderPointer.MadeTarget: image!.raycastTarget = on; break;
                case UnderPointer.SwitchedOn: box.gameObject.SetActive(on); break;
                case UnderPointer.Enabled: image!.enabled = on; break;
                case UnderPointer.GraphicAdded:
                    // The new component replaces the destroyed one in the variable, so a later
                    // removal would act on the current image.
                    if (on) image = box.gameObject.AddComponent<Image>();
                    else EngineObject.Destroy(image);
                    break;
                case UnderPointer.GroupLetsThrough: group.blocksRaycasts = on; break;
            }
        }
        Apply(true);
        h.Step(3);
        // Three frames passed, yet there is one entry: staying over an object does not repeat the
        // event.
        Assert.Equal(["enter Box"], EventLog.Shared);
        Apply(false);
        h.Step(3);
        // a switched-off object hears nothing, its exit neither
        string[] left = change == UnderPointer.SwitchedOn ? ["enter Box"] : ["enter Box", "exit Box"];
        Assert.Equal(left, EventLog.Shared);
        Apply(true);
        h.Step(3);
        // The second enter is also expected after the silent switch-off, so the old hover state
        // must not survive it.
        Assert.Equal([.. left, "enter Box"], EventLog.Shared);
    }

    [Fact]
    public void Enter_and_exit_come_in_pairs_along_the_hierarchy()
    {
        GameObject a = null!, b = null!, child = null!;
        using var h = new UiHarness(_ =>
        {
            var canvas = UiHarness.Canvas().transform;
            a = UiHarness.Box("A", canvas, new Vector2(-200, 0), new Vector2(200, 200)).gameObject;
            b = UiHarness.Box("B", canvas, new Vector2(200, 0), new Vector2(200, 200)).gameObject;
            child = UiHarness.Box("C", b.transform, Vector2.Zero, new Vector2(50, 50)).gameObject;
            foreach (var go in new[] { a, b, child }) { go.AddComponent<Image>(); go.AddComponent<EventLog>(); }
        });
        // Starting from an empty spot makes "enter A" the first event.
        h.Host.Input.SetMousePosition(new Vector2(5, 5)); // empty corner
        h.Step();
        h.Driver.Hover(a);
        h.Driver.Hover(child);   // into B's child: B is entered too
        h.Driver.Hover(b);       // back to B: only the child is left
        h.Host.Input.SetMousePosition(new Vector2(5, 5));
        h.Step();
        // Going in, the parent is entered before the child; going out, the child is left first.
        // Moving between B and C does not touch B itself, because the pointer is still within its
        // hierarchy.
        Assert.Equal(["enter A", "exit A", "enter B", "enter C", "exit C", "exit B"], EventLog.Shared);
    }

    [Fact]
    public void A_drag_delivers_begin_deltas_and_end_and_cancels_the_click()
    {
        EventLog log = null!;
        using var h = new UiHarness(_ =>
        {
            var go = UiHarness.Box("Pad", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(400, 400)).gameObject;
            go.AddComponent<Image>();
            log = go.AddComponent<EventLog>();
        });
        // The path ends 120 px right of and 60 px below the centre of a pad that reaches 200 px
        // each way, so no exit is expected.
        h.Driver.Drag(log.gameObject, new Vector2(120, 60), steps: 6); // screen: right and down
        Assert.Equal(0, log.clicks);
        // The release arrives before the end of the drag, and there is no click between them.
        Assert.Equal(["enter Pad", "down Pad", "begin Pad", "up Pad", "end Pad"], EventLog.Shared);
        // The sum equals the full path, so none of the movement is lost while the drag is being
        // recognised.
        var sum = log.dragDeltas.Aggregate(Vector2.Zero, (s, d) => s + d);
        Assert.Equal(new Vector2(120, -60), sum); // UI space is y-up
        // Six equal steps: 120 / 6 = 20 and 60 / 6 = 10, with y turned over.
        Assert.All(log.dragDeltas, d => Assert.Equal(new Vector2(20, -10), d));
    }

    [Fact]
    public void The_pointer_over_ui_flag_follows_raycast_targets()
    {
        GameObject button = null!;
        using var h = new UiHarness(_ => button = UiHarness.Button("B", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(100, 100)).gameObject);
        h.Driver.Hover(button);
        Assert.True(h.Ui.IsPointerOverUi());
        Assert.True(EventSystem.IsPointerOverGameObject());
        h.Host.Input.SetMousePosition(new Vector2(10, 10));
        h.Step();
        Assert.False(h.Ui.IsPointerOverUi());
        // The mouse stays in the empty corner, so the flag for touch 3 cannot come from it. Id 4
        // was never started and must report false.
        h.Host.Input.BeginTouch(3, h.Driver.ScreenCentre(button));
        h.Step();
        Assert.True(h.Ui.IsPointerOverUi(3));
        Assert.False(h.Ui.IsPointerOverUi(4));
    }

    [Fact]
    public void A_slider_follows_the_pointer_in_whole_numbers_unless_it_is_a_meter()
    {
        Slider slider = null!;
        using var h = new UiHarness(_ =>
        {
            var rt = UiHarness.Box("Slider", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(400, 40));
            rt.gameObject.AddComponent<Image>();
            slider = rt.gameObject.AddComponent<Slider>();
            var area = RectTransform.Create("Handle Area", rt.transform);
            // The area fills the slider's 400 px, and that width is what the pointer position is
            // measured against.
            area.Stretch();
            var handle = RectTransform.Create("Handle", area.transform);
            handle.sizeDelta = new Vector2(20, 0);
            slider.handleRect = handle;
            slider.minValue = 0;
            slider.maxValue = 10;
            slider.wholeNumbers = true;
        });
        // Lies outside the slider's range of 0 to 10, so a callback that never ran would be
        // noticed.
        float reported = -1;
        slider.onValueChanged.AddListener(v => reported = v);
        Vector2 centre = h.Driver.ScreenCentre(slider.gameObject);
        h.Driver.DragFrom(centre, new Vector2(130, 0), steps: 5);
        Assert.Equal(8f, slider.value); // (200 + 130) / 400 · 10 = 8.25 → 8
        Assert.Equal(8f, reported);
        // The handle is placed by its anchor, as a fraction of the range: 8 / 10 = 0.8. It follows
        // the rounded value, not the pointer.
        Assert.Equal(0.8f, slider.handleRect!.anchorMin.X, 4);

        slider.interactable = false;
        // A click at the centre would set the value to 5 if the slider still reacted.
        h.Driver.ClickAt(centre);
        Assert.Equal(8f, slider.value);
    }

    [Fact]
    public void A_scroll_view_drags_its_content_keeps_gliding_after_release_and_stays_in_range()
    {
        ScrollRect scroll = null!;
        using var h = new UiHarness(_ =>
        {
            var view = UiHarness.Box("View", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(400, 100));
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask>();
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.vertical = false;
            scroll.movementType = MovementType.Clamped;
            var content = RectTransform.Create("Content", view.transform);
            // Anchors and pivot tie the content to the left edge of the view, so its x is 0 at the
            // start and 400 - 1200 = -800 at the far end.
            content.anchorMin = new Vector2(0, 0);
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            content.sizeDelta = new Vector2(1200, 0);
            scroll.content = content;
            for (int i = 0; i < 10; i++)
            {
                var b = UiHarness.Button("Item" + i, content.transform, new Vector2(60 + i * 120, 0), new Vector2(100, 80));
                // With the anchors at the left edge, the item centres run from 60 to 1140 and fill
                // the 1200 px in steps of 120.
                b.GetComponent<RectTransform>()!.anchorMin = b.GetComponent<RectTransform>()!.anchorMax = new Vector2(0, 0.5f);
            }
        });
        Assert.Equal(0f, scroll.horizontalNormalizedPosition, 3);
        var item = GameObject.Find("Canvas/View/Content/Item1")!;
        // The drag starts on a button inside the content, so it has to reach the scroll view
        // through an object that handles clicks.
        h.Driver.DragFrom(h.Driver.ScreenCentre(item), new Vector2(-200, 0), steps: 5);
        float afterDrag = scroll.content!.anchoredPosition.X;
        // The bound is looser than the 200 px dragged; the test asks for clear movement, not for
        // an exact distance.
        Assert.True(afterDrag < -150f, $"content moved to {afterDrag}");
        h.Step(10);
        float glided = scroll.content.anchoredPosition.X;
        Assert.True(glided < afterDrag - 1f, "inertia keeps it moving after release");
        // Enough frames for the glide to run into the end, where the clamped mode must hold it.
        h.Step(600);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3); // clamped at the end

        scroll.horizontalNormalizedPosition = 0.5f;
        // The travel is 1200 - 400 = 800, and half of it shifts the content 400 to the left.
        Assert.Equal(-400f, scroll.content.anchoredPosition.X, 2);
        // items outside the viewport are clipped from hits
        var far = GameObject.Find("Canvas/View/Content/Item0")!;
        // The centre of Item0 is now at 60 - 400 = -340 from the view's left edge, so the mask has
        // to keep it from being hit.
        Assert.Null(h.Driver.TopmostAt(far));
    }
}

/// <summary>
/// Checks hits on transformed buttons and the lists of EventTrigger. Results go into local
/// variables, so this class does not need the shared event list or its clearing.
/// </summary>
public sealed class EventShapeTests
{
    /// <summary>
    /// Unscaled, the button covers x 490 to 790 and y 330 to 390. Turned upright it covers x 610 to
    /// 670 and y 210 to 510, so (640, 480) hits and (760, 360) misses. At half size it ends at x
    /// 715. A z scale of 0 leaves the drawn shape alone, so it must still be hit, while a y scale
    /// of 0 leaves no area, so even its centre misses.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector2, bool> Footprints => new()
    {
        // a 300×60 button at the screen centre (640, 360); points in screen pixels from the top-left
        { "flattened along z, inside", new Vector3(1, 1, 0), 0f, new Vector2(760, 360), true },
        { "flattened along z, outside", new Vector3(1, 1, 0), 0f, new Vector2(640, 420), false },
        { "turned upright, along its length", Vector3.One, 90f, new Vector2(640, 480), true },
        { "turned upright, where it used to reach", Vector3.One, 90f, new Vector2(760, 360), false },
        { "shrunk to half, outside the half", new Vector3(0.5f, 0.5f, 1), 0f, new Vector2(760, 360), false },
        { "squashed flat along y", new Vector3(1, 0, 1), 0f, new Vector2(640, 360), false },
    };

    [Theory]
    [MemberData(nameof(Footprints))]
    public void A_button_is_hit_where_it_is_drawn_whatever_its_scale_and_rotation(string name, Vector3 scale, float degrees, Vector2 point, bool hit)
    {
        Button button = null!;
        using var h = new UiHarness(_ => button = UiHarness.Button("B", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(300, 60)));
        // Set after the scene was built, so the hit test must use the current transform.
        button.transform.localScale = scale;
        button.transform.localRotation = Quaternion.Euler(0, 0, degrees);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        h.Driver.ClickAt(point);
        // At most one click is possible here, and the case name serves as the failure message.
        Assert.True((clicks == 1) == hit, name);
    }

    [Fact]
    public void An_event_trigger_hands_each_pointer_event_to_its_list()
    {
        EventTrigger trigger = null!;
        using var h = new UiHarness(_ =>
        {
            var star = UiHarness.Box("Star", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(100, 100));
            star.gameObject.AddComponent<Image>();
            trigger = star.gameObject.AddComponent<EventTrigger>();
        });
        var seen = new List<string>();
        GameObject? entered = null;
        // Keeps the object named by the event data, to check that it is the star itself.
        trigger.onPointerEnter.AddListener(e => { seen.Add("enter"); entered = e.pointerEnter; });
        trigger.onPointerDown.AddListener(_ => seen.Add("down"));
        trigger.onPointerUp.AddListener(_ => seen.Add("up"));
        trigger.onPointerClick.AddListener(_ => seen.Add("click"));
        trigger.onPointerExit.AddListener(_ => seen.Add("exit"));

        h.Driver.Click(trigger.gameObject);
        // The click leaves the pointer on the star, so the exit comes only after it has moved away
        // and a frame has run.
        h.Host.Input.SetMousePosition(new Vector2(5, 5));
        h.Step();

        Assert.Equal(["enter", "down", "up", "click", "exit"], seen);
        Assert.Equal(trigger.gameObject, entered);
    }
}

/// <summary>Eases a strip towards a target every frame, as the weapon strip does.</summary>
public sealed class StripFollower : Behaviour
{
    /// <summary>
    /// The test assigns this while building the scene, before the first Update reads it. A frame
    /// covers a tenth of the remaining distance, so the position read back must match the one
    /// written, or the easing would drift or stall.
    /// </summary>
    public ScrollRect? scroll;
    public float target;
    protected override void Update() => scroll!.horizontalNormalizedPosition = Mathf.Lerp(scroll.horizontalNormalizedPosition, target, 0.1f);
}

/// <summary>
/// Lets a follower write the scroll position in each frame while the content's width comes from its
/// layout. Both movement types must end at the same place, so neither inertia nor the elastic pull
/// may work against the written position.
/// </summary>
public sealed class ScrollFollowTests
{
    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    public void A_strip_sized_by_its_layout_follows_a_normalized_position_set_every_frame(MovementType movement)
    {
        StripFollower follower = null!;
        ScrollRect scroll = null!;
        using var h = new UiHarness(_ =>
        {
            var view = UiHarness.Box("Guns", UiHarness.Canvas().transform, Vector2.Zero, new Vector2(500, 120));
            view.gameObject.AddComponent<Image>();
            view.gameObject.AddComponent<RectMask>();
            scroll = view.gameObject.AddComponent<ScrollRect>();
            scroll.vertical = false;
            scroll.movementType = movement;
            var content = RectTransform.Create("Content", view.transform);
            content.anchorMin = Vector2.Zero;
            content.anchorMax = new Vector2(0, 1);
            content.pivot = new Vector2(0, 0.5f);
            // The width starts at 0, and the size fitter takes it from the layout group's
            // preferred width.
            content.sizeDelta = Vector2.Zero;
            var row = content.gameObject.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 20;
            content.gameObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
            for (int i = 0; i < 8; i++) UiHarness.Box("Card" + i, content.transform, Vector2.Zero, new Vector2(180, 100)).gameObject.AddComponent<Image>();
            scroll.content = content;
            follower = new GameObject("Follower").AddComponent<StripFollower>();
            follower.scroll = scroll;
        });
        // One frame lets the layout run, since the scroll range depends on the computed width.
        h.Step();
        // 8 cards of 180 with 20 between: 1580 wide, 1080 of travel
        Assert.Equal(1580f, scroll.content!.rect.width, 1);

        follower.target = 1f;
        // After 120 frames the remaining distance is 0.9^120, about 0.000003 of the start, well
        // within the three decimals checked.
        h.Step(120);
        Assert.Equal(1f, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(-1080f, scroll.content.anchoredPosition.X, 0);

        follower.target = 0.5f;
        // Now the strip moves backwards from the end, and half of the 1080 px of travel gives
        // -540.
        h.Step(120);
        Assert.Equal(0.5f, scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(-540f, scroll.content.anchoredPosition.X, 0);
    }
}
