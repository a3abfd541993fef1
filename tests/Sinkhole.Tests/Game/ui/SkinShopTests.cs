using Sinkhole.Game;

namespace Sinkhole.Tests.Game;

/// <summary>Hole skins: bought once with gems on the title, kept, and worn by the hole.</summary>
[Collection(ProcessWide.Name)]
public class SkinShopTests
{
    [Fact]
    public void Each_skin_costs_more_than_the_one_before_and_the_plain_hole_is_free()
    {
        Assert.Equal(0, SkinCatalog.Price(0));
        Assert.Equal(SkinCatalog.FirstPrice, SkinCatalog.Price(1));
        for (int i = 2; i < SkinCatalog.All.Length; i++)
            Assert.InRange(SkinCatalog.Price(i), SkinCatalog.Price(i - 1) + 1, int.MaxValue / 2);
        // the curve goes on without overflowing, should the list ever grow long
        Assert.InRange(SkinCatalog.Price(400), 1, int.MaxValue / 2);
    }

    static TestHost Title(int gems, Action<IPreferenceStore>? more = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PrefKeys.GemsCount, gems);
        more?.Invoke(prefs);
        var h = TestHost.Launch(prefs: prefs);
        h.Frame(3);
        Assert.Equal(MenuScene.Name, h.Engine.Scenes.activeScene!.name);
        return h;
    }

    [Fact]
    public void A_skin_is_bought_once_with_gems_worn_at_once_and_kept_for_the_next_start()
    {
        var prefs = new MemoryPreferenceStore();
        int price = SkinCatalog.Price(3);
        prefs.SetInt(PrefKeys.GemsCount, price + 7);
        using (var h = TestHost.Launch(prefs: prefs))
        {
            h.Frame(3);
            var shop = h.Find<SkinShop>();
            h.Named("SkinsButton").GetComponent<Button>()!.Click();
            Assert.True(shop.showing);
            // a skin the gems do not cover: nothing happens, its button takes no press
            shop.Press(4);
            Assert.False(SkinCatalog.Owned(h.Engine, 4));
            Assert.False(shop.Tiles[4].Action!.interactable);

            shop.Press(3);
            Assert.Equal(7, GameData.GemsCount);
            Assert.True(SkinCatalog.Owned(h.Engine, 3));
            Assert.Equal(3, SkinCatalog.Worn(h.Engine));
            Assert.Equal(3, h.Find<HoleSkin>().shown); // the title's hole wears it
            Assert.Equal("WORN", shop.Tiles[3].Caption!.text);
            Assert.Equal(price, h.Engine.Ledger.Spent(Currency.Gems, BalanceSource.Skin));

            // back to the plain hole and on again: free, it is kept
            shop.Press(0);
            shop.Press(3);
            Assert.Equal(7, GameData.GemsCount);
            Assert.Equal(price, h.Engine.Ledger.Spent(Currency.Gems, BalanceSource.Skin));
            h.Frame();
        }

        // the next start's hole in play wears it
        using var game = TestHost.Game(prefs: prefs);
        game.Frame();
        var skin = game.Refs.Hole.GetComponent<HoleSkin>()!;
        Assert.Equal(3, skin.shown);
        Assert.Equal(SkinCatalog.All[3].Well, game.Refs.Hole.GetComponent<FloorCutout>()!.wellColor);
        Assert.True(skin.Ring!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void A_stored_choice_of_a_skin_never_bought_shows_the_plain_hole()
    {
        using var h = Title(0, p => p.SetInt(PrefKeys.SkinChosen, 5));
        Assert.Equal(0, SkinCatalog.Worn(h.Engine));
        var skin = h.Find<HoleSkin>();
        Assert.Equal(0, skin.shown);
        Assert.False(skin.Ring!.sceneObject.activeSelf);
        Assert.False(SkinCatalog.Wear(h.Engine, 5));
        Assert.False(SkinCatalog.Buy(h.Engine, 5));
        Assert.Equal(0, GameData.GemsCount);
    }
}
