namespace Sinkhole.Game;

/// <summary>
/// The hole skins panel of the title: a tile per skin with its look, its name and one button that
/// says what a press does: its gem price (bought and worn at once when the gems cover it), WEAR for
/// a skin the player has, WORN for the one on the hole. The title's hole shows the worn skin.
/// </summary>
public sealed class SkinShop : Component
{
    /// <summary>One skin's tile.</summary>
    public sealed class Tile
    {
        public Button? Action;
        public Image? Back;
        public TextLabel? Caption;
        public SceneObject? Gem, Check;
    }

    public Tile[] Tiles = Array.Empty<Tile>();
    /// <summary>The panel itself, shown by <see cref="Open"/> and hidden by <see cref="Close"/>.</summary>
    public SceneObject? Panel;
    /// <summary>The title's hole, wearing the chosen skin.</summary>
    public HoleSkin? Preview;

    static readonly Color TileBack = new(0.17f, 0.18f, 0.26f, 0.06f), WornBack = Color.Hex("#E4F8EC"), WornButton = Color.Hex("#A9DDBF");

    public bool showing => Panel != null && Panel.activeInHierarchy;

    protected override void Awake() => Panel?.SetActive(false);

    public void Open()
    {
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        Panel?.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        SoundManager.Instance?.PlayOnShot(SoundType.OnClick, 1f);
        Panel?.SetActive(false);
    }

    /// <summary>A press on a tile's button: buy (when the gems cover it) and wear, or wear.</summary>
    public void Press(int index)
    {
        bool bought = !SkinCatalog.Owned(engine, index) && SkinCatalog.Buy(engine, index);
        if (!SkinCatalog.Wear(engine, index)) return;
        SoundManager.Instance?.PlayOnShot(bought ? SoundType.Upgrade : SoundType.OnClick, 1f);
        Preview?.Show(index);
        Refresh();
    }

    /// <summary>Every tile's button as the skins and the gems stand.</summary>
    public void Refresh()
    {
        int worn = SkinCatalog.Worn(engine), gems = GameData.GemsCount;
        for (int i = 0; i < Tiles.Length; i++)
        {
            var t = Tiles[i];
            bool owned = SkinCatalog.Owned(engine, i);
            int price = SkinCatalog.Price(i);
            if (t.Caption != null) t.Caption.text = i == worn ? "WORN" : owned ? "WEAR" : Numbers.Short(price);
            t.Gem?.SetActive(!owned);
            t.Check?.SetActive(i == worn);
            if (t.Back != null) t.Back.color = i == worn ? WornBack : TileBack;
            if (t.Action != null)
            {
                t.Action.interactable = i != worn && (owned || gems >= price);
                if (t.Action.GetComponent<Image>() is { } img)
                    img.color = i == worn ? WornButton : owned ? Palette.ButtonBlue : gems >= price ? Palette.ButtonGreen : Palette.SwitchOff;
            }
        }
    }
}
