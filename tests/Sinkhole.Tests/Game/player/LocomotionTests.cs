/*
 * Runs the full game host and checks how input becomes motion: the touch field starts play, the
 * joystick turns a finger or keys into axes, and BasicBehaviour turns those axes into the hole's
 * velocity and rotation. Started does the press and release that play needs before the stick has
 * any effect. The state of the touch field is the static FixedTouchField.Pressed, so it is read
 * from the type and not from the instance.
 */
using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>The stick, the touch field and the hole's motion.</summary>
[Collection(ProcessWide.Name)]
public class LocomotionTests
{
    /// <summary>
    /// Returns the host with play begun and no finger down; the caller has to dispose it.
    /// </summary>
    static (TestHost h, BasicBehaviour p) Started()
    {
        var h = TestHost.Game();
        h.PressTouchField();
        h.Release();
        return (h, h.Refs.Player);
    }

    /// <summary>
    /// The fraction is x * x + y * y: 0.6 and 0.8 give 0.36 + 0.64 = 1, so a diagonal at full
    /// deflection is no faster than a straight one.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]      // full deflection: full speed
    [InlineData(0.5f, 0f, 0.25f)] // half deflection: a quarter (speed grows with the square)
    [InlineData(0f, -0.15f, 0.0225f)]
    [InlineData(0.6f, 0.8f, 1f)]
    public void Travel_speed_is_speed_times_the_deflection_squared(float x, float y, float fraction)
    {
        var (h, p) = Started();
        using var _ = h;
        h.Stick(x, y);
        h.Advance(0.1f);
        var v = p.rBody!.velocity;
        Assert.Equal(p.speed * fraction, v.Length(), 3);
        Assert.Equal(0f, v.Y);
        // camera looks along +z: the stick's x is world x, its y world z
        if (fraction > 0.5f) Assert.True(Vector3.Dot(Vector3.Normalize(v), Vector3.Normalize(new Vector3(x, 0, y))) > 0.999f);
    }

    [Theory]
    [InlineData(0.15f, false)] // at 0.15 and below the hole never turns
    [InlineData(0.14f, false)]
    [InlineData(0.2f, true)]
    public void The_hole_turns_only_above_a_deflection_of_015(float deflection, bool turns)
    {
        var (h, p) = Started();
        using var _ = h;
        // Turning is switched on here so that the deflection alone decides the outcome.
        p.CanRotate = true;
        var before = p.rBody!.rotation;
        h.Stick(deflection, 0f);
        h.Advance(0.5f);
        Assert.Equal(turns, Mathx.Angle(before, p.rBody.rotation) > 0.5f);
    }

    [Fact]
    public void Before_the_level_starts_the_stick_does_nothing_and_release_stops_at_once()
    {
        using var h = TestHost.Game();
        var p = h.Refs.Player;
        h.Stick(1, 0);
        h.Advance(0.5f);
        Assert.Equal(Vector3.Zero, p.rBody!.velocity);
        // The stick is still held from before the start, so the press alone must set the hole
        // moving.
        h.PressTouchField();
        h.Advance(0.2f);
        Assert.True(p.rBody.velocity.X > 0);
        h.Stick(0, 0);
        h.Frame(2);
        Assert.Equal(Vector3.Zero, p.rBody.velocity); // no coasting
    }

    [Fact]
    public void A_camera_looking_straight_down_gives_no_direction()
    {
        var (h, p) = Started();
        using var _ = h;
        p.playerCamera = h.Root("down").transform;
        // Forward serves as the up hint because the usual up axis is parallel to this view and
        // would leave the rotation undefined.
        p.playerCamera.rotation = Mathx.LookRotation(new Vector3(0, -1, 0), Mathx.Forward);
        h.Stick(1, 0);
        h.Advance(0.2f);
        Assert.Equal(Vector3.Zero, p.rBody!.velocity);
    }

    [Fact]
    public void The_touch_field_shows_its_hint_while_no_finger_is_down_and_forgets_a_press_when_disabled()
    {
        using var h = TestHost.Game();
        var field = h.Refs.TouchField;
        h.Frame();
        Assert.True(field.Help!.activeSelf);
        h.PressTouchField();
        Assert.True(FixedTouchField.Pressed);
        Assert.False(field.Help.activeSelf);
        Assert.False(h.Engine.Input.multiTouchEnabled);
        field.enabled = false;
        Assert.False(FixedTouchField.Pressed);
        // Enabling the field again must not bring back the press that disabling it cleared.
        field.enabled = true;
        Assert.False(FixedTouchField.Pressed);
        field.Help = null;
        field.OnPointerDown(default); // no hint set: only the flag
        Assert.True(FixedTouchField.Pressed);
    }

    [Fact]
    public void The_floating_stick_appears_under_the_finger_and_stops_on_pause_and_disable()
    {
        using var h = TestHost.Game();
        var stick = h.Refs.Joystick;
        h.Frame();
        Assert.False(stick.background!.sceneObject.activeSelf);
        var at = new Vector2(200, 600);
        // The position is set before the pointer is held, so the stick's first frame already sees
        // the right spot.
        h.Engine.Input.pointerPosition = at;
        h.Engine.Input.pointerHeld = true;
        h.Frame();
        Assert.True(stick.baseShown);
        Assert.Equal(at, stick.background.screenRect.center);
        h.Engine.Input.pointerPosition = at + new Vector2(500, 0); // far right: clamped to full deflection
        h.Frame();
        Assert.Equal(1f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
        h.Engine.SetPaused(true);
        // Read without running a frame, so pausing itself has to clear the direction.
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.False(stick.baseShown);
        h.Engine.SetPaused(false);
        Assert.False(stick.baseShown); // resuming does not bring it back
        stick.btn();
        // The pointer is still held far to the right, so btn has to centre the stick on the screen
        // and ignore the finger.
        Assert.Equal(h.Engine.Input.screenSize / 2, stick.background.screenRect.center);
        stick.enabled = false;
        Assert.False(stick.baseShown);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0.7071068f, 0.7071068f, 0.7071068f, 0.7071068f)]
    public void Keys_and_gamepad_feed_the_same_axes(float kx, float ky, float ex, float ey)
    {
        using var h = TestHost.Game();
        var stick = h.Refs.Joystick;
        h.Engine.Input.keyAxes = new Vector2(kx, ky);
        // No frame runs after keyAxes is set, so the axes must be read at the moment they are
        // asked for.
        Assert.Equal(ex, stick.Horizontal, 4);
        Assert.Equal(ey, stick.Vertical, 4);
        Assert.True(stick.Direction.Length() <= 1.0001f);
    }
}
