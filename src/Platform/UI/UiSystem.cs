using System.Numerics;

namespace MotoPursuit.Platform;

/// <summary>
/// The UI of a runtime: its canvases, the screen size, layout, pointer events and the draw list.
/// Pointer events are dispatched in the early-update slot (before Update) from the mouse and touches;
/// layout groups run there and again after LateUpdate. Input positions (top-left origin, y down) become UI
/// space (bottom-left origin, y up) in <see cref="ScreenToUi"/> only.
/// </summary>
public sealed class UiSystem : RuntimeSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<Canvas> sorted = new();
    private bool orderDirty = true;
    private int registrations;
    private Vector2 screen = new(1280f, 720f);
    private IUiFont fontValue = ApproximateFont.Instance;
    private readonly UiDrawList drawList = new();
    private readonly PointerState[] mouse = [new(PointerEventData.MouseLeftId, PointerButton.Left), new(PointerEventData.MouseRightId, PointerButton.Right), new(PointerEventData.MouseMiddleId, PointerButton.Middle)];
    private readonly Dictionary<int, PointerState> touches = new();
    private readonly List<int> touchIdsSeen = new();
    private readonly List<int> touchIdsGone = new();
    private readonly List<GameObject> enterChain = new(), oldChain = new();
    private bool mouseSeen;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float dragThreshold = 8f;

    public static UiSystem? Current => Runtime.Current?.FindSystem<UiSystem>();

    /// <summary>Size of the screen in pixels; setting it lays the canvases out again.</summary>
    public Vector2 screenSize
    {
        get => screen;
        set
        {
            if (value == screen || value.X <= 0 || value.Y <= 0) return;
            screen = value;
            for (int i = 0; i < canvases.Count; i++) canvases[i].FitScreen(screen);
        }
    }

    /// <summary>Metrics for text layout; the window renderer installs its font here.</summary>
    public IUiFont font
    {
        get => fontValue;
        set { fontValue = value ?? ApproximateFont.Instance; fontVersion++; }
    }

    internal int fontVersion;

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registrationIndex = registrations++;
        canvases.Add(c);
        MarkOrderDirty();
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        MarkOrderDirty();
    }

    internal void MarkOrderDirty()
    {
        orderDirty = true;
        hitTestVersion++;
        canvasesVersion++;
    }

    /// <summary>Grows with every canvas registered, removed or reordered.</summary>
    private int canvasesVersion;

    /// <summary>Grows with every change of what the pointer can hit that the object structure does not show: a target or group switched, a rectangle resized, canvases reordered.</summary>
    private int hitTestVersion;

    /// <summary>Something changed what the pointer may hit, other than the object structure or a pose.</summary>
    internal static void HitTestChanged()
    {
        if (Current is { } ui) ui.hitTestVersion++;
    }

    private List<Canvas> SortedCanvases()
    {
        if (!orderDirty && sorted.Count == canvases.Count) return sorted;
        sorted.Clear();
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = sorted.Count;
            // stable: equal orders keep registration order
            while (j > 0 && (sorted[j - 1].sortingOrder > c.sortingOrder
                || (sorted[j - 1].sortingOrder == c.sortingOrder && sorted[j - 1].registrationIndex > c.registrationIndex))) j--;
            sorted.Insert(j, c);
        }
        orderDirty = false;
        return sorted;
    }

    // ------------------------------------------------------------------ coordinates

    /// <summary>Input position (pixels from the top-left, y down) to UI space (from the bottom-left, y up).</summary>
    public Vector2 ScreenToUi(Vector2 inputPosition) => new(inputPosition.X, screen.Y - inputPosition.Y);

    /// <summary>UI space to input position (pixels from the top-left, y down).</summary>
    public Vector2 UiToScreen(Vector2 uiPosition) => new(uiPosition.X, screen.Y - uiPosition.Y);

    // ------------------------------------------------------------------ frame slots

    protected internal override void EarlyUpdate()
    {
        UpdateLayout();
        ProcessPointers();
    }

    protected internal override void LateFrame(float deltaTime) => UpdateLayout();

    /// <summary>Layout groups enabled in active objects (they count themselves in and out).</summary>
    internal int runningGroups;

    // the object structure and canvases the last walk of the rectangles saw
    private int walkedStructure = -1, walkedCanvases = -1;

    /// <summary>Fits canvases to the screen, then runs layout groups (children before parents) and rectangles.</summary>
    public void UpdateLayout()
    {
        var list = SortedCanvases();
        bool walk = NeedsWalk();
        if (walk)
        {
            walkedStructure = Runtime.Current?.structureVersion ?? -1;
            walkedCanvases = canvasesVersion;
        }
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Alive() || !c.isActiveAndEnabled) continue;
            c.FitScreen(screen);
            if (!walk) continue;
            // the walk only looks for running groups: a riding screen has none
            if (runningGroups > 0) LayoutTree(c.transform);
            RectTransform.Of(c.gameObject).Apply();
        }
    }

    /// <summary>
    /// Whether the rectangles need a walk: always while frames are drawn. While nothing draws them, only after the
    /// object structure (an object switched, added, removed or reparented, a behaviour enabled or disabled) or the
    /// canvases changed, or with layout groups running: every setter of a rectangle lays out its own branch at once
    /// and a canvas fits itself to the screen, so a walk over an unchanged structure writes no position; it would
    /// only take in the transforms moved directly, which a rectangle also takes in when it is next read or laid out.
    /// </summary>
    private bool NeedsWalk()
    {
        if (Runtime.Current is not { } rt || rt.FramesDrawn || runningGroups > 0) return true;
        return rt.structureVersion != walkedStructure || canvasesVersion != walkedCanvases;
    }

    private static void LayoutTree(Transform t)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) LayoutTree(children[i]);
        var group = go.GetComponentNoAlloc<LayoutGroup>(false);
        if (group is not null && group.isActiveAndEnabled) group.Arrange();
    }

    // ------------------------------------------------------------------ raycasts

    /// <summary>The topmost raycast target under a UI-space point, or null.</summary>
    public Graphic? RaycastUi(Vector2 uiPoint) => RaycastUi(uiPoint, null);

    /// <summary>The raycast, noting in <paramref name="seen"/> the pose of every rectangle it tested the point against.</summary>
    private Graphic? RaycastUi(Vector2 uiPoint, List<Seen>? seen)
    {
        var list = SortedCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (!c.Alive() || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var hit = RaycastTree(c.transform, uiPoint, seen);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>A rectangle a raycast tested and the version of its world pose then.</summary>
    private readonly record struct Seen(Transform Transform, int PoseVersion);

    // the mouse's last raycast: where, against what, and what it found
    private readonly List<Seen> mouseSeenRects = new();
    private Vector2 mouseRayAt;
    private int mouseRayStructure = -1, mouseRayHitTests = -1;
    private GameObject? mouseRayHit;

    /// <summary>
    /// What is under the mouse: last frame's answer while the mouse stayed put with no button or wheel moving, no
    /// object, target, group, rectangle or canvas order changed and every rectangle the raycast tested kept its pose
    /// (a riding screen's needles and dots are not targets); otherwise a raycast.
    /// </summary>
    private GameObject? MouseTarget(InputSystem input, Vector2 pos)
    {
        if (pos == mouseRayAt && Runtime.structureVersion == mouseRayStructure && hitTestVersion == mouseRayHitTests && MouseButtonsStill(input))
        {
            bool same = true;
            for (int i = 0; i < mouseSeenRects.Count && same; i++)
                same = mouseSeenRects[i].Transform.poseVersion == mouseSeenRects[i].PoseVersion;
            if (same) return mouseRayHit;
        }
        mouseSeenRects.Clear();
        mouseRayHit = RaycastUi(pos, mouseSeenRects)?.gameObject;
        mouseRayAt = pos;
        // the raycast itself changes nothing; a handler that does so later shows in these
        mouseRayStructure = Runtime.structureVersion;
        mouseRayHitTests = hitTestVersion;
        return mouseRayHit;
    }

    private bool MouseButtonsStill(InputSystem input)
    {
        if (input.MouseScrollDelta != Vector2.Zero) return false;
        for (int b = 0; b < mouse.Length; b++)
            if (input.GetMouseButtonDown(b) || input.GetMouseButtonUp(b) || input.GetMouseButton(b) != mouse[b].pressed) return false;
        return true;
    }

    /// <summary>The topmost raycast target under an input position (top-left origin), or null.</summary>
    public Graphic? Raycast(Vector2 inputPosition) => RaycastUi(ScreenToUi(inputPosition));

    private static Graphic? RaycastTree(Transform t, Vector2 p, List<Seen>? seen)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return null;
        // the object's first enabled group and mask, found in one look through its components
        var comps = go.components;
        CanvasGroup? group = null;
        RectMask? mask = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.isDestroyed || !c.IsEnabledForQueries) continue;
            if (group is null && c is CanvasGroup cg) group = cg;
            else if (mask is null && c is RectMask rm) mask = rm;
        }
        if (group is not null && group.isActiveAndEnabled && !group.blocksRaycasts) return null;
        if (mask is not null && mask.isActiveAndEnabled)
        {
            bool inside = mask.rectTransform.ContainsWorldPoint(p);
            seen?.Add(new Seen(mask.transform, mask.transform.poseVersion));
            if (!inside) return null;
        }
        // later siblings draw on top, and children on top of their parent
        var children = t.children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = RaycastTree(children[i], p, seen);
            if (hit is not null) return hit;
        }
        for (int i = comps.Count - 1; i >= 0; i--)
        {
            if (comps[i] is not Graphic g || g.isDestroyed || !g.isActiveAndEnabled || !g.raycastTarget) continue;
            bool inside = g.HitTest(p);
            // the test read the world pose: its version moves on with the next change of it or of a parent
            seen?.Add(new Seen(g.transform, g.transform.poseVersion));
            if (inside) return g;
        }
        return null;
    }

    /// <summary>Whether the mouse (or the given finger) was over a raycast target when events were dispatched this frame.</summary>
    public bool IsPointerOverUi(int pointerId = PointerEventData.MouseLeftId)
    {
        if (pointerId < 0) return mouse[0].data.pointerCurrentRaycast is not null;
        return touches.TryGetValue(pointerId, out var s) && s.active && s.data.pointerCurrentRaycast is not null;
    }

    /// <summary>Whether any pointer (mouse or a finger) is over UI this frame.</summary>
    public bool IsAnyPointerOverUi()
    {
        if (mouse[0].data.pointerCurrentRaycast is not null) return true;
        foreach (var s in touches.Values)
            if (s.active && s.data.pointerCurrentRaycast is not null) return true;
        return false;
    }

    // ------------------------------------------------------------------ pointers

    private sealed class PointerState(int id, PointerButton button)
    {
        public readonly PointerEventData data = new() { pointerId = id, button = button };
        public bool pressed, active;
        public Vector2 lastPosition, lastDragPosition;
        public GameObject? clickTarget, dragCandidate;
    }

    private void ProcessPointers()
    {
        var input = InputSystem.Current;
        if (input is null) return;
        Vector2 pos = ScreenToUi(input.MousePosition);
        var hit = MouseTarget(input, pos);
        // the mouse: hover on the left pointer, presses on every button
        for (int b = 0; b < mouse.Length; b++)
        {
            var s = mouse[b];
            var d = s.data;
            d.delta = mouseSeen ? pos - s.lastPosition : Vector2.Zero;
            d.position = pos;
            d.scrollDelta = b == 0 ? input.MouseScrollDelta : Vector2.Zero;
            d.pointerCurrentRaycast = hit;
            if (b == 0)
            {
                UpdateHover(d, hit);
                if (d.scrollDelta != Vector2.Zero) UiEvents.ExecuteHierarchy(hit, UiEvent.Scroll, d);
            }
            bool down = input.GetMouseButtonDown(b), up = input.GetMouseButtonUp(b);
            if (down) Press(s, hit);
            ProcessDrag(s);
            if (up || (s.pressed && !input.GetMouseButton(b))) Release(s, hit);
            s.lastPosition = pos;
        }
        mouseSeen = true;

        // touches: enter on press, exit on release
        touchIdsSeen.Clear();
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            touchIdsSeen.Add(t.fingerId);
            if (!touches.TryGetValue(t.fingerId, out var s))
                touches[t.fingerId] = s = new PointerState(t.fingerId, PointerButton.Left);
            var d = s.data;
            Vector2 tp = ScreenToUi(t.position);
            var th = RaycastUi(tp)?.gameObject;
            d.delta = s.active ? tp - s.lastPosition : Vector2.Zero;
            d.position = tp;
            d.pointerCurrentRaycast = th;
            bool ending = t.phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (!s.active)
            {
                s.active = true;
                UpdateHover(d, th);
                Press(s, th);
            }
            else if (!ending) UpdateHover(d, th);
            ProcessDrag(s);
            if (ending) EndTouch(s, th);
            s.lastPosition = tp;
        }
        touchIdsGone.Clear();
        foreach (var (id, s) in touches)
            if (s.active && !touchIdsSeen.Contains(id)) touchIdsGone.Add(id);
        foreach (int id in touchIdsGone) EndTouch(touches[id], touches[id].data.pointerCurrentRaycast);
    }

    private void EndTouch(PointerState s, GameObject? hit)
    {
        Release(s, hit);
        UpdateHover(s.data, null);
        s.active = false;
        s.data.pointerCurrentRaycast = null;
    }

    private static void Press(PointerState s, GameObject? hit)
    {
        var d = s.data;
        d.ResetUsed();
        d.pressPosition = d.position;
        d.eligibleForClick = true;
        d.dragging = false;
        s.pressed = true;
        s.lastDragPosition = d.position;
        var pressHandler = UiEvents.ExecuteHierarchy(hit, UiEvent.Down, d);
        s.clickTarget = UiEvents.FindHandler(hit, UiEvent.Click);
        d.pointerPress = pressHandler ?? s.clickTarget;
        s.dragCandidate = UiEvents.FindHandler(hit, UiEvent.Drag);
        d.pointerDrag = s.dragCandidate;
        if (s.dragCandidate is not null) UiEvents.Execute(s.dragCandidate, UiEvent.InitDrag, d);
    }

    private void ProcessDrag(PointerState s)
    {
        var d = s.data;
        if (!s.pressed || s.dragCandidate is null) return;
        if (!d.dragging)
        {
            if (Vector2.DistanceSquared(d.position, d.pressPosition) < dragThreshold * dragThreshold) return;
            d.dragging = true;
            // a drag cancels the click
            d.eligibleForClick = false;
            d.delta = d.position - d.pressPosition;
            UiEvents.Execute(s.dragCandidate, UiEvent.BeginDrag, d);
            s.lastDragPosition = d.pressPosition;
        }
        if (d.position == s.lastDragPosition) return;
        d.delta = d.position - s.lastDragPosition;
        s.lastDragPosition = d.position;
        UiEvents.Execute(s.dragCandidate, UiEvent.Drag, d);
    }

    private static void Release(PointerState s, GameObject? hit)
    {
        if (!s.pressed) return;
        var d = s.data;
        s.pressed = false;
        UiEvents.Execute(d.pointerPress, UiEvent.Up, d);
        if (d.eligibleForClick && s.clickTarget is not null && UiEvents.FindHandler(hit, UiEvent.Click) == s.clickTarget)
        {
            d.clickCount++;
            UiEvents.Execute(s.clickTarget, UiEvent.Click, d);
        }
        if (d.dragging) UiEvents.Execute(s.dragCandidate, UiEvent.EndDrag, d);
        d.dragging = false;
        d.eligibleForClick = false;
        d.pointerPress = null;
        d.pointerDrag = null;
        s.clickTarget = null;
        s.dragCandidate = null;
    }

    // Enter and exit go to every object between the hovered one and the first ancestor both hovers share.
    private void UpdateHover(PointerEventData d, GameObject? hit)
    {
        var previous = d.pointerEnter;
        if (previous == hit && (hit is null || hit.activeInHierarchy)) return;
        oldChain.Clear();
        enterChain.Clear();
        for (Transform? t = previous?.transform; t is not null; t = t.parent) oldChain.Add(t.gameObject);
        for (Transform? t = hit?.transform; t is not null; t = t.parent) enterChain.Add(t.gameObject);
        d.pointerEnter = hit;
        for (int i = 0; i < oldChain.Count; i++)
            if (!enterChain.Contains(oldChain[i]) && oldChain[i].Alive()) UiEvents.Execute(oldChain[i], UiEvent.Exit, d);
        for (int i = enterChain.Count - 1; i >= 0; i--)
            if (!oldChain.Contains(enterChain[i])) UiEvents.Execute(enterChain[i], UiEvent.Enter, d);
    }

    // ------------------------------------------------------------------ drawing

    /// <summary>Lays out and fills the draw list for this frame (back to front). The list is reused.</summary>
    public UiDrawList BuildDrawList()
    {
        drawList.screenSize = screen;
        drawList.Clear();
        var list = SortedCanvases();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Alive() || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            DrawTree(c.transform, 1f, 0);
        }
        return drawList;
    }

    private void DrawTree(Transform t, float alpha, int clip)
    {
        var go = t.gameObject;
        if (!go.activeInHierarchy) return;
        var comps = go.components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.isActiveAndEnabled)
                alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
        }
        if (alpha <= 0f) return;
        Matrix4x4 world = t.localToWorldMatrix;
        var ctx = new UiDrawContext(world, alpha, clip, drawList);
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic gr && !gr.isDestroyed && gr.isActiveAndEnabled) gr.Populate(ctx);
        var mask = go.GetComponentNoAlloc<RectMask>(false);
        if (mask is not null && mask.isActiveAndEnabled)
        {
            Rect r = mask.rectTransform.GetWorldRect();
            Rect outer = drawList.Clips[clip];
            clip = drawList.AddClip(Rect.MinMax(MathF.Max(r.xMin, outer.xMin), MathF.Max(r.yMin, outer.yMin),
                MathF.Min(r.xMax, outer.xMax), MathF.Min(r.yMax, outer.yMax)));
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) DrawTree(children[i], alpha, clip);
    }

    protected internal override void SceneUnloaded(Scene scene)
    {
        canvases.RemoveAll(static c => !c.Alive());
        orderDirty = true;
        foreach (var s in mouse) Forget(s);
        foreach (var s in touches.Values) Forget(s);
        mouseRayStructure = -1;
    }

    private static void Forget(PointerState s)
    {
        s.pressed = false;
        s.clickTarget = s.dragCandidate = null;
        s.data.pointerEnter = s.data.pointerPress = s.data.pointerDrag = s.data.pointerCurrentRaycast = null;
    }
}
