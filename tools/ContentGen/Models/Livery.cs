namespace Duskride.ContentGen.Models;

/// <summary>The colour scheme of a bike and its rider.</summary>
public sealed record Livery(
    Material Paint,
    Material Accent,
    Material Frame,
    Material Suit,
    Material SuitAccent,
    Material Helmet,
    Material HelmetStripe);
