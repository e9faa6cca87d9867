namespace Duskride.Runtime.Tests.Content;

/// <summary>A component whose construction fails, as a game class with a bad field initialiser would.</summary>
public sealed class Exploding : Component
{
    public Exploding() => throw new InvalidOperationException("bad initialiser");
}
