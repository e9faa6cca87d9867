namespace Duskride.Desktop;

/// <summary>What the shadow map that is read holds beyond the kept map of still casters.</summary>
public enum LiveMap
{
    /// <summary>Nothing known: copy the whole kept map before drawing movers into it.</summary>
    None,

    /// <summary>The kept map with the movers of the last frame that had any, whose rectangles are remembered.</summary>
    Movers,

    /// <summary>Every caster, drawn as one map (most of the scene was moving).</summary>
    All,
}
