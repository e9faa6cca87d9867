namespace Duskride.Runtime;

/// <summary>
/// A layer above every scene, owned by a platform stand-in (an ad, a leaderboard screen, a pop-up).
/// It outlives scene changes and draws through the immediate-mode interface; an open modal overlay takes all pointer input.
/// </summary>
public abstract class Overlay
{
    public bool IsOpen { get; protected set; }

    /// <summary>Set by the engine when the overlay joins: its controls' ids start from it, whatever opens below it.</summary>
    internal int GuiKey { get; set; }

    /// <summary>While open, nothing below it sees the pointer or the keys.</summary>
    public virtual bool Modal => true;

    /// <summary>Higher draws on top.</summary>
    public virtual int Order => 0;

    /// <summary>Esc or back while this is the topmost modal overlay: close if it can be closed now (before its frame's <see cref="OnGui"/>).</summary>
    public virtual void Back()
    {
    }

    /// <summary>While open, the scene is suspended as a phone suspends an app behind a full-screen ad: no game time passes.</summary>
    public virtual bool SuspendsScene => false;

    /// <summary>Called once a frame, first thing, while open: draw and answer input.</summary>
    public abstract void OnGui(ImmediateGui gui, float realDeltaTime);
}
