namespace Sinkhole.Game;

/// <summary>One answer of a question card: its caption, its colour and what it does.</summary>
public readonly record struct Answer(string Caption, RoleColour Colour, Action Press, bool IsWayBack = false);

/// <summary>
/// A question asked over whatever is open: a dim that catches the pointer (and hides the screen
/// behind it from the keys), a card with a title, a line of explanation and its answers one under
/// another. The answer marked as the way back is Esc's and Enter's, so no key decides by surprise.
/// </summary>
public static partial class Screens
{
    public static SceneObject QuestionCard(Transform parent, string name, string title, string line, params Answer[] answers)
    {
        var root = Ui.Group(name, parent);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        const float answerPitch = 96f, first = 214f;
        var card = Ui.Panel("Card", root.transform, Centre, Vector2.Zero, new Vector2(440, first + answers.Length * answerPitch + 10f), Palette.Panel, 36f);
        card.shadowDepth = 12f;
        card.raycastTarget = true;
        var t = Ui.Label("Title", card.transform, Top, new Vector2(0, 62), new Vector2(400, 70), title, 46f, Palette.Ink);
        t.outlineColor = Color.Clear;
        var l = Ui.Label("Line", card.transform, Top, new Vector2(0, 130), new Vector2(390, 70), line, 26f, Palette.Ink.WithAlpha(0.7f));
        l.outlineColor = Color.Clear;
        l.bold = false;
        for (int i = 0; i < answers.Length; i++)
        {
            var a = answers[i];
            var b = Ui.Button(a.Caption.Replace(' ', '_') + "Answer", card.transform, Top, new Vector2(0, first + i * answerPitch), new Vector2(320, 80), a.Caption, a.Colour, a.Press, 34f);
            if (a.IsWayBack) b.AsDefault().AsCancel();
        }
        root.SetActive(false);
        return root;
    }
}
