namespace Sinkhole.Game;

/// <summary>
/// The upgrade panel of a level: one row for the hole's size and one for each cube maker, each with
/// its level, a gems button with the price and a video button. Standing in the level's upgrade zone
/// for half a second opens it; after a purchase it slides away, so the player sees the machine or
/// the hole grow, and comes back a moment later.
/// </summary>
public static partial class Screens
{
    /// <summary>Base gem prices of a panel whose level sets none: the hole's size step, and a maker's tier (a level's own are in its <see cref="EconomyCurve"/>).</summary>
    public const int HoleUpgradeBase = 10, MakerUpgradeBase = 8;
    /// <summary>The hole's row keeps its level under "Upgrade" + this name.</summary>
    public const string HoleEntryName = "HoleSize";
    /// <summary>
    /// A maker's row keeps its level under "Upgrade" + this prefix + the maker's file name, a key of
    /// its own: the maker's tier (under "Upgrade" + its file name) moves only through the row's
    /// upgrade call, so one purchase is exactly one tier.
    /// </summary>
    public const string MakerEntryPrefix = "Panel_";

    const float RowHeight = 104f, RowsTop = 128f;
    static readonly Color UpgradeViolet = Color.Hex("#7B5CFF");

    /// <summary>
    /// Builds the panel of one level, hidden, and wires the level's upgrade zones to open it. The
    /// rows are the hole (if given) and every maker with a tier above its first.
    /// </summary>
    public static Upgrading UpgradePanel(Transform canvas, LevelProperties level, ChangeHoleSize? hole)
    {
        var built = level.built!;
        var prices = level.data?.Economy;
        int holeBase = prices?.HoleUpgradeBase ?? HoleUpgradeBase, makerBase = prices?.MakerUpgradeBase ?? MakerUpgradeBase;
        var rows = new List<(string title, string icon, RoleColour colour, string name, int max, int price, Action up, SceneObject? machine)>();
        if (hole != null && hole.Sizes.Length > 1)
            rows.Add(("BIGGER HOLE", "circle", Palette.Ink, HoleEntryName, hole.Sizes.Length - 1, holeBase, () => hole.FixSize(1), null));
        var makerPads = new List<PadData>();
        if (level.data != null)
            foreach (var p in level.data.Pads)
                if (p.Reward == PadReward.Maker) makerPads.Add(p);
        for (int i = 0; i < built.Makers.Count; i++)
        {
            var maker = built.Makers[i];
            if (maker.dataToUpgrade.Length < 2) continue;
            string title = i < makerPads.Count && makerPads[i].Label.Length > 0 ? makerPads[i].Label : "CUBE MAKER";
            bool gems = maker.Type == textEnum.Gems;
            rows.Add((title, gems ? "gem" : "coin", gems ? Palette.GemIcon : Palette.Coin, MakerEntryPrefix + maker.FileName,
                maker.dataToUpgrade.Length - 1, makerBase, () => maker.upgrade(1), maker.sceneObject));
        }

        var root = Ui.Group("UpgradePanel " + built.Root.name, canvas);
        var panel = root.AddComponent<Upgrading>();
        panel.FileName = level.data?.Title ?? built.Root.name;
        Ui.Backdrop("Dim", root.transform, Palette.Dim, blocksTouches: true);
        float height = RowsTop + rows.Count * RowHeight + 40f;
        var card = DroppingCard(root.transform, height);
        card.raycastTarget = true;
        Ribbon(card, "UPGRADES", UpgradeViolet);
        GemsHave(card.transform, 82);
        var close = CloseButton(card.transform, () => root.SetActive(false));
        close.sceneObject.AddComponent<BotPress>().With(b => { b.after = 1.2f; b.priority = -1; });

        var entries = new UpgradeThing[rows.Count];
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            entries[i] = Row(card.transform, RowsTop + i * RowHeight, panel, i, r.title, r.icon, r.colour, r.machine);
            entries[i].Name = r.name;
            entries[i].MaxLVL = r.max;
            entries[i].CoinsMultiple = r.price;
            entries[i].OnUpgrade.AddListener(r.up);
        }
        panel.UpgradeButtons = entries;

        // the close animation: the card drops out of sight, then the panel hides
        var cardRect = Ui.Rect(card.sceneObject);
        var anim = card.sceneObject.AddComponent<Animator>();
        anim.AddState(new AnimatorState("Shown", 0f, false));
        anim.AddState(new AnimatorState("Close", 0.25f, false, (_, k) => cardRect.anchoredPosition = new Vector2(0, CardRestY + 1000f * k * k)));
        var penal = card.sceneObject.AddComponent<AnimationControll>();
        penal.Anim = animTypes.Close;
        penal.delay = 0.25f;
        penal.OnDelayClick.AddListener(() => root.SetActive(false));
        panel.Penal = penal;

        foreach (var zone in built.UpgradeZones)
            zone.AddComponent<UpgradingTrigger>().OnTrigger.AddListener(() => root.SetActive(true));
        root.SetActive(false);
        return panel;
    }

    /// <summary>The gems in hand at the top of a panel, counting to the balance.</summary>
    static void GemsHave(Transform card, float y)
    {
        var chip = Ui.Panel("GemsHave", card, Top, new Vector2(0, y), new Vector2(170, 44), Palette.Ink.WithAlpha(0.08f), 22f);
        Ui.Panel("Gem", chip.transform, new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(34, 34), Palette.GemIcon, 0f).sprite = "gem";
        var have = Ui.Label("Amount", chip.transform, Centre, new Vector2(16, 0), new Vector2(110, 40), "0", 28f, Palette.Ink);
        have.outlineColor = Color.Clear;
        have.sceneObject.AddComponent<UIUpdate>().With(u => { u.TextType = textEnum.Gems; u.Text = have; u.Delay = 0f; u.Speed = 3f; });
    }

    /// <summary>One row: icon, name and level on the left, the gems price button and the video button on the right.</summary>
    static UpgradeThing Row(Transform card, float y, Upgrading panel, int index, string title, string icon, RoleColour colour, SceneObject? machine)
    {
        var row = Ui.Panel("Row " + title, card, Top, new Vector2(0, y), new Vector2(430, 92), Palette.Ink.WithAlpha(0.06f), 24f);
        var badge = Ui.Panel("Icon", row.transform, new Vector2(0f, 0.5f), new Vector2(10, 0), new Vector2(70, 70), Color.White, 35f);
        badge.rectTransform.pivot = new Vector2(0f, 0.5f);
        badge.outlineColor = colour.In(badge.engine);
        badge.outlineWidth = 4f;
        Ui.Panel("Glyph", badge.transform, Centre, Vector2.Zero, new Vector2(44, 44), icon == "circle" ? Palette.Ink : Color.White, 0f).sprite = icon;
        var name = Ui.Label("Name", row.transform, new Vector2(0f, 0.5f), new Vector2(92, -16), new Vector2(158, 40), title, 22f, Palette.Ink, TextAlign.Left);
        name.rectTransform.pivot = new Vector2(0f, 0.5f);
        name.outlineColor = Color.Clear;
        var lvLabel = Ui.Label("Lv", row.transform, new Vector2(0f, 0.5f), new Vector2(92, 18), new Vector2(40, 34), "LV", 22f, Palette.Ink.WithAlpha(0.55f), TextAlign.Left);
        lvLabel.rectTransform.pivot = new Vector2(0f, 0.5f);
        lvLabel.outlineColor = Color.Clear;
        var lvl = Ui.Label("Level", row.transform, new Vector2(0f, 0.5f), new Vector2(128, 18), new Vector2(90, 34), "1", 26f, UpgradeViolet, TextAlign.Left);
        lvl.rectTransform.pivot = new Vector2(0f, 0.5f);
        lvl.outlineColor = Color.Clear;

        // a glow behind the gems button that can be pressed when the panel opens
        var glow = Ui.Panel("Glow", row.transform, new Vector2(1f, 0.5f), new Vector2(-68, 0), new Vector2(120, 76), Palette.Yellow, 38f);
        glow.rectTransform.pivot = new Vector2(1f, 0.5f);
        glow.color = glow.color.WithAlpha(0.55f);
        glow.sceneObject.AddComponent<Pulse>().With(p => { p.amount = 0.06f; p.speed = 5f; });
        var gemsBtn = Pill("GemsButton", row.transform, new Vector2(1f, 0.5f), new Vector2(-76, 0), new Vector2(104, 60), Palette.ButtonGreen);
        Ui.Rect(gemsBtn.sceneObject).pivot = new Vector2(1f, 0.5f);
        gemsBtn.GetComponent<Image>()!.shadowDepth = 5f;
        Ui.Panel("Gem", gemsBtn.transform, new Vector2(0f, 0.5f), new Vector2(20, 0), new Vector2(28, 28), Palette.GemIcon, 0f).sprite = "gem";
        var price = Ui.Label("Price", gemsBtn.transform, Centre, new Vector2(14, 0), new Vector2(70, 52), "15", 26f, Color.White);
        var videoBtn = Pill("VideoButton", row.transform, new Vector2(1f, 0.5f), new Vector2(-10, 0), new Vector2(60, 60), Palette.ButtonOrange);
        Ui.Rect(videoBtn.sceneObject).pivot = new Vector2(1f, 0.5f);
        videoBtn.GetComponent<Image>()!.shadowDepth = 5f;
        Ui.Panel("Play", videoBtn.transform, Centre, new Vector2(3, 0), new Vector2(28, 28), Color.White, 0f).sprite = "play";

        gemsBtn.onClick.AddListener(() => panel.BuyBtnWithCoins(index));
        videoBtn.onClick.AddListener(() => panel.BuyBtnWithVideo(index));
        var entry = new UpgradeThing { lvl = lvl, Coins = price, VideoBtn = videoBtn, coinsBtn = gemsBtn, panel = panel };
        row.sceneObject.AddComponent<EnableGlayer>().With(g => { g.btn = gemsBtn; g.glayer = glow.sceneObject; });
        // the bot buys what it can pay with gems, from the top row down
        gemsBtn.sceneObject.AddComponent<BotPress>().With(b =>
        {
            b.after = 0.5f;
            b.priority = 20 - index;
            b.when = () => entry.CanBuyWithGems && (machine == null || machine.activeInHierarchy);
        });
        // and, once a level, a row its gems cannot pay with a video when one has loaded, after the gems rows
        BotPress.ForVideo(videoBtn.sceneObject, after: 1.2f, priority: 1, worth: () =>
            !entry.isMax && !entry.CanBuyWithGems && (machine == null || machine.activeInHierarchy)
            && videoBtn.engine.AdStats.upgradeVideoLevel != GameData.VisibleLevelId);
        videoBtn.onClick.AddListener(() => videoBtn.engine.AdStats.upgradeVideoLevel = GameData.VisibleLevelId);

        if (machine != null)
        {
            // a machine still behind its pad: the row is covered (nothing of it shows through) and takes no presses
            var cover = Ui.Panel("Locked", row.transform, Centre, Vector2.Zero, new Vector2(430, 92), Color.Hex("#E4E6EE"), 24f, raycast: true);
            Ui.Panel("Lock", cover.transform, new Vector2(0f, 0.5f), new Vector2(45, 0), new Vector2(38, 38), Palette.Ink.WithAlpha(0.55f), 0f).sprite = "lock";
            var name2 = Ui.Label("Name", cover.transform, new Vector2(0f, 0.5f), new Vector2(92, -14), new Vector2(320, 36), title, 22f, Palette.Ink.WithAlpha(0.7f), TextAlign.Left);
            name2.rectTransform.pivot = new Vector2(0f, 0.5f);
            name2.outlineColor = Color.Clear;
            var t = Ui.Label("Text", cover.transform, new Vector2(0f, 0.5f), new Vector2(92, 16), new Vector2(320, 30), "Pay its pad to upgrade it", 19f, Palette.Ink.WithAlpha(0.55f), TextAlign.Left);
            t.rectTransform.pivot = new Vector2(0f, 0.5f);
            t.outlineColor = Color.Clear;
            t.bold = false;
            row.sceneObject.AddComponent<CoverWhileHidden>().With(c => { c.Target = machine; c.Cover = cover.sceneObject; });
        }
        return entry;
    }
}
