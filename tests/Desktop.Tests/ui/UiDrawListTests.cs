using System.Numerics;
using Raylib_cs;

namespace Duskride.Desktop.Tests;

/// <summary>
/// The interface is laid on from its layer only while a frame draws exactly what the last one drew; any changed
/// argument, call or count must show, or the player would see an old picture of the interface.
/// </summary>
public sealed class UiDrawListTests
{
    private static readonly Texture2D Atlas = new() { Id = 7, Width = 512, Height = 512, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    private static void Frame(UiDrawList list, Action<UiDrawList>? change = null)
    {
        list.Start();
        list.DistanceField(true);
        list.Rounded(new Rectangle(48, 70, 460, 580), 0.07f, 0, new Color(20, 23, 36, 219));
        list.Texture(Atlas, new Rectangle(0, 0, 20, 26), new Rectangle(533, 557, 19.7f, 25.9f), Color.White);
        change?.Invoke(list);
        list.DistanceField(false);
    }

    public static TheoryData<string, Action<UiDrawList>> Changes => new()
    {
        { "a colour's alpha", l => l.Rect(new Rectangle(1, 2, 3, 4), new Color(255, 255, 255, 48)) },
        { "a glyph moved by a fraction of a pixel", l => l.Texture(Atlas, new Rectangle(0, 0, 20, 26), new Rectangle(533.5f, 557, 19.7f, 25.9f), Color.White) },
        { "another texture", l => l.Texture(Atlas with { Id = 8 }, new Rectangle(0, 0, 20, 26), new Rectangle(533, 557, 19.7f, 25.9f), Color.White) },
        { "a caret's clip", l => l.Scissor(80, 298, 397, 52) },
        { "a ring's end", l => l.Ring(new Vector2(10, 10), 3, 5, 0, 181, 36, Color.White) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_frame_differing_in_one_call_is_not_the_same_as_the_last(string what, Action<UiDrawList> change)
    {
        var list = new UiDrawList(default);
        Frame(list);
        Frame(list, change);
        Assert.False(list.SameAsLast(), what);
        Frame(list, change);
        Assert.True(list.SameAsLast(), what);
        // Back to the first frame's calls: the same count of calls, but not the same as the frame before.
        Frame(list, l => l.Rect(new Rectangle(1, 2, 3, 4), new Color(255, 255, 255, 49)));
        Assert.False(list.SameAsLast(), what);
    }

    [Fact]
    public void An_unchanged_frame_is_the_same_and_one_call_more_or_less_is_not()
    {
        var list = new UiDrawList(default);
        Frame(list);
        Frame(list);
        Assert.True(list.SameAsLast());
        Frame(list, l => l.ScissorEnd());
        Assert.False(list.SameAsLast());
        Frame(list);
        Assert.False(list.SameAsLast());
    }

    [Fact]
    public void A_list_longer_than_its_first_room_keeps_every_call()
    {
        var list = new UiDrawList(default);
        void Many(float last)
        {
            list.Start();
            for (var i = 0; i < 3000; i++)
                list.Circle(new Vector2(i, 0), i == 2999 ? last : 2, Color.White);
        }
        Many(2);
        Many(2);
        Assert.Equal(3000, list.Count);
        Assert.True(list.SameAsLast());
        Many(3);
        Assert.False(list.SameAsLast());
    }
}
