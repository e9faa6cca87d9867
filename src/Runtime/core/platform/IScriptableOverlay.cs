namespace Duskride.Runtime;

/// <summary>An overlay the headless runner can answer as a player would ("reward", "close").</summary>
public interface IScriptableOverlay
{
    bool Answer(string answer);
}
