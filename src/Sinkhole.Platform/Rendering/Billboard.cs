namespace Sinkhole.Platform;

/// <summary>
/// Turns its object to the rotation of the camera that renders, every frame before drawing, so that
/// the world graphics below it lie in a plane facing the camera: a child offset along local x is
/// to the right on screen, along local y up, and along local -z towards the viewer (nearer world
/// graphics are drawn over farther ones).
/// </summary>
public sealed class Billboard : Component
{
    protected internal override void LateUpdate()
    {
        var cam = Camera.Main(engine);
        if (cam != null) transform.rotation = cam.transform.rotation;
    }
}
