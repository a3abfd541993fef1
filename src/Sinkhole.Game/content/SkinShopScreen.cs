namespace Sinkhole.Game;

public static partial class Screens
{
    static readonly Color SkinsRibbon = Palette.ButtonPink;

    /// <summary>
    /// The hole skins panel, on a canvas above the title: two columns of tiles, each with a little
    /// hole in the skin's colours, its name and its button. Hidden until the title's SKINS opens it.
    /// </summary>
    public static SkinShop SkinShop(HoleSkin? preview)
    {
        var canvas = Ui.Canvas("SkinsCanvas", 16).transform;
        var root = Ui.Group("SkinsScreen", canvas);
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        var skins = SkinCatalog.All;
        int rows = (skins.Length + 1) / 2;
        const float TileH = 132f, TilesTop = 140f;
        var card = DroppingCard(root.transform, TilesTop + rows * TileH + 24f);
        card.raycastTarget = true;
        Ribbon(card, "HOLE SKINS", SkinsRibbon);
        GemsHave(card.transform, 84);

        var shop = canvas.sceneObject.AddComponent<SkinShop>();
        shop.Panel = root;
        shop.Preview = preview;
        var close = CloseButton(card.transform, shop.Close);
        close.sceneObject.AddComponent<BotPress>().With(b => { b.after = 1.5f; b.priority = 35; });

        var tiles = new SkinShop.Tile[skins.Length];
        for (int i = 0; i < skins.Length; i++)
        {
            int index = i;
            var s = skins[i];
            var at = new Vector2(i % 2 == 0 ? -108f : 108f, TilesTop + (i / 2) * TileH);
            var back = Ui.Panel("Skin " + s.Name, card.transform, Top, at, new Vector2(204, TileH - 10), Palette.Ink.WithAlpha(0.06f), 22f);
            // a little hole in the skin: its well, the white rim and its beads round it
            var hole = Ui.Panel("Hole", back.transform, new Vector2(0f, 0.5f), new Vector2(14, -8), new Vector2(70, 70), Color.White, 35f);
            hole.rectTransform.pivot = new Vector2(0f, 0.5f);
            Ui.Panel("Well", hole.transform, Centre, Vector2.Zero, new Vector2(58, 58), s.Well, 29f);
            for (int k = 0; k < 8 && s.Beads.Length > 0; k++)
            {
                float a = k * MathF.Tau / 8;
                Ui.Panel("Bead", hole.transform, Centre, new Vector2(MathF.Cos(a) * 40f, MathF.Sin(a) * 40f), new Vector2(13, 13), s.Beads[k % s.Beads.Length], 6.5f);
            }
            var name = Ui.Label("Name", back.transform, new Vector2(0f, 0f), new Vector2(96, 14), new Vector2(104, 30), s.Name, 18f, Palette.Ink, TextAlign.Left);
            name.rectTransform.pivot = new Vector2(0f, 0f);
            name.outlineColor = Color.Clear;

            var action = Pill("Action", back.transform, new Vector2(0f, 1f), new Vector2(94, -12), new Vector2(100, 48), Palette.ButtonGreen);
            Ui.Rect(action.sceneObject).pivot = new Vector2(0f, 1f);
            action.GetComponent<Image>()!.shadowDepth = 4f;
            var gem = Ui.Panel("Gem", action.transform, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(24, 24), Palette.GemIcon, 0f);
            gem.rectTransform.pivot = new Vector2(0f, 0.5f);
            gem.sprite = "gem";
            var caption = Ui.Label("Caption", action.transform, Centre, new Vector2(12, 0), new Vector2(70, 40), "", 20f, Color.White);
            var check = Ui.Panel("Check", back.transform, new Vector2(1f, 0f), new Vector2(-8, 8), new Vector2(26, 26), Palette.ButtonGreen, 0f);
            check.rectTransform.pivot = new Vector2(1f, 0f);
            check.sprite = "check";
            action.onClick.AddListener(() => shop.Press(index));
            // the bot buys the cheapest skin it can pay twice over (the rest of its gems go to upgrades)
            action.sceneObject.AddComponent<BotPress>().With(b =>
            {
                b.after = 0.8f;
                b.priority = 40 - index;
                b.when = () => !SkinCatalog.Owned(b.engine, index) && GameData.GemsCount >= 2 * SkinCatalog.Price(index);
            });
            tiles[i] = new SkinShop.Tile { Action = action, Back = back, Caption = caption, Gem = gem.sceneObject, Check = check.sceneObject };
        }
        shop.Tiles = tiles;
        return shop;
    }

    /// <summary>The bot opens the skins panel when it could pay some skin it has not got twice over.</summary>
    public static bool SkinWorthBuying(Engine engine)
    {
        for (int i = 1; i < SkinCatalog.All.Length; i++)
            if (!SkinCatalog.Owned(engine, i) && GameData.GemsCount >= 2 * SkinCatalog.Price(i)) return true;
        return false;
    }
}
