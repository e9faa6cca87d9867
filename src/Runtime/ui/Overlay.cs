namespace Duskride.Runtime;

/// <summary>
/// A layer above every scene, owned by a platform stand-in (an ad, a leaderboard screen, a pop-up).
/// It outlives scene changes and draws through the immediate-mode interface; an open modal overlay takes all pointer input.
/// </summary>
public abstract class Overlay
{
    public bool IsOpen { get; protected set; }

    /// <summary>While open, nothing below it sees the pointer or the keys.</summary>
    public virtual bool Modal => true;

    /// <summary>Higher draws on top.</summary>
    public virtual int Order => 0;

    /// <summary>Called once a frame, first thing, while open: draw and answer input.</summary>
    public abstract void OnGui(ImmediateGui gui, float realDeltaTime);
}
