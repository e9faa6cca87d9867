/*
 * Checks when CasterMotion reports an object as moving, judging by its transform from frame to
 * frame. A frame is a BeginFrame, one Moving call for each caster present, and an EndFrame. An
 * object is known by its reference, and leaving it out of a frame drops it.
 */
using System.Numerics;

namespace Duskride.Desktop.Tests;

public sealed class CasterMotionTests
{
    private static readonly Matrix4x4 Here = Matrix4x4.CreateTranslation(1, 0, 2);
    private static readonly Matrix4x4 There = Matrix4x4.CreateTranslation(1, 0, 2.01f);

    /// <summary>
    /// Runs a whole frame with this caster alone, so any other caster known before is missing from
    /// it.
    /// </summary>
    private static bool Step(CasterMotion motion, object caster, Matrix4x4 at)
    {
        motion.BeginFrame();
        var moving = motion.Moving(caster, at);
        motion.EndFrame();
        return moving;
    }

    [Fact]
    public void A_caster_counts_as_moving_until_it_has_stood_still_for_the_settling_frames()
    {
        var motion = new CasterMotion();
        var car = new object();
        // Just come into reach: it may well be a spawn that drives off.
        Assert.True(Step(motion, car, Here));
        // With the call above, this makes SettleFrames answers of true in a row. The next frame at
        // the same place is the first to answer false.
        for (var i = 1; i < CasterMotion.SettleFrames; i++)
            Assert.True(Step(motion, car, Here), $"still counted as moving on frame {i}");
        Assert.False(Step(motion, car, Here));
        Assert.False(Step(motion, car, Here));
        // The smallest move counts, and the settling starts over.
        Assert.True(Step(motion, car, There));
        Assert.True(Step(motion, car, There));
    }

    [Fact]
    public void A_caster_missing_for_a_frame_is_forgotten_and_comes_back_as_new()
    {
        var motion = new CasterMotion();
        var car = new object();
        var lamp = new object();
        // The loop runs SettleFrames + 1 times, just enough for both casters to have settled.
        for (var i = 0; i <= CasterMotion.SettleFrames; i++)
        {
            motion.BeginFrame();
            motion.Moving(car, Here);
            motion.Moving(lamp, Here);
            motion.EndFrame();
        }
        motion.BeginFrame();
        Assert.False(motion.Moving(lamp, Here));
        motion.EndFrame();
        Assert.Equal(1, motion.Count);
        // The car stands exactly where it was when it had settled, so true can only mean that its
        // earlier stillness was forgotten.
        Assert.True(Step(motion, car, Here));
    }
}
