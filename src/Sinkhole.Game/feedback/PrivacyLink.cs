namespace Sinkhole.Game;

/// <summary>
/// Opening the privacy policy: the one address is the ad kit's (its identifiers' privacy policy
/// text), handed to the browser. The launch screen's link and the settings' row both come here.
/// </summary>
public static class PrivacyLink
{
    /// <summary>The kit's address in the browser; nothing opens while the kit is not there or its address is no web address.</summary>
    public static bool Open(Engine engine) => engine.Device.OpenURL(AssignAdIds_Vorn.instance?.privacypolicy);
}
