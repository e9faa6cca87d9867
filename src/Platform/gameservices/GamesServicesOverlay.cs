/*
 * Draws the leaderboard and achievement screens and a stack of short messages from data handed to
 * it, without querying the store itself. GamesServicesStandIn calls Popup and the Show methods as
 * it delivers results in its Tick, then calls Advance in that same Tick to count the messages
 * down. OnGui draws what is held and also works out PopupsHeld, which the next Advance reads, so
 * drawing affects timing. A non-null _boards or _achievements means a screen is open, and the Show
 * methods keep at most one of them set.
 */
using System.Globalization;
using Duskride.Runtime;

namespace Duskride.Platform.GameServices;

/// <summary>The games services' screens (leaderboards, achievements) and pop-ups, drawn above every scene.</summary>
public sealed class GamesServicesOverlay : Overlay, IScriptableOverlay
{
    private static readonly Rgba Backdrop = new(0.02f, 0.03f, 0.06f, 0.88f);
    private static readonly Rgba Card = new(0.1f, 0.11f, 0.18f, 1f);
    private static readonly Rgba Row = new(1f, 1f, 1f, 0.05f);
    private static readonly Rgba Gold = new(1f, 0.78f, 0.3f, 1f);
    private static readonly Rgba Muted = new(0.7f, 0.73f, 0.85f, 1f);

    private readonly GamesServicesOptions _options;
    private readonly UiSystem? _sceneUi;
    /// <summary>
    /// Oldest first; left is the number of seconds a message still has, lowered by Advance.
    /// </summary>
    private readonly List<(string text, double left)> _popups = [];
    /// <summary>
    /// Null means closed. An empty list still opens the screen, which is how a failed request gets
    /// to show its error.
    /// </summary>
    private List<(string id, List<GamesStore.ScoreRow> top, long? best)>? _boards;
    private List<GamesStore.AchievementRow>? _achievements;
    /// <summary>
    /// Close leaves this set: it is drawn only on an open screen, and both Show methods overwrite
    /// it.
    /// </summary>
    private string? _error;

    internal GamesServicesOverlay(GamesServicesOptions options, UiSystem? sceneUi = null)
    {
        _options = options;
        _sceneUi = sceneUi;
    }

    /// <summary>Pop-ups wait, unseen and not counting down, while a panel dims the scene (the pause menu, a dialog).</summary>
    public bool PopupsHeld { get; private set; }

    public PopupGravity PopupGravity { get; set; } = PopupGravity.Top;

    public bool ScreenOpen => _boards is not null || _achievements is not null;

    /// <summary>
    /// Messages alone leave this false, so only an open screen makes the overlay modal.
    /// </summary>
    public override bool Modal => ScreenOpen;

    public override int Order => 90;

    public IReadOnlyList<string> Popups => _popups.Select(p => p.text).ToList();

    /// <summary>
    /// For an unlisted id FirstOrDefault gives a pair whose Value is null, so the id itself serves
    /// as the title.
    /// </summary>
    public string AchievementTitle(string id) => _options.Achievements.FirstOrDefault(a => a.Key == id).Value ?? id;

    internal void Popup(string text)
    {
        // Counted in time that is not held: with frames of 0.5 s the sixth Advance removes it.
        _popups.Add((text, 3.0));
        IsOpen = true;
    }

    internal void ShowLeaderboards(List<(string, List<GamesStore.ScoreRow>, long?)> boards, string? error)
    {
        _boards = boards;
        _achievements = null;
        _error = error;
        IsOpen = true;
    }

    internal void ShowAchievements(List<GamesStore.AchievementRow> rows, string? error)
    {
        _achievements = rows;
        // OnGui tests _boards first, so a list left here would be drawn in place of the
        // achievements.
        _boards = null;
        _error = error;
        IsOpen = true;
    }

    /// <summary>Esc closes the leaderboard or achievement screen.</summary>
    public override void Back() => Close();

    public void Close()
    {
        _boards = null;
        _achievements = null;
        // Messages outlive the screen, so the overlay stays open while some are left.
        IsOpen = _popups.Count > 0;
    }

    /// <summary>
    /// The answer's text is not looked at: any string closes an open screen, and false says that
    /// there was none to close.
    /// </summary>
    public bool Answer(string answer)
    {
        if (!ScreenOpen)
            return false;
        Close();
        return true;
    }

    internal void Advance(double seconds)
    {
        // With no time passing, a message with 1.2 s left still has 1.2 s when the dimming ends.
        if (PopupsHeld)
            seconds = 0;
        // Runs backwards so that RemoveAt shifts only entries already handled.
        for (var i = _popups.Count - 1; i >= 0; i--)
        {
            var (text, left) = _popups[i];
            if (left - seconds <= 0)
                _popups.RemoveAt(i);
            else
                _popups[i] = (text, left - seconds);
        }
        IsOpen = ScreenOpen || _popups.Count > 0;
    }

    public override void OnGui(ImmediateGui gui, float realDeltaTime)
    {
        var s = gui.Scale;
        float w = gui.ScreenWidth, h = gui.ScreenHeight;
        if (ScreenOpen)
        {
            gui.Box(new UiRect(0, 0, w, h), Backdrop);
            var card = new UiRect(w / 2 - 330 * s, h / 2 - 260 * s, 660 * s, 520 * s);
            gui.Box(card, Card, 18 * s);
            // The running top edge of the next row; the draw methods move it down through ref.
            var y = card.y + 20 * s;
            if (_boards is not null)
                DrawBoards(gui, card, ref y, s);
            else
                DrawAchievements(gui, card, ref y, s);
            if (_error is not null)
                gui.Label(new UiRect(card.x + 24 * s, card.yMax - 110 * s, card.width - 48 * s, 30 * s), _error, 18 * s, new Rgba(1, 0.5f, 0.45f, 1));
            if (gui.Button(new UiRect(card.xMax - 150 * s, card.yMax - 70 * s, 130 * s, 50 * s), "Close", 24 * s))
                Close();
        }
        var drawn = _sceneUi?.DrawList ?? [];
        // Set on each draw, and false when no message waits. The next Advance acts on it, so
        // holding starts and ends one draw behind the scene.
        PopupsHeld = _popups.Count > 0 && UiSpace.Dimmed(drawn, w, h);
        if (PopupsHeld)
            return;
        var pw = 440 * s;
        var ph = 52 * s;
        var count = _popups.Count;
        // The stack goes to the top (or bottom) of the screen, moved clear of the scene's score, health and pause button.
        var stack = new UiRect(w / 2 - pw / 2, PopupGravity == PopupGravity.Top ? 14 * s : h - (ph + 8 * s) * count - 10 * s, pw, (ph + 8 * s) * count);
        // Only a stack at the top is moved. At the bottom, with s = 1, h = 720 and two messages,
        // it starts at 720 - 120 - 10 = 590 and its second box ends at 702.
        if (PopupGravity == PopupGravity.Top)
            stack = UiSpace.Below(drawn, stack, 8 * s, h * 0.45f, w, h);
        for (var i = 0; i < count; i++)
        {
            var rect = new UiRect(stack.x, stack.y + i * (ph + 8 * s), pw, ph);
            gui.Box(rect, new Rgba(0.08f, 0.1f, 0.16f, 0.95f), 14 * s);
            gui.Label(rect, _popups[i].text, 22 * s, Gold, TextAlign.Center);
        }
    }

    private void DrawBoards(ImmediateGui gui, UiRect card, ref float y, float s)
    {
        gui.Label(new UiRect(card.x, y, card.width, 44 * s), "Leaderboards", 36 * s, Gold, TextAlign.Center);
        y += 60 * s;
        foreach (var (id, top, best) in _boards!)
        {
            var name = _options.Leaderboards.TryGetValue(id, out var n) ? n : id;
            var bestText = best is { } b ? b.ToString(CultureInfo.InvariantCulture) : "—";
            gui.Label(new UiRect(card.x + 30 * s, y, card.width - 60 * s, 32 * s), $"{name}    your best: {bestText}", 26 * s, Rgba.White);
            y += 38 * s;
            var rank = 1;
            // The rank is the row's position, so tied scores get different ranks. The store is
            // asked for ten rows and five are drawn.
            foreach (var row in top.Take(5))
            {
                var r = new UiRect(card.x + 30 * s, y, card.width - 60 * s, 30 * s);
                gui.Box(r, Row, 6 * s);
                gui.Label(new UiRect(r.x + 12 * s, r.y, r.width - 24 * s, r.height), $"{rank}.  {row.Player}", 22 * s, Muted);
                gui.Label(new UiRect(r.x + 12 * s, r.y, r.width - 24 * s, r.height), row.Best.ToString(CultureInfo.InvariantCulture), 22 * s, Rgba.White, TextAlign.Right);
                y += 34 * s;
                rank++;
            }
            if (top.Count == 0)
            {
                gui.Label(new UiRect(card.x + 42 * s, y, card.width, 28 * s), "No scores yet: ride to set one.", 20 * s, Muted);
                y += 34 * s;
            }
            y += 14 * s;
        }
    }

    private void DrawAchievements(ImmediateGui gui, UiRect card, ref float y, float s)
    {
        gui.Label(new UiRect(card.x, y, card.width, 44 * s), "Achievements", 36 * s, Gold, TextAlign.Center);
        y += 62 * s;
        // Goes through the configured list, not the store's rows: an achievement never reported
        // has no row and shows as locked, and a row with an unlisted id is not drawn. After a
        // failed request the rows are empty, so all show as locked above the error.
        foreach (var (id, title) in _options.Achievements)
        {
            var unlocked = _achievements!.Any(a => a.Id == id && a.Unlocked);
            var r = new UiRect(card.x + 30 * s, y, card.width - 60 * s, 50 * s);
            gui.Box(r, unlocked ? new Rgba(1f, 0.78f, 0.3f, 0.15f) : Row, 8 * s);
            gui.Label(new UiRect(r.x + 16 * s, r.y, r.width - 32 * s, r.height), title, 24 * s, unlocked ? Gold : Muted);
            gui.Label(new UiRect(r.x + 16 * s, r.y, r.width - 32 * s, r.height), unlocked ? "Unlocked" : "Locked", 20 * s, unlocked ? Gold : Muted, TextAlign.Right);
            y += 58 * s;
        }
    }
}
