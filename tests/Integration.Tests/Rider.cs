namespace Duskride.Integration.Tests;

/// <summary>How the scripted rider tilts: not at all, away from the traffic ahead, or at it.</summary>
internal enum Rider
{
    Still,
    Dodge,
    Ram,
}
