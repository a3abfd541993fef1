namespace Sinkhole.Game;

/// <summary>The privacy policy's web address, and opening it. For now opening only notes the address in the log.</summary>
public static class PrivacyLink
{
    public const string Address = "https://example.com/sinkhole/privacy";

    public static void Open(Engine engine) => engine.Log.Info("privacy policy: " + Address);
}
