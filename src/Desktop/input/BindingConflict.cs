using Raylib_cs;

namespace Duskride.Desktop;

/// <summary>
/// A key (or pad button) the player wants for <see cref="Action"/>'s slot that <see cref="Holder"/> already has.
/// Pad conflicts carry slot -1 and <see cref="KeyboardKey.Null"/>.
/// </summary>
public sealed record BindingConflict(HostAction Action, int Slot, HostAction Holder, int HolderSlot, KeyboardKey Key, GamepadButton Button)
{
    public bool IsPad => Slot < 0;
}
