namespace Duskride.Runtime;

/// <summary>An overlay that a script can answer as a player would ("reward", "close"), for the headless runner.</summary>
public interface IScriptableOverlay
{
    /// <summary>Takes the answer if this overlay understands it; false when it does not.</summary>
    bool Answer(string answer);
}
