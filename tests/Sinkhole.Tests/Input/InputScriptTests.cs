/*
 * Checks the text scripts that play timed pointer and key input. Parse reads one step a line, and
 * Apply brings an InputState up to the given time, so each test calls it with rising times, as a
 * frame loop would.
 */
using System.Numerics;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// The 3.5 line stands before those at 1.0 and 2.0 on purpose, to show that time decides and
    /// not the order of lines.
    /// </summary>
    const string Script = """
        # start the level, then drag right
        0.5  down 0.5 0.75
        0.6  move 0.7 0.75
        3.5  up
        1.0  keys 1 1      # clamped to length 1
        2.0  pause
        """;

    [Fact]
    public void Steps_apply_in_time_order_in_window_fractions()
    {
        var s = InputScript.Parse(Script);
        var input = new InputState { screenSize = new Vector2(1080, 1920) };

        Assert.Equal(0, s.Apply(input, 0.4));
        Assert.False(input.pointerHeld);

        s.Apply(input, 0.5);
        Assert.True(input.pointerHeld);
        // Fractions are scaled by the window: 0.5 of 1080 is 540 and 0.75 of 1920 is 1440.
        Assert.Equal(new Vector2(540, 1440), input.pointerPosition);

        s.Apply(input, 1.0);
        Assert.Equal(new Vector2(756, 1440), input.pointerPosition);
        Assert.Equal(1f, input.keyAxes.Length(), 4);

        // The call that reaches the pause returns 1 and the next returns 0, so a pause is reported
        // once.
        Assert.Equal(1, s.Apply(input, 2.0));
        Assert.Equal(0, s.Apply(input, 2.1));
        Assert.True(input.pointerHeld);

        s.Apply(input, 3.5);
        Assert.False(input.pointerHeld);
    }

    [Fact]
    public void Tap_holds_for_exactly_one_frame()
    {
        var s = InputScript.Parse("1.0 tap 0.5 0.5");
        var input = new InputState();
        s.Apply(input, 1.0);
        Assert.True(input.pointerHeld);
        // No step is due here; the tap releases itself on the next call.
        s.Apply(input, 1.0 + 1 / 60.0);
        Assert.False(input.pointerHeld);
    }

    [Theory]
    [InlineData("1.0 jump")]
    [InlineData("x down 0.5 0.5")]
    [InlineData("1.0 down 0.5")]
    [InlineData("-1 up")]
    [InlineData("1.0 move 0.5 NaN")]
    public void Bad_lines_are_refused_with_their_line_number(string line)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("0 up\n" + line));
        Assert.Contains("line 2", e.Message);
    }
}
