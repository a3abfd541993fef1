/*
 * Builds the title's "welcome back" card in code and wires it to the component that runs it.
 * WelcomeBackCard lays out the canvas, the dimmed group and the card first, with Chip making the
 * two amount chips, and then hands the finished labels, chips and buttons to a WelcomeBackCard
 * component. The buttons call that component's Claim and Double, so the amounts and the payout are
 * not handled here. BotPress entries let the bot work the same two buttons.
 */
namespace Sinkhole.Game;

public static partial class Screens
{
    static readonly Color WelcomeRibbon = Color.Hex("#7B5CFF");

    /// <summary>
    /// The "welcome back" card of the title, on a canvas above it: the time away, a coin chip and a
    /// gem chip with what the machines made, a video button that doubles it and CLAIM under it. It
    /// shows itself when a gift is waiting.
    /// </summary>
    public static WelcomeBackCard WelcomeBackCard()
    {
        var canvas = Ui.Canvas("WelcomeBackCanvas", 15).transform;
        var root = Ui.Group("WelcomeBackScreen", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var card = DroppingCard(root.transform, 520f);
        card.raycastTarget = true;
        Ribbon(card, "WELCOME BACK!", WelcomeRibbon);
        var away = Ui.Label("AwayText", card.transform, Top, new Vector2(0, 96), new Vector2(430, 44), "", 30f, Palette.Ink);
        away.outlineColor = Color.Clear;
        var made = Ui.Label("MadeText", card.transform, Top, new Vector2(0, 142), new Vector2(430, 36), "your machines kept working:", 24f, Palette.Ink.WithAlpha(0.6f));
        made.outlineColor = Color.Clear;

        // The chips are 196 wide with their positions 208 apart, which leaves a gap of 12 between
        // them; a wider chip needs larger offsets here.
        var coins = Chip(card.transform, "CoinsMade", new Vector2(-104, 214), "coin", Color.White, out var coinsText);
        var gems = Chip(card.transform, "GemsMade", new Vector2(104, 214), "gem", Palette.GemIcon, out var gemsText);

        var twice = Pill("DoubleButton", card.transform, Top, new Vector2(0, 318), new Vector2(360, 100), Palette.ButtonGreen);
        var badge = Ui.Panel("VideoBadge", twice.transform, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(70, 70), Color.White, 35f);
        // With the pivot on its left edge, the badge's offset of 14 runs from the pill's edge to
        // its own, so it covers 14 to 84.
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        Ui.Panel("Play", badge.transform, Centre, new Vector2(4, 0), new Vector2(38, 38), Palette.ButtonGreen, 0f).sprite = "play";
        var doubleText = Ui.Label("DoubleText", twice.transform, Centre, new Vector2(36, 0), new Vector2(240, 88), "x2", 54f, Color.White);
        Ui.Label("DoubleCaption", twice.transform, Centre, new Vector2(36, 34), new Vector2(240, 30), "WATCH & DOUBLE", 20f, Color.White.WithAlpha(0.9f));
        // Offsets grow downwards, so -8 lifts "x2" from the middle to make room for the caption at
        // 34 below it.
        doubleText.rectTransform.anchoredPosition = new Vector2(36, -8);

        var claim = Pill("ClaimButton", card.transform, Top, new Vector2(0, 438), new Vector2(250, 64), Palette.Ink.WithAlpha(0.65f)).AsDefault();
        claim.GetComponent<Image>()!.shadowDepth = 0f;
        Ui.Label("ClaimText", claim.transform, Centre, Vector2.Zero, new Vector2(240, 56), "CLAIM", 32f, Color.White);

        // The component sits on the canvas, above the group it gets as Screen, so switching that
        // group off leaves the component's own object active. The group is not hidden here, unlike
        // the upgrade panel's root.
        var c = canvas.sceneObject.AddComponent<WelcomeBackCard>();
        c.Screen = root;
        c.AwayText = away;
        c.CoinsChip = coins;
        c.GemsChip = gems;
        c.CoinsText = coinsText;
        c.GemsText = gemsText;
        c.DoubleText = doubleText;
        c.ClaimBtn = claim;
        c.DoubleBtn = twice;
        claim.onClick.AddListener(c.Claim);
        twice.onClick.AddListener(c.Double);

        // the bot doubles the gift when a video has loaded, else claims it
        BotPress.ForVideo(twice.sceneObject, after: 1f, priority: 31);
        // Ranked just under the double button's 31 and held back 4 against its 1, so the video
        // gets the first chance.
        claim.sceneObject.AddComponent<BotPress>().With(b => { b.after = 4f; b.priority = 30; });
        return c;
    }

    /// <summary>A chip with a coin or gem and an amount.</summary>
    static SceneObject Chip(Transform card, string name, Vector2 at, string sprite, RoleColour iconColour, out TextLabel text)
    {
        var chip = Ui.Panel(name, card, Top, at, new Vector2(196, 76), Palette.Ink.WithAlpha(0.08f), 38f);
        Ui.Panel("Icon", chip.transform, new Vector2(0f, 0.5f), new Vector2(14, 0), new Vector2(54, 54), iconColour, 0f).sprite = sprite;
        text = Ui.Label("Amount", chip.transform, new Vector2(0f, 0.5f), new Vector2(76, 0), new Vector2(112, 64), "+0", 36f, Palette.Ink, TextAlign.Left);
        text.outlineColor = Color.Clear;
        // Returning the whole chip lets the caller show or hide icon and amount together, while
        // the out label is for changing the number.
        return chip.sceneObject;
    }
}
