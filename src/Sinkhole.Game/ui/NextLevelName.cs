namespace Sinkhole.Game;

/// <summary>
/// The name of the level PLAY opens (its record's title), from the stored level numbers as the
/// level's controller will read them; past the last level, where the controller draws one at
/// random, it says so.
/// </summary>
public sealed class NextLevelName : Component
{
    public TextLabel? txt;

    protected override void OnEnable()
    {
        if (txt == null) return;
        int count = Levels.Count;
        if (count == 0) { txt.text = ""; return; }
        txt.text = GameData.VisibleLevelId >= count
            ? "a surprise level"
            : Levels.All[Mathx.Clamp(GameData.LevelNo, 0, count - 1)].Title;
    }
}
