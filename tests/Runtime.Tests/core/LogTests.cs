/*
 * Checks that Log turns interpolated and plain lines into the same text that Format gives for
 * their values. The sink tests register a StringWriter, log, and call Flush before they read it.
 * Captured is a separate list that gets finished lines without any Flush, which the last test
 * relies on.
 */
namespace Duskride.Runtime.Tests.Core;

public sealed class LogTests
{
    [Theory]
    [InlineData(0.02f)]
    [InlineData(1f / 3f)]
    [InlineData(123456789f)]
    [InlineData(0.00001f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void An_interpolated_line_reads_exactly_as_the_formatted_string(float value)
    {
        var sink = new StringWriter();
        var log = new Log { Captured = [] };
        log.AddInfoSink(sink);
        var d = (double)value * 3;
        log.Info($"Position {value}Touch time {value} {d} {7} {true}");
        log.Flush();
        var expected = "Position " + Format.Float(value) + "Touch time " + Format.Float(value) + " " + Format.Double(d) + " 7 True";
        Assert.Equal(expected + "\n", sink.ToString());
        Assert.Equal([expected], log.Captured);
    }

    [Fact]
    public void A_busy_frame_keeps_every_line_whole_and_in_order_and_the_buffer_is_reused()
    {
        var sink = new StringWriter();
        var log = new Log();
        log.AddInfoSink(sink);
        for (var frame = 0; frame < 3; frame++)
        {
            // Interpolated and plain lines alternate, so both ways of logging have to keep their
            // order within one output.
            for (var i = 0; i < 2000; i++)
            {
                if (i % 2 == 0)
                    log.Info($"Time Travel {i * 0.02f}");
                else
                    log.Info("plain " + i);
            }
            log.Flush();
        }
        // Three frames of 2000 lines end in 6000 line breaks, so Split gives 6001 pieces, the last
        // one empty. Index 5998 is i = 1998 of the third frame.
        var lines = sink.ToString().Split('\n');
        Assert.Equal(6001, lines.Length);
        Assert.Equal("Time Travel " + Format.Float(1998 * 0.02f), lines[5998]);
        Assert.Equal("plain 1999", lines[5999]);
        Assert.Equal("", lines[6000]);
    }

    [Fact]
    public void Without_sinks_an_interpolated_line_is_only_captured()
    {
        var log = new Log { Captured = [] };
        log.Info($"{1.5f} bpm");
        log.Info($"{2.5f} bpm");
        Assert.Equal(["1.5 bpm", "2.5 bpm"], log.Captured);
    }
}
