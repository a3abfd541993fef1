namespace Sinkhole.Game;

public static partial class Screens
{
    /// <summary>The save notice: a dark pill near the bottom, over every other screen of the scene.</summary>
    public static SaveNotice SaveNotice()
    {
        var canvas = Ui.Canvas("NoticeCanvas", 40).transform;
        var root = Ui.Group("SaveNotice", canvas);
        var pill = Ui.Panel("SaveNoticePill", root.transform, Bottom, new Vector2(0, -40), new Vector2(500, 56), Palette.Ink.WithAlpha(0.85f), 28f);
        pill.outlineColor = Color.Hex("#F25F5C");
        pill.outlineWidth = 3f;
        var text = Ui.Label("SaveNoticeText", pill.transform, Centre, Vector2.Zero, new Vector2(480, 56), Game.SaveNotice.CannotSave, 22f, Color.White);
        pill.sceneObject.SetActive(false);
        return root.AddComponent<SaveNotice>().With(n => { n.pill = pill.sceneObject; n.label = text; });
    }
}
