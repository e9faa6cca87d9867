namespace Duskride.Game;

/// <summary>The hint a scene editor shows next to a scene setting.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorHintAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
