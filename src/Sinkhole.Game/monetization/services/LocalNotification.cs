namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the local-notification service, one per engine (the host sets it from --from-notification).</summary>
public sealed class LocalNotification : IEngineService<LocalNotification>
{
    LocalNotification() { }
    public static LocalNotification Create(Engine engine) => new();

    public bool openedFromNotification;

    public bool WasOpenedFromNotification() => openedFromNotification;
}
