namespace Sinkhole.Game;

public static partial class Screens
{
    /// <summary>The save notice: a dark pill under the top row, over every other screen of the scene and clear of its buttons.</summary>
    public static SaveNotice SaveNotice()
    {
        var canvas = Ui.Canvas("NoticeCanvas", 40).transform;
        var root = Ui.Group("SaveNotice", canvas);
        var pill = Ui.Panel("SaveNoticePill", root.transform, Top, new Vector2(0, 300), new Vector2(440, 56), Palette.Ink.WithAlpha(0.85f), 28f);
        pill.outlineColor = Palette.ButtonRed.standard;
        pill.outlineWidth = 3f;
        var text = Ui.Label("SaveNoticeText", pill.transform, Centre, Vector2.Zero, new Vector2(420, 56), Game.SaveNotice.CannotSave, 24f, Color.White);
        pill.sceneObject.SetActive(false);
        return root.AddComponent<SaveNotice>().With(n => { n.pill = pill.sceneObject; n.label = text; });
    }
}
