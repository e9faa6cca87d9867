namespace Duskride.Runtime;

/// <summary>
/// The immediate-mode interface: each call both draws (recording a command for the host) and answers
/// input for that frame. Controls are told apart by the order of the calls within a frame.
/// Overlays are processed first each frame, so a click they take never reaches the game's pass.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiCommand> _gameLayer = [];
    private readonly List<GuiCommand> _overlayLayer = [];
    private readonly List<UiRect> _lastGameRects = [];
    // Room for this many controls an overlay or a frame's game pass, in the low bits of a control's id.
    private const int ControlBits = 16;

    private List<GuiCommand> _current;
    private RawInput _raw = new();
    private bool _wasDown;
    private bool _pressedNow;
    private bool _releasedNow;
    private int _nextId;
    private int _activeId = -1;
    private int _focusId = -1;
    private bool _focusDrawn;
    private Vec2 _pressAt;
    private bool _overlayPass;

    public ImmediateGui() => _current = _gameLayer;

    public IReadOnlyList<GuiCommand> GameLayer => _gameLayer;

    public IReadOnlyList<GuiCommand> OverlayLayer => _overlayLayer;

    /// <summary>Pixels per unit of a 720-pixel-high reference screen, for overlays that scale with the window.</summary>
    public float Scale { get; private set; } = 1f;

    public int ScreenWidth { get; private set; } = 1280;

    public int ScreenHeight { get; private set; } = 720;

    /// <summary>A control took this frame's press or release; nothing below should act on it.</summary>
    public bool PointerConsumed { get; private set; }

    /// <summary>A text field has the keyboard.</summary>
    public bool HasKeyboardFocus => _focusId >= 0;

    internal void BeginFrame(RawInput raw)
    {
        _raw = raw;
        _pressedNow = raw.pointerDown && !_wasDown;
        _releasedNow = !raw.pointerDown && _wasDown;
        _wasDown = raw.pointerDown;
        if (_pressedNow)
            _pressAt = raw.pointer;
        ScreenWidth = raw.screenWidth;
        ScreenHeight = raw.screenHeight;
        Scale = Math.Max(0.25f, Canvas.ScaleFor(raw.screenWidth, raw.screenHeight));
        PointerConsumed = false;
        // Remember where last frame's game pass drew panels and controls: a press there belongs to them, not to the game.
        _lastGameRects.Clear();
        foreach (var c in _gameLayer)
        {
            if (c.kind is GuiCommandKind.Box or GuiCommandKind.Button or GuiCommandKind.TextField)
                _lastGameRects.Add(c.rect);
        }
        _gameLayer.Clear();
        _overlayLayer.Clear();
    }

    internal void BeginOverlayPass()
    {
        _overlayPass = true;
        _current = _overlayLayer;
    }

    /// <summary>
    /// One overlay's controls follow. Each overlay numbers its controls from its own key, so a press and its release
    /// frames later name the same control even when another overlay opened or closed in between.
    /// </summary>
    internal void BeginOverlay(int key) => _nextId = key << ControlBits;

    internal void BeginGamePass()
    {
        _overlayPass = false;
        _current = _gameLayer;
        _nextId = 0;
    }

    internal void EndFrame()
    {
        if (_releasedNow)
            _activeId = -1;
        // A text field keeps the keyboard only while it is drawn: one that was not drawn this frame has gone.
        if (!_focusDrawn)
            _focusId = -1;
        _focusDrawn = false;
    }

    /// <summary>Whether the pointer is over a box or control the game's immediate-mode pass drew last frame.</summary>
    internal bool GameGuiHit(Vec2 pointer)
    {
        foreach (var r in _lastGameRects)
        {
            if (r.Contains(pointer))
                return true;
        }
        return false;
    }

    /// <summary>Whether the pointer is over something an open overlay drew this frame (or a modal overlay is open).</summary>
    internal bool OverlayHit(Vec2 pointer, bool modalOpen)
    {
        if (modalOpen)
            return true;
        foreach (var c in _overlayLayer)
        {
            if (c.rect.Contains(pointer))
                return true;
        }
        return false;
    }

    public void Box(UiRect rect, Rgba color, float cornerRadius = 0f) =>
        _current.Add(new GuiCommand(GuiCommandKind.Box, rect, "", color, 0, TextAlign.Left, false, false, false, cornerRadius, 0));

    public void Label(UiRect rect, string text, float fontSize, Rgba color, TextAlign align = TextAlign.Left) =>
        _current.Add(new GuiCommand(GuiCommandKind.Label, rect, text, color, fontSize, align, false, false, false, 0, 0));

    /// <summary>A bar filled to <paramref name="fraction"/> (progress, countdowns).</summary>
    public void Bar(UiRect rect, float fraction, Rgba color) =>
        _current.Add(new GuiCommand(GuiCommandKind.Bar, rect, "", color, 0, TextAlign.Left, false, false, false, Mathf.Clamp01(fraction), 0));

    /// <summary>A push button; true on the frame it is clicked (released over it after a press on it).</summary>
    public bool Button(UiRect rect, string label, float fontSize = 24f, bool enabled = true)
    {
        var id = _nextId++;
        var over = rect.Contains(_raw.pointer) && !(PointerConsumed && _activeId != id);
        if (enabled && over && _pressedNow && rect.Contains(_pressAt))
        {
            _activeId = id;
            PointerConsumed = true;
        }
        var clicked = false;
        if (_activeId == id && _releasedNow)
        {
            clicked = over && enabled;
            PointerConsumed = true;
        }
        if (_activeId == id)
            PointerConsumed = true;
        _current.Add(new GuiCommand(GuiCommandKind.Button, rect, label, enabled ? Rgba.White : new Rgba(1, 1, 1, 0.4f), fontSize, TextAlign.Center, over && enabled, _activeId == id && _raw.pointerDown, false, 0, 0));
        return clicked;
    }

    /// <summary>A one-line text field; returns the text after this frame's typing, at most <paramref name="maxLength"/> characters of new input.</summary>
    public string TextField(UiRect rect, string text, int maxLength, float fontSize = 24f)
    {
        var id = _nextId++;
        text ??= "";
        var over = rect.Contains(_raw.pointer);
        if (_pressedNow && !PointerConsumed)
        {
            if (over)
            {
                _focusId = id;
                PointerConsumed = true;
            }
            else if (_focusId == id)
            {
                _focusId = -1;
            }
        }
        var focused = _focusId == id;
        if (focused)
        {
            _focusDrawn = true;
            var t = text;
            for (var i = 0; i < _raw.backspaces && t.Length > 0; i++)
                t = t[..^1];
            foreach (var c in _raw.typed + (_raw.pasted ?? ""))
            {
                if (!char.IsControl(c) && t.Length < maxLength)
                    t += c;
            }
            if (_raw.enterPressed)
                _focusId = -1;
            text = t;
        }
        _current.Add(new GuiCommand(GuiCommandKind.TextField, rect, text, Rgba.White, fontSize, TextAlign.Left, over, false, focused, maxLength, text.Length));
        return text;
    }

    internal bool InOverlayPass => _overlayPass;
}
