/*
 * Sets static fields, calls AppStatics.ResetAll and checks that those marked AppStatic return to
 * their defaults while the unmarked one keeps its value.
 */
namespace Duskride.Runtime.Tests.Core;

public sealed class AppStaticsTests
{
    private static class Carried
    {
        /// <summary>
        /// An int, a nullable string and a struct, so the reset has to produce 0, null and a zero
        /// vector.
        /// </summary>
        [AppStatic] public static int score;
        [AppStatic] public static string? song;
        [AppStatic] public static Vec3 spot;
        public static int notMarked;
    }

    [Fact]
    public void ResetAll_puts_every_marked_value_back_and_leaves_the_rest()
    {
        Carried.score = 120;
        Carried.song = "demo";
        Carried.spot = Vec3.One;
        Carried.notMarked = 9;

        AppStatics.ResetAll();

        Assert.Equal(0, Carried.score);
        Assert.Null(Carried.song);
        Assert.Equal(Vec3.Zero, Carried.spot);
        Assert.Equal(9, Carried.notMarked);
    }
}
