/*
 * Checks how movement input becomes a direction of length at most one, with y pointing up, from
 * four key states or from a gamepad stick. Keys give full length or nothing, while the stick also
 * has a dead zone and values in between.
 */
using System.Numerics;
using Sinkhole.Platform;

namespace Sinkhole.Tests.Platform;

public class KeyAxesTests
{
    [Theory]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, false, false, -1f, 0f)]
    [InlineData(false, false, true, false, 0f, 1f)]
    [InlineData(false, false, false, true, 0f, -1f)]
    [InlineData(false, true, true, false, 0.70710677f, 0.70710677f)]
    [InlineData(true, false, false, true, -0.70710677f, -0.70710677f)]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(true, true, true, false, 0f, 1f)]
    [InlineData(false, false, false, false, 0f, 0f)]
    public void Keys_give_unit_axes_and_diagonals_are_not_faster(bool left, bool right, bool up, bool down, float x, float y)
    {
        // Opposite keys cancel before the length is set to one, so left, right and up together
        // give (0, 1), not a diagonal.
        var v = KeyAxes.From(left, right, up, down);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
        // The small excess allows for float rounding on diagonals.
        Assert.True(v.Length() <= 1.00001f);
    }

    [Theory]
    [InlineData(0.1f, 0f, 0f, 0f)]        // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, -1f)]         // pad down is stick down
    [InlineData(1f, -1f, 0.70710677f, 0.70710677f)] // a corner of the pad's square is clamped to the circle
    public void Gamepad_stick_has_y_up_a_dead_zone_and_length_at_most_one(float x, float y, float ex, float ey)
    {
        // For (1, -1) y is flipped to 1, and the length of about 1.414 is scaled down to 1,
        // leaving 0.7071 on both axes.
        var v = KeyAxes.FromStick(x, y);
        Assert.Equal(ex, v.X, 4);
        Assert.Equal(ey, v.Y, 4);
    }

    [Fact]
    public void Gamepad_stick_grows_smoothly_from_the_edge_of_the_dead_zone()
    {
        // Just outside the dead zone the output starts near zero; passing 0.16 straight through
        // would be a jump and fail the range.
        var justOut = KeyAxes.FromStick(0.16f, 0f);
        Assert.InRange(justOut.X, 0.001f, 0.05f);
        Assert.True(KeyAxes.FromStick(0.6f, 0f).X < KeyAxes.FromStick(0.8f, 0f).X);
    }
}
