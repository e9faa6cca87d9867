/*
 * Checks the rules by which KeyBindings assigns keys and pad buttons to actions and restores them
 * from saved names. An action has two key slots and one pad button. Setting a key or button that
 * another action holds changes nothing and returns a conflict, which the caller settles by passing
 * it to Swap. FromNames takes saved names, reports the entries it cannot use and falls back to
 * defaults for them.
 */
using Raylib_cs;

namespace Duskride.Desktop.Tests;

public sealed class KeyBindingsTests
{
    private readonly List<string> _reports = [];

    [Fact]
    public void A_key_another_action_holds_is_a_conflict_and_nothing_changes_until_it_is_settled()
    {
        var b = new KeyBindings();
        var conflict = b.SetKey(HostAction.SteerRight, 0, KeyboardKey.Space);

        // The conflict names the wanted action and slot first, then the action and slot that hold
        // the key. The pad button is Unknown because the clash is over a key.
        Assert.Equal(new BindingConflict(HostAction.SteerRight, 0, HostAction.Fire, 0, KeyboardKey.Space, GamepadButton.Unknown), conflict);
        Assert.Equal([KeyboardKey.Space], b[HostAction.Fire]);
        Assert.Equal([KeyboardKey.Right, KeyboardKey.D], b[HostAction.SteerRight]);

        // Swapping gives the other action what the slot held: nobody is left without the key they lost.
        b.Swap(conflict!);
        Assert.Equal([KeyboardKey.Space, KeyboardKey.D], b[HostAction.SteerRight]);
        Assert.Equal([KeyboardKey.Right], b[HostAction.Fire]);
    }

    [Fact]
    public void Moving_a_key_between_an_actions_own_slots_swaps_them_without_asking()
    {
        var b = new KeyBindings();
        // Left starts in slot 0 and A in slot 1. A null result means there is nothing to settle,
        // and the two have already changed places.
        Assert.Null(b.SetKey(HostAction.SteerLeft, 1, KeyboardKey.Left));
        Assert.Equal((KeyboardKey.A, KeyboardKey.Left), (b.Key(HostAction.SteerLeft, 0), b.Key(HostAction.SteerLeft, 1)));
    }

    [Fact]
    public void Slots_and_pad_buttons_can_be_cleared_and_pad_conflicts_swap_too()
    {
        var b = new KeyBindings();
        b.ClearKey(HostAction.SteerLeft, 0);
        b.ClearPad(HostAction.Fire);
        // The indexer leaves empty slots out, so clearing slot 0 gives a list of one key. Key,
        // which takes a slot number, returns KeyboardKey.Null for an empty slot.
        Assert.Equal([KeyboardKey.A], b[HostAction.SteerLeft]);
        Assert.Equal(GamepadButton.Unknown, b.Pad(HostAction.Fire));

        // MiddleRight belongs to Pause by default. Fire was cleared above, so the swap hands Pause
        // an empty button.
        var conflict = b.SetPad(HostAction.Fire, GamepadButton.MiddleRight);
        Assert.True(conflict!.IsPad);
        b.Swap(conflict);
        Assert.Equal((GamepadButton.MiddleRight, GamepadButton.Unknown), (b.Pad(HostAction.Fire), b.Pad(HostAction.Pause)));
    }

    [Fact]
    public void Bindings_come_back_from_the_preferences_with_empty_slots_and_pad_buttons()
    {
        var b = new KeyBindings();
        b.SetKey(HostAction.Fire, 1, KeyboardKey.LeftShift);
        // Clearing slot 0 while W stays in slot 1 checks that the saved names keep the position of
        // an empty slot: W must not slide forward.
        b.ClearKey(HostAction.TiltUp, 0);
        b.SetPad(HostAction.Screenshot, GamepadButton.RightFaceUp);

        var back = KeyBindings.FromNames(b.ToNames(), b.ToPadNames(), _reports.Add);

        Assert.Equal([KeyboardKey.Space, KeyboardKey.LeftShift], back[HostAction.Fire]);
        Assert.Equal((KeyboardKey.Null, KeyboardKey.W), (back.Key(HostAction.TiltUp, 0), back.Key(HostAction.TiltUp, 1)));
        Assert.Equal(GamepadButton.RightFaceUp, back.Pad(HostAction.Screenshot));
        Assert.Empty(_reports);
    }

    [Fact]
    public void Older_files_without_pad_buttons_keep_the_pad_defaults()
    {
        var back = KeyBindings.FromNames(new Dictionary<string, string[]> { ["Fire"] = ["Space"] }, null, _reports.Add);
        Assert.Equal(GamepadButton.RightFaceDown, back.Pad(HostAction.Fire));
        Assert.Empty(_reports);
    }

    /// <summary>
    /// One bad entry rejects the action's whole list: with three keys, Fire does not keep the first
    /// two but returns to Space alone.
    /// </summary>
    [Theory]
    [InlineData("Fire", new[] { "NoSuchKey" }, "not all known keys")]
    [InlineData("Fire", new[] { "Space", "LeftShift", "Tab" }, "not all known keys")] // three keys for two slots
    [InlineData("Jump", new[] { "Space" }, "no action named 'Jump'")]
    public void Unknown_actions_or_keys_are_reported_and_that_action_keeps_its_defaults(string action, string[] keys, string report)
    {
        var back = KeyBindings.FromNames(new Dictionary<string, string[]> { [action] = keys }, null, _reports.Add);
        Assert.Equal([KeyboardKey.Space], back[HostAction.Fire]);
        Assert.Contains(_reports, r => r.Contains(report, StringComparison.Ordinal));
    }

    [Fact]
    public void A_hand_edited_file_with_one_key_on_two_actions_keeps_it_on_the_first()
    {
        var names = KeyBindings.DefaultNames();
        // Only Pause differs from the defaults, so its Space clashes with the Space that Fire
        // already has. The empty string stands for an empty slot.
        names["Pause"] = ["Space", ""];
        var back = KeyBindings.FromNames(names, null, _reports.Add);
        Assert.Equal([KeyboardKey.Space], back[HostAction.Fire]);
        Assert.Equal([KeyboardKey.Escape], back[HostAction.Pause]); // left with nothing, it has its free default again
        Assert.Contains(_reports, r => r.Contains("Space is bound twice", StringComparison.Ordinal));
    }
}
