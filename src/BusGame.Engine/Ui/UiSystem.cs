using System.Numerics;

namespace BusGame.Engine;

/// <summary>
/// Lays out every canvas at the 1280x720 reference size stretched to the window's aspect, keeps the
/// draw list (back to front), and turns pointer, keyboard and gamepad input into widget events.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private readonly Game game;
    private readonly List<Widget> drawList = new(512);
    private readonly List<Canvas> canvasOrder = new(8);
    /// <summary>
    /// Scratch list refilled by CollectFocusables for each focus move; its order is the Tab order.
    /// </summary>
    private readonly List<Widget> focusables = new(64);
    /// <summary>
    /// The widget that took the last left press, kept until release so that a drag goes on outside
    /// its rectangle.
    /// </summary>
    private Widget? pressed;
    private Widget? focused;
    /// <summary>
    /// Seconds left before a tilted stick may move the focus again.
    /// </summary>
    private float navRepeat;

    internal UiSystem(Game game) => this.game = game;

    public ToastQueue Toasts { get; } = new();

    private readonly ToastLane toastLane = new();

    /// <summary>How text is measured for layout; the window host hands in its font, headless runs estimate it.</summary>
    public ITextMeasure TextMeasure { get; set; } = EstimatedTextMeasure.Instance;

    /// <summary>Where the current toast goes on the screen as last laid out, clear of its controls; null when none shows.</summary>
    public ToastPlacement? PlaceToast() => toastLane.Place(Toasts.Current, drawList, focused, CanvasSize, TextMeasure);

    /// <summary>Canvas size in reference units: 1280x720 grown along the window's longer side.</summary>
    public Vector2 CanvasSize { get; private set; } = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Window pixels per reference unit.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Widgets in drawing order, back to front, as of the last layout.</summary>
    public IReadOnlyList<Widget> DrawList => drawList;

    /// <summary>Canvases in drawing order, with the first draw-list index of each.</summary>
    public IReadOnlyList<Canvas> Canvases => canvasOrder;

    /// <summary>Arrow keys and the stick move the focus between buttons (menus); off where they drive.</summary>
    public bool ArrowNavigation { get; set; }

    public Widget? Focused => focused;

    /// <summary>Sets the window size in pixels; any size and aspect is accepted.</summary>
    public void SetScreenSize(int width, int height)
    {
        // A size without area would give a zero scale and break the division below, so it counts
        // as 1280x720.
        if (width <= 0 || height <= 0) { width = 1280; height = 720; }
        // The tighter side sets the scale and the other side gains canvas: 1000x1000 pixels gives
        // a scale of 0.78125 and a canvas of 1280x1280.
        Scale = MathF.Min(width / ReferenceWidth, height / ReferenceHeight);
        CanvasSize = new Vector2(width / Scale, height / Scale);
    }

    /// <summary>
    /// Widget rectangles are in canvas units, so a pixel position has to be converted before it is
    /// given to HitTest.
    /// </summary>
    public Vector2 ScreenToCanvas(Vector2 pixels) => pixels / Scale;

    /// <summary>Lays out now (the host also calls it before drawing).</summary>
    public void Layout()
    {
        drawList.Clear();
        canvasOrder.Clear();
        foreach (var c in game.Components.Of<Canvas>())
            if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) canvasOrder.Add(c);
        canvasOrder.Sort(static (a, b) => a.SortOrder.CompareTo(b.SortOrder));
        var root = new UiRect(0, 0, CanvasSize.X, CanvasSize.Y);
        foreach (var c in canvasOrder) LayoutChildren(c.Transform, root, null);
    }

    private void LayoutChildren(Transform parent, UiRect rect, Widget? owner)
    {
        var content = owner == null ? rect : rect.Inset(owner.Padding);
        if (owner?.Flow is { } flow) FlowChildren(parent, content, flow);
        var children = parent.ChildList;
        // looked up once for all the children: only a scroll view's content is offset
        var scroll = children.Count > 0 ? parent.GameObject.GetComponent<ScrollView>() : null;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var go = t.GameObject;
            if (!go.ActiveSelf) continue;
            var w = go.GetComponent<Widget>();
            var r = content;
            if (w != null)
            {
                // a stretching child is the box's background or overlay: it fills the box, padding and all
                r = w.HasFlowSlot ? w.FlowSlot : Place(w, w.Stretch ? rect : content);
                w.HasFlowSlot = false;
                if (scroll is { } sv && sv.Content == w)
                    r = sv.Horizontal ? r with { X = r.X - sv.Offset } : r with { Y = r.Y - sv.Offset };
                w.Rect = r;
                if (w.Enabled) drawList.Add(w);
            }
            LayoutChildren(t, r, w);
        }
    }

    private static UiRect Place(Widget w, UiRect parent)
    {
        if (w.Stretch)
            return new UiRect(parent.X + w.Margin, parent.Y + w.Margin, MathF.Max(0, parent.Width - 2 * w.Margin), MathF.Max(0, parent.Height - 2 * w.Margin));
        var size = SizeIn(w, parent);
        float ax = parent.X + parent.Width * w.Anchor.X + w.Position.X;
        float ay = parent.Y + parent.Height * w.Anchor.Y + w.Position.Y;
        return new UiRect(ax - size.X * w.Pivot.X, ay - size.Y * w.Pivot.Y, size.X, size.Y);
    }

    private static bool Flows(GameObject go, out Widget w)
    {
        w = go.ActiveSelf ? go.GetComponent<Widget>()! : null!;
        return w != null && !w.Stretch && !w.IgnoreFlow;
    }

    /// <summary>A widget's size in a parent box: its own, a share of the parent's, or that of its fitted run.</summary>
    private static Vector2 SizeIn(Widget w, UiRect parent)
    {
        var size = w.Size;
        if (w.RelativeSize.X > 0f) size.X = parent.Width * w.RelativeSize.X;
        if (w.RelativeSize.Y > 0f) size.Y = parent.Height * w.RelativeSize.Y;
        if (w.Flow is not { FitContent: true } flow) return size;
        // both ways from the run and the padding: its own size does not count
        // a fitted box measures its run alone: children sized relative to it count as nothing
        bool row = flow.Direction == FlowDirection.Row;
        float main = 0f, cross = 0f;
        int count = 0;
        var empty = new UiRect(0, 0, 0, 0);
        foreach (var t in w.Transform.ChildList)
        {
            if (!Flows(t.GameObject, out var c)) continue;
            var s = SizeIn(c, empty);
            main += row ? s.X : s.Y;
            cross = MathF.Max(cross, row ? s.Y : s.X);
            count++;
        }
        main += flow.Spacing * Math.Max(0, count - 1);
        return row
            ? new Vector2(main + w.Padding.Horizontal, cross + w.Padding.Vertical)
            : new Vector2(cross + w.Padding.Horizontal, main + w.Padding.Vertical);
    }

    // sets the flow slot of every flowing child; the child loop then takes it instead of the anchored place
    private static void FlowChildren(Transform parent, UiRect content, Flow flow)
    {
        bool row = flow.Direction == FlowDirection.Row;
        float mainSpace = row ? content.Width : content.Height;
        float crossSpace = row ? content.Height : content.Width;
        float used = 0f;
        int count = 0, growers = 0;
        var children = parent.ChildList;
        foreach (var t in children)
        {
            if (!Flows(t.GameObject, out var w)) continue;
            var s = SizeIn(w, content);
            used += row ? s.X : s.Y;
            count++;
            if (w.Grow) growers++;
        }
        used += flow.Spacing * Math.Max(0, count - 1);
        float spare = MathF.Max(0f, mainSpace - used);
        float share = growers > 0 ? spare / growers : 0f;
        float cursor = (row ? content.X : content.Y) + (growers > 0 ? 0f : flow.Justify switch
        {
            FlowAlign.Center => spare / 2f,
            FlowAlign.End => spare,
            _ => 0f,
        });
        float crossStart = row ? content.Y : content.X;
        foreach (var t in children)
        {
            if (!Flows(t.GameObject, out var w)) continue;
            var s = SizeIn(w, content);
            float main = (row ? s.X : s.Y) + (w.Grow ? share : 0f);
            float cross = flow.Align == FlowAlign.Stretch ? crossSpace : row ? s.Y : s.X;
            float at = crossStart + flow.Align switch
            {
                FlowAlign.Center => (crossSpace - cross) / 2f,
                FlowAlign.End => crossSpace - cross,
                _ => 0f,
            };
            w.FlowSlot = row
                ? new UiRect(cursor + w.Position.X, at + w.Position.Y, main, cross)
                : new UiRect(at + w.Position.X, cursor + w.Position.Y, cross, main);
            w.HasFlowSlot = true;
            cursor += main + flow.Spacing;
        }
    }

    /// <summary>The topmost visible widget under a point that takes pointer presses.</summary>
    public Widget? HitTest(Vector2 p)
    {
        // Walks from front to back; the result is only as fresh as the last Layout.
        for (int i = drawList.Count - 1; i >= 0; i--)
        {
            var w = drawList[i];
            if (!w.RaycastTarget || !w.Visible || !w.Rect.Contains(p)) continue;
            // A part scrolled out of its view takes no press, and the search goes on to what lies
            // behind.
            if (IsClipped(w, p)) continue;
            return w;
        }
        return null;
    }

    /// <summary>
    /// Finds the nearest enclosing scroll view that does not contain the widget's centre; null
    /// means the centre is in view.
    /// </summary>
    private static ScrollView? ClippingView(Widget w)
    {
        var c = w.Rect.Center;
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } sv && !sv.Rect.Contains(c)) return sv;
        return null;
    }

    private static bool IsInside(Widget w, ScrollView view)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t == view.Transform) return true;
        return false;
    }

    /// <summary>
    /// Tests the pointer's position rather than the widget's centre, so a half-scrolled control
    /// still works on its showing part.
    /// </summary>
    private static bool IsClipped(Widget w, Vector2 p)
    {
        for (var t = w.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScrollView>() is { } sv && !sv.Rect.Contains(p)) return true;
        return false;
    }

    internal void Process(InputState input)
    {
        Layout();
        UpdateHover(input);
        ProcessPointer(input);
        ProcessKeys(input);
    }

    internal void LateUpdate(Clock clock) => Toasts.Advance(clock.UnscaledDeltaTime);

    private void UpdateHover(InputState input)
    {
        var hit = input.PointerPresent ? HitTest(input.Pointer) : null;
        foreach (var w in drawList)
            if (w is Button b) b.IsHovered = b == hit;
    }

    private void ProcessPointer(InputState input)
    {
        var p = input.Pointer;
        if (input.GetMouseDown(MouseButton.Left) && input.PointerPresent)
        {
            var hit = HitTest(p);
            pressed = hit;
            // Clicking a button or empty space drops the focus, which also ends typing in a field.
            SetFocus(hit is InputField or Slider ? hit : null);
            switch (hit)
            {
                case Button b when b.Interactable:
                    b.SetHeld(true);
                    break;
                case Slider s when s.Interactable:
                    s.IsDragging = true;
                    s.SetFromPointer(p.X);
                    break;
                case Scrollbar sb when sb.Interactable:
                    sb.IsDragging = true;
                    sb.SetFromPointer(p.X, p.Y);
                    break;
            }
        }
        else if (input.GetMouse(MouseButton.Left) && pressed != null)
        {
            switch (pressed)
            {
                case Slider s when s.IsDragging: s.SetFromPointer(p.X); break;
                case Scrollbar sb when sb.IsDragging: sb.SetFromPointer(p.X, p.Y); break;
            }
        }
        else if (input.GetMouseUp(MouseButton.Left) && pressed != null)
        {
            var was = pressed;
            pressed = null;
            switch (was)
            {
                case Button b:
                    // Releasing off the button cancels the click, though PointerUp still runs. The
                    // test uses the button's own rectangle, not HitTest.
                    bool over = b.Visible && b.Rect.Contains(p);
                    b.SetHeld(false);
                    if (over) b.Press();
                    break;
                case Slider s: s.IsDragging = false; break;
                case Scrollbar sb: sb.IsDragging = false; break;
            }
        }
        // A button hidden or disabled during the press is let go here and forgotten, so the later
        // mouse release cannot click it.
        if (pressed is Button held && (!held.Visible || !held.Interactable))
        {
            held.SetHeld(false);
            pressed = null;
        }

        if (input.Wheel != 0f && input.PointerPresent)
        {
            // Only the frontmost view under the pointer scrolls, so an inner list wins over the
            // one around it. A positive wheel value moves 60 units per step towards the start.
            for (int i = drawList.Count - 1; i >= 0; i--)
                if (drawList[i] is ScrollView sv && sv.Visible && sv.Rect.Contains(p))
                {
                    sv.ScrollBy(-input.Wheel * 60f);
                    break;
                }
        }
    }

    private void ProcessKeys(InputState input)
    {
        // Done before any key is read, so that typing cannot reach a hidden field.
        if (focused != null && !focused.Visible) SetFocus(null);

        // A focused field keeps the keys to itself: the returns stop Enter from pressing a button
        // and Escape from also running the back command in the same frame. Only Tab goes on to the
        // code below.
        if (focused is InputField field)
        {
            foreach (var c in input.Typed) field.TypeChar(c);
            if (input.GetKeyDown(Key.Backspace)) field.Backspace();
            if (input.GetKeyDown(Key.Enter)) { field.Submit(); SetFocus(null); return; }
            if (input.GetKeyDown(Key.Escape)) { SetFocus(null); return; }
            if (!input.GetKeyDown(Key.Tab)) return;
        }

        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Tab)) MoveFocus(shift ? -1 : 1);

        if (focused is Slider slider)
        {
            // A twentieth of the range per press, so 0 to 100 moves by 5; the Value setter clamps
            // at the ends.
            float step = (slider.Max - slider.Min) / 20f;
            if (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft)) slider.Value -= step;
            if (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight)) slider.Value += step;
        }

        if (ArrowNavigation)
        {
            // Canvas Y grows downwards, so up is -1. Left and Right are left out while a slider
            // has the focus because they have already changed its value.
            Vector2 dir = Vector2.Zero;
            if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) dir = new(0, -1);
            else if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) dir = new(0, 1);
            else if (focused is not Slider && (input.GetKeyDown(Key.Left) || input.GetButtonDown(GamepadButton.DpadLeft))) dir = new(-1, 0);
            else if (focused is not Slider && (input.GetKeyDown(Key.Right) || input.GetButtonDown(GamepadButton.DpadRight))) dir = new(1, 0);
            else
            {
                // The stick is read only when no direction key was pressed. Held beyond 0.6 it
                // moves once, then every 0.25 seconds; falling below 0.3 clears the wait so the
                // next tilt acts at once. Between the two nothing moves, which keeps a shaky stick
                // from repeating.
                var stick = new Vector2(input.GetAxis(GamepadAxis.LeftX), input.GetAxis(GamepadAxis.LeftY));
                navRepeat -= game.Clock.UnscaledDeltaTime;
                if (stick.Length() > 0.6f && navRepeat <= 0f)
                {
                    // Only the stronger axis counts, so a diagonal tilt gives one straight move; a
                    // tie goes to the vertical.
                    dir = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new(MathF.Sign(stick.X), 0) : new(0, MathF.Sign(stick.Y));
                    navRepeat = 0.25f;
                }
                else if (stick.Length() < 0.3f) navRepeat = 0f;
            }
            if (dir != Vector2.Zero) MoveFocusSpatial(dir);
        }

        if (input.GetKeyDown(Key.Enter) || input.GetButtonDown(GamepadButton.A))
        {
            // With nothing focused, the gamepad's A button first focuses a control instead of
            // pressing one; Enter does so only with ArrowNavigation on.
            if (focused is Button b) b.Press();
            else if (focused is InputField) { }
            else if (focused == null && (ArrowNavigation || input.GetButtonDown(GamepadButton.A))) MoveFocus(1);
        }

        if (input.GetKeyDown(Key.Escape) || input.GetButtonDown(GamepadButton.B))
        {
            var back = game.Scenes.Active?.Back;
            try
            {
                // A failing back command is logged, so it does not stop the input pass.
                back?.Invoke();
            }
            catch (Exception e)
            {
                Log.Error($"back command failed: {e}");
            }
        }
    }

    /// <summary>
    /// Disabled buttons are collected too, since a Button is Interactive whatever its state, while
    /// disabled sliders and fields are left out.
    /// </summary>
    private void CollectFocusables()
    {
        focusables.Clear();
        // only the topmost canvas that has anything to focus, so an overlay keeps the focus to itself
        for (int ci = canvasOrder.Count - 1; ci >= 0 && focusables.Count == 0; ci--)
        {
            var canvas = canvasOrder[ci];
            foreach (var w in drawList)
                if (w.Interactive && w.Visible && w is Button or Slider or InputField && CanvasOf(w) == canvas && !IsModalBlocked(w))
                    focusables.Add(w);
        }
    }

    private static Canvas? CanvasOf(Widget w)
    {
        for (var t = w.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }

    private bool IsModalBlocked(Widget w)
    {
        // a widget covered at its centre by another raycast target is not reachable by keys either
        var top = HitTest(w.Rect.Center);
        // Nothing at the centre usually means the widget is scrolled out of view, which does not
        // block it.
        if (top == null || top == w) return false;
        // Being covered by its own child, or having an ancestor's background found in its place,
        // does not count as blocked.
        for (var t = top.Transform; t != null; t = t.Parent)
            if (t == w.Transform) return false;
        for (var t = w.Transform; t != null; t = t.Parent)
            if (t == top.Transform) return false;
        return true;
    }

    private void MoveFocus(int delta)
    {
        CollectFocusables();
        if (focusables.Count == 0) { SetFocus(null); return; }
        // Without a focus the start is chosen so that forward lands on the first control and
        // backward on the last. With three controls, backward gives 0 - 1 = -1, which wraps to 2;
        // the added Count is needed because % keeps the minus sign.
        int index = focused == null ? (delta > 0 ? -1 : 0) : focusables.IndexOf(focused);
        index = ((index + delta) % focusables.Count + focusables.Count) % focusables.Count;
        SetFocus(focusables[index]);
    }

    private void MoveFocusSpatial(Vector2 dir)
    {
        CollectFocusables();
        if (focusables.Count == 0) return;
        // A focus that is no longer reachable, for example under a new overlay, restarts at the
        // first control.
        if (focused == null || !focusables.Contains(focused)) { SetFocus(focusables[0]); return; }
        var from = focused.Rect.Center;
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in focusables)
        {
            if (w == focused) continue;
            // a control scrolled out of its list is reached from inside the list, not by a jump from outside it
            if (ClippingView(w) is { } view && !IsInside(focused, view)) continue;
            var d = w.Rect.Center - from;
            // along is the distance in the asked direction and across the sideways drift, which
            // costs double. Moving right, a control at (100, 0) scores 100 and one at (60, 40)
            // scores 60 + 80 = 140, so the straight one wins.
            float along = Vector2.Dot(d, dir);
            // Skips controls behind or level with the current one.
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + across * 2f;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        // With no candidate the focus stays put; unlike MoveFocus, this does not wrap.
        if (best != null) SetFocus(best);
    }

    /// <summary>
    /// Clears the old flag before setting the new one, so the two never show focus together; null
    /// removes the focus.
    /// </summary>
    public void SetFocus(Widget? w)
    {
        if (focused == w) return;
        SetFocusedFlag(focused, false);
        focused = w;
        SetFocusedFlag(focused, true);
    }

    private static void SetFocusedFlag(Widget? w, bool on)
    {
        switch (w)
        {
            case Button b: b.IsFocused = on; break;
            case Slider s: s.IsFocused = on; break;
            case InputField f: f.IsFocused = on; break;
        }
    }

    /// <summary>Finds a visible button by its object's name.</summary>
    public Button? FindButton(string name)
    {
        Layout();
        // Searching from the end returns the frontmost of several buttons with the same name,
        // disabled ones included.
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (drawList[i] is Button b && b.Visible && b.Name == name) return b;
        return null;
    }

    /// <summary>Finds a visible button that sends this command.</summary>
    public Button? FindButtonByCommand(string command)
    {
        Layout();
        for (int i = drawList.Count - 1; i >= 0; i--)
            if (drawList[i] is Button b && b.Visible && b.Command == command) return b;
        return null;
    }

    /// <summary>Whether any button of the loaded scenes, shown or hidden, has this name or sends this command.</summary>
    public bool HasControl(string nameOrCommand)
    {
        // Reads the component store, not the draw list, so it needs no layout.
        foreach (var b in game.Components.Of<Button>())
            if (!b.IsDestroyed && (b.Name == nameOrCommand || b.Command == nameOrCommand)) return true;
        return false;
    }

    /// <summary>Presses a visible, interactable button by name or, failing that, by command.</summary>
    public bool Press(string nameOrCommand)
    {
        // A name match wins over a command match. A button covered by another widget can still be
        // pressed, as HitTest is not asked; a disabled one returns false.
        var b = FindButton(nameOrCommand) ?? FindButtonByCommand(nameOrCommand);
        if (b == null)
        {
            Log.Warning($"no visible button named or sending \"{nameOrCommand}\"");
            return false;
        }
        return b.Press();
    }

    /// <summary>Holds or releases a hold-style control (a pedal) as a pointer would.</summary>
    public bool Hold(string name, bool held)
    {
        var b = FindButton(name);
        if (b == null || !b.Interactable) return false;
        // Repeating the same state raises no event but still returns true. The hold is not
        // recorded in pressed, so the caller has to release it.
        b.SetHeld(held);
        return true;
    }
}
