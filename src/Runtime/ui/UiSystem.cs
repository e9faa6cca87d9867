namespace Duskride.Runtime;

/// <summary>
/// Lays out every canvas once a frame, keeps the draw order for the host, and routes the pointer and the
/// keys to widgets: a press on an interactive widget belongs to it until release, Tab moves the focus and
/// Enter uses the focused control. A widget that covers the whole window and takes the pointer (a panel's
/// dimmer, a tap-anywhere prompt) starts the topmost panel: the keys reach only what is drawn from it on.
/// </summary>
public sealed class UiSystem
{
    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Widget> _drawList = [];
    private readonly List<Widget> _interactive = [];
    private Widget? _pressed;
    private Widget? _hovered;
    private Widget? _focused;
    private bool _wasDown;

    // Where the topmost panel begins in the draw list and in the interactive list; 0 and false when none is open.
    private int _panelDraw;
    private int _panelInteractive;
    private bool _panelOpen;

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Room for this many more widgets shown at once, so a panel or a HUD piece appearing in play does not grow the lists.</summary>
    internal void Reserve(int more)
    {
        _drawList.EnsureCapacity(_drawList.Count + more);
        _interactive.EnsureCapacity(_interactive.Count + more);
    }

    /// <summary>Every visible widget this frame, in drawing order (canvases by sort order, then tree order).</summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    public Widget? FocusedWidget => _focused;

    internal void Register(Canvas c) => ComponentList.Add(_canvases, c);

    internal void Unregister(Canvas c) => ComponentList.Remove(_canvases, c);

    public void Focus(Widget? w)
    {
        if (_focused == w)
            return;
        if (_focused is InputField old && Component.Alive(old))
            old.EndEdit(_engine);
        if (_focused is not null)
            _focused.Focused = false;
        _focused = w;
        if (w is not null)
            w.Focused = true;
    }

    /// <summary>True when the pointer is over a widget that takes or blocks presses.</summary>
    internal bool HitsControl(Vec2 pointer) => HitTest(pointer) is not null;

    /// <summary>True when a panel covers the window (a menu, a dialog), so Esc closes it rather than pausing.</summary>
    public bool PanelOpen => _panelOpen;

    internal void Layout(int screenWidth, int screenHeight)
    {
        _drawList.Clear();
        _interactive.Clear();
        _panelDraw = _panelInteractive = 0;
        _panelOpen = false;
        if (_canvases.Count > 1)
            _canvases.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.sceneObject.Id.CompareTo(b.sceneObject.Id));
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled)
                continue;
            var scale = Canvas.ScaleFor(screenWidth, screenHeight, canvas.referenceWidth, canvas.referenceHeight);
            var root = new UiRect(0, 0, screenWidth, screenHeight);
            _screen = root;
            LayoutObject(canvas.sceneObject, root, scale);
        }
    }

    private UiRect _screen;

    // Half a pixel of slack: a stretched rectangle can land a rounding error short of the edge.
    private static bool Covers(UiRect r, UiRect screen) =>
        r.x <= screen.x + 0.5f && r.y <= screen.y + 0.5f && r.x + r.width >= screen.x + screen.width - 0.5f && r.y + r.height >= screen.y + screen.height - 0.5f;

    private void LayoutObject(SceneObject obj, UiRect parentRect, float scale)
    {
        var rect = parentRect;
        var components = obj.Components;
        Widget? layoutWidget = null;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Widget w)
            {
                layoutWidget = w;
                break;
            }
        }
        if (layoutWidget is not null)
            rect = Place(layoutWidget, parentRect, scale);
        for (var i = 0; i < components.Count; i++)
        {
            // A disabled button still shows (greyed), as the title's locked start buttons do; other widgets hide.
            if (components[i] is Widget w && (w.isActiveAndEnabled || (w is Button && w.Created && obj.ActiveInHierarchy)))
            {
                w.ScreenRect = rect;
                w.Scale = scale;
                if ((w.IsInteractive || w.blocksPointer) && Covers(rect, _screen))
                {
                    _panelDraw = _drawList.Count;
                    _panelInteractive = _interactive.Count;
                    _panelOpen = true;
                }
                _drawList.Add(w);
                if (w.IsInteractive)
                    _interactive.Add(w);
            }
        }
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf)
                LayoutObject(children[i], rect, scale);
        }
    }

    private static UiRect Place(Widget w, UiRect parent, float scale)
    {
        var ax0 = parent.x + parent.width * w.anchorMin.x;
        var ax1 = parent.x + parent.width * w.anchorMax.x;
        // Interface y runs downwards on screen; anchors count from the bottom as the reference layout does.
        var ay0 = parent.y + parent.height * (1f - w.anchorMax.y);
        var ay1 = parent.y + parent.height * (1f - w.anchorMin.y);
        var width = ax1 - ax0 + w.size.x * scale;
        var height = ay1 - ay0 + w.size.y * scale;
        var cx = ax0 + (ax1 - ax0) * w.pivot.x + w.position.x * scale;
        var cy = ay0 + (ay1 - ay0) * (1f - w.pivot.y) - w.position.y * scale;
        return new UiRect(cx - width * w.pivot.x, cy - height * (1f - w.pivot.y), width, height);
    }

    private Widget? HitTest(Vec2 pointer)
    {
        for (var i = _drawList.Count - 1; i >= 0; i--)
        {
            var w = _drawList[i];
            if ((w.IsInteractive || w.blocksPointer) && w.ScreenRect.Contains(pointer))
                return w;
        }
        return null;
    }

    /// <summary>Routes this frame's pointer and keys. <paramref name="blocked"/> means an overlay has them.</summary>
    internal void HandleInput(RawInput raw, bool blocked)
    {
        var down = raw.pointerDown && !blocked;
        var pressedNow = down && !_wasDown;
        var releasedNow = !down && _wasDown;
        _wasDown = down;

        var hit = blocked ? null : HitTest(raw.pointer);
        var hover = hit is { IsInteractive: true } ? hit : null;
        if (_hovered != hover)
        {
            if (_hovered is not null)
                _hovered.Hovered = false;
            _hovered = hover;
            if (hover is not null)
                hover.Hovered = true;
        }

        if (pressedNow)
        {
            if (hover is not null)
            {
                _pressed = hover;
                hover.Pressed = true;
                if (hover is not InputField)
                    Focus(null);
                Send(hover, UiAction.Press, raw);
            }
            else
            {
                Focus(null);
            }
        }
        else if (down && _pressed is not null && Component.Alive(_pressed))
        {
            Send(_pressed, UiAction.Drag, raw);
        }
        if (releasedNow && _pressed is not null)
        {
            var p = _pressed;
            _pressed = null;
            p.Pressed = false;
            if (Component.Alive(p) && p.isActiveAndEnabled)
                Send(p, UiAction.Release, raw);
        }

        if (blocked)
            return;
        if (_focused is not null && (!Component.Alive(_focused) || !_focused.isActiveAndEnabled || !_focused.IsInteractive || !InTopPanel(_focused)))
            Focus(null);
        if (_focused is InputField field)
        {
            if (raw.typed.Length > 0 || raw.backspaces > 0 || raw.pasted is not null)
                Send(field, UiAction.Type, raw);
            if (raw.enterPressed)
            {
                Focus(null);
                if (field.submitButton is { } send && Component.Alive(send) && send.isActiveAndEnabled && send.IsInteractive)
                    Send(send, UiAction.Submit, raw);
            }
            return;
        }
        var reachable = _interactive.Count - _panelInteractive;
        if (raw.tabPressed && reachable > 0)
        {
            var i = _focused is null ? -1 : _interactive.IndexOf(_focused) - _panelInteractive;
            Focus(_interactive[_panelInteractive + (i + 1) % reachable]);
        }
        else if (raw.enterPressed && _focused is not null)
        {
            Send(_focused, UiAction.Submit, raw);
        }
        else if (raw.enterPressed)
        {
            Confirm();
        }
    }

    private bool InTopPanel(Widget w) => !_panelOpen || _interactive.IndexOf(w) >= _panelInteractive;

    /// <summary>
    /// The window is in the background, or the host opened its own screen over the game: the scene's pause button is
    /// pressed once the game can pause (none of its panels open, the button back after a resume). Overlays do not stop it.
    /// </summary>
    internal void HoldPaused(RawInput raw, string pauseButtonPath)
    {
        if ((raw.inBackground || raw.pauseRequested) && !_panelOpen)
            PressPause(pauseButtonPath);
    }

    /// <summary>Esc or back: the topmost panel's cancel button, else — with no panel open — the scene's pause button.</summary>
    internal void HandleKeys(RawInput raw, string pauseButtonPath)
    {
        var handled = false;
        if (raw.pausePressed || raw.backPressed)
        {
            if (TopButton(cancel: true) is { } back)
            {
                back.Click();
                handled = true;
            }
            else if (!_panelOpen)
            {
                handled = PressPause(pauseButtonPath);
            }
        }
        // The pad's Start both pauses and confirms: where it paused or closed a panel it does nothing more.
        if (raw.confirmPressed && !handled)
            Confirm();
        // In a menu (a panel is up, something has the focus, or the scene has no ride to steer) ↑ ↓ move the focus.
        if (raw.focusMove != 0 && _focused is not InputField && (_panelOpen || _focused is not null || pauseButtonPath.Length == 0))
            MoveFocus(raw.focusMove);
    }

    private void MoveFocus(int step)
    {
        var reachable = _interactive.Count - _panelInteractive;
        if (reachable <= 0)
            return;
        var i = _focused is null ? (step > 0 ? -1 : 0) : _interactive.IndexOf(_focused) - _panelInteractive;
        Focus(_interactive[_panelInteractive + ((i + step) % reachable + reachable) % reachable]);
    }

    private bool PressPause(string path)
    {
        if (path.Length == 0 || _engine.World.FindByPath(path)?.GetComponent<Button>() is not { IsInteractive: true } pause)
            return false;
        pause.Click();
        return true;
    }

    private void Confirm() => TopButton(cancel: false)?.Click();

    /// <summary>The topmost interactable cancel (or submit) button of the topmost panel, or of the whole screen when none is open.</summary>
    private Button? TopButton(bool cancel)
    {
        for (var i = _drawList.Count - 1; i >= _panelDraw; i--)
        {
            if (_drawList[i] is Button { IsInteractive: true } b && (cancel ? b.cancel : b.submit))
                return b;
        }
        return null;
    }

    private enum UiAction
    {
        Press,
        Drag,
        Release,
        Type,
        Submit,
    }

    // One switch instead of a lambda per event: the input pass runs every frame and must not allocate.
    private void Send(Widget w, UiAction action, RawInput raw)
    {
        try
        {
            switch (action)
            {
                case UiAction.Press: w.Press(this, raw.pointer); break;
                case UiAction.Drag: w.Drag(this, raw.pointer); break;
                case UiAction.Release: w.Release(this, raw.pointer, w.ScreenRect.Contains(raw.pointer)); break;
                case UiAction.Type: ((InputField)w).Type(raw, _engine); break;
                case UiAction.Submit: w.Activate(this); break;
            }
        }
        catch (Exception e)
        {
            _engine.Report(w, "interface event", e);
        }
    }

    /// <summary>Finds the widget of a type on an object path, for scripted clicks ("Ride/HUD/Pause").</summary>
    public T? FindWidget<T>(string path) where T : Widget => _engine.World.FindByPath(path)?.GetComponent<T>();

    internal void Clear()
    {
        _pressed = _hovered = _focused = null;
        _drawList.Clear();
        _interactive.Clear();
    }
}
