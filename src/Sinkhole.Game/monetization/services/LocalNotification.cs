namespace Sinkhole.Game;

/// <summary>Desktop stand-in for the local-notification service (the host sets it from --from-notification).</summary>
public static class LocalNotification
{
    public static bool openedFromNotification;

    public static bool WasOpenedFromNotification() => openedFromNotification;
}
