namespace Sinkhole.Game;

/// <summary>Shows the offline notice while the device has no network, checked first after 5 s and then every 10 s of game time.</summary>
public sealed class CheckInternet : Component
{
    public SceneObject? Popup;

    protected override void Start() => InvokeRepeating(nameof(chekConnection), 5f, 10f);

    public void chekConnection() => Popup?.SetActive(!engine.Device.internetReachable);
}
