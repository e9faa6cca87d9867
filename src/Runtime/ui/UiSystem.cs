namespace Duskride.Runtime;

/// <summary>
/// Lays out every canvas once a frame, keeps the draw order for the host, and routes the pointer and the
/// keys to widgets: a press on an interactive widget belongs to it until release, Tab moves the focus and
/// Enter uses the focused control.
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

    internal UiSystem(Engine engine) => _engine = engine;

    /// <summary>Every visible widget this frame, in drawing order (canvases by sort order, then tree order).</summary>
    public IReadOnlyList<Widget> DrawList => _drawList;

    public Widget? FocusedWidget => _focused;

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c))
            _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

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

    internal void Layout(int screenWidth, int screenHeight)
    {
        _drawList.Clear();
        _interactive.Clear();
        if (_canvases.Count > 1)
            _canvases.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.sceneObject.Id.CompareTo(b.sceneObject.Id));
        foreach (var canvas in _canvases)
        {
            if (!canvas.isActiveAndEnabled)
                continue;
            var scale = screenHeight / Math.Max(1f, canvas.referenceHeight);
            var root = new UiRect(0, 0, screenWidth, screenHeight);
            LayoutObject(canvas.sceneObject, root, scale);
        }
    }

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
            if (components[i] is Widget w && w.isActiveAndEnabled)
            {
                w.ScreenRect = rect;
                w.Scale = scale;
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
                SendPress(hover, raw.pointer);
            }
            else
            {
                Focus(null);
            }
        }
        else if (down && _pressed is not null && Component.Alive(_pressed))
        {
            SendDrag(_pressed, raw.pointer);
        }
        if (releasedNow && _pressed is not null)
        {
            var p = _pressed;
            _pressed = null;
            p.Pressed = false;
            if (Component.Alive(p) && p.isActiveAndEnabled)
                SendRelease(p, raw.pointer);
        }

        if (blocked)
            return;
        if (_focused is not null && (!Component.Alive(_focused) || !_focused.isActiveAndEnabled || !_focused.IsInteractive))
            Focus(null);
        if (_focused is InputField field)
        {
            if (raw.typed.Length > 0 || raw.backspaces > 0 || raw.pasted is not null)
                SendTyping(field, raw);
            if (raw.enterPressed)
                Focus(null);
            return;
        }
        if (raw.tabPressed && _interactive.Count > 0)
        {
            var i = _focused is null ? -1 : _interactive.IndexOf(_focused);
            Focus(_interactive[(i + 1) % _interactive.Count]);
        }
        else if (raw.enterPressed && _focused is not null)
        {
            SendSubmit(_focused);
        }
    }

    // The lambdas live in these helpers, not in HandleInput: captured there, they would cost an allocation every frame.
    private void SendPress(Widget w, Vec2 pointer) => _engine.CallUi(w, () => w.Press(this, pointer));

    private void SendDrag(Widget w, Vec2 pointer) => _engine.CallUi(w, () => w.Drag(this, pointer));

    private void SendRelease(Widget w, Vec2 pointer) => _engine.CallUi(w, () => w.Release(this, pointer, w.ScreenRect.Contains(pointer)));

    private void SendTyping(InputField field, RawInput raw) => _engine.CallUi(field, () => field.Type(raw, _engine));

    private void SendSubmit(Widget w) => _engine.CallUi(w, () => w.Submit(this));

    /// <summary>Finds the widget of a type on an object path, for scripted clicks ("Ride/HUD/Pause").</summary>
    public T? FindWidget<T>(string path) where T : Widget => _engine.World.FindByPath(path)?.GetComponent<T>();

    internal void Clear()
    {
        _pressed = _hovered = _focused = null;
        _drawList.Clear();
        _interactive.Clear();
    }
}
