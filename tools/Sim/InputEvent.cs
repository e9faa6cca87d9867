using Duskride.Runtime;

namespace Duskride.Sim;

/// <summary>One timed event of an input script. Held kinds last <see cref="For"/> seconds; the others happen once.</summary>
public sealed record InputEvent(double At, double For, InputEventKind Kind, string Text = "", Vec3 Vector = default)
{
    public bool IsHeld => Kind is InputEventKind.Hold or InputEventKind.Tilt or InputEventKind.Touch;
}
