namespace Duskride.Game;

/// <summary>The hint the scene editor shows next to a setting.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorHintAttribute(string text) : Attribute
{
    public string Text { get; } = text;
}
