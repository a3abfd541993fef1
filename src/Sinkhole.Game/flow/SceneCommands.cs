namespace Sinkhole.Game;

/// <summary>
/// The names of the scene controls that keys, buttons and input scripts push ("T key NAME" in a
/// script). The desktop host and the scene's own controls both read them from here.
/// </summary>
public static class SceneCommands
{
    public const string Pause = "pause";
    public const string Complete = "complete";
    public const string Fail = "fail";
    public const string Restart = "restart";
    /// <summary>The title's PLAY.</summary>
    public const string Play = "play";
    /// <summary>Accepts the privacy notice of the launch screen.</summary>
    public const string Accept = "accept";
    /// <summary>Opens the settings panel (on the title and in the level).</summary>
    public const string Settings = "settings";
    /// <summary>During play: a rewarded video for a few coins.</summary>
    public const string Video = "video";
    /// <summary>The renderer's preview (--preview): the economy showcase, and back to the render page.</summary>
    public const string Economy = "economy", Render = "render";

    /// <summary>Every name a script may use, for its error messages and the help text.</summary>
    public static readonly string[] All = { Pause, Complete, Fail, Restart, Play, Accept, Settings, Video, Economy, Render };
}
