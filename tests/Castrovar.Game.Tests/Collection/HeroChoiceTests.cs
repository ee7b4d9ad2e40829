/*
 * Places the hero screen over a fresh save with a given number of gems and presses its one button,
 * whose effect depends on the hero shown: it unlocks a locked hero, selects an unlocked one or
 * deselects the selected one. Choosing a tile changes which hero the button acts on. Results are
 * read from the caption, the pictures and check marks, and the stored keys.
 */
using Castrovar.Game.Tests.Economy;

namespace Castrovar.Game.Tests.Collection;

/// <summary>The shipped hero screen: unlocking a hero for 200 gems, then selecting and deselecting it.</summary>
public class HeroChoiceTests
{
    private sealed class Screen
    {
        public GameObject Root = null!;
        public Click_Choose_hero Button = null!;
        public Choose_Hero Tile(int i) => Root.transform.Find("Tiles/Hero" + NumberText.Of(i))!.GetComponent<Choose_Hero>()!;
        public string Caption => Button._text!.text;
        /// <summary>
        /// Heroes are numbered from 1 but the array starts at 0, so hero 2's check mark is at index
        /// 1.
        /// </summary>
        public bool Check(int i) => Button.correct_image[i - 1].activeSelf;
        public bool Picture(int i) => Root.transform.Find("Show/Picture" + NumberText.Of(i))!.gameObject.activeSelf;
    }

    private static Screen Open(int gems, Action? setup = null)
    {
        EconomyKit.Fresh();
        // The static instance would otherwise still point to the screen of an earlier test.
        Click_Choose_hero._instance = null;
        SaveManager.SetInt(Wallet.GemsEarned, gems);
        // Runs before the screen is placed, so the screen starts from these values, and after the
        // gems are stored, so a setup can override them.
        setup?.Invoke();
        var s = new Screen { Root = EconomyKit.Place("Collection/HeroScreen") };
        World.Current.Run(2);
        s.Button = s.Root.GetComponent<Click_Choose_hero>()!;
        return s;
    }

    [Fact]
    public void TooFewGemsOfferThePurchasePanelAndChangeNothing()
    {
        var s = Open(150);
        Assert.True(s.Tile(1).wasChoose && s.Picture(1) && !s.Picture(2));
        Assert.Equal("Unlock by 200 gems", s.Caption);
        s.Button.Change();
        Assert.True(s.Button.purchasePanel!.activeSelf);
        Assert.Equal(150, Wallet.Balance(Currency.Gems));
        Assert.Equal(0, SaveManager.GetInt(Click_Choose_hero.UnlockKey(1), 0));
        s.Button.HidePurchasePanel();
        Assert.False(s.Button.purchasePanel.activeSelf);
    }

    [Fact]
    public void UnlockPaysTwoHundredGemsThenSelectAndDeselectKeepAtMostOneHero()
    {
        var s = Open(250, () => { SaveManager.SetInt(Click_Choose_hero.UnlockKey(1), 1); SaveManager.SetInt(Click_Choose_hero.SelectedKey(1), 1); });
        Assert.Equal("DESELECT", s.Caption);
        Assert.True(s.Check(1));

        s.Tile(2).Choose();
        Assert.True(s.Picture(2) && !s.Picture(1));
        // There is one selection marker, and choosing a tile moves it under that tile.
        Assert.Same(s.Tile(2).transform, s.Tile(2).Image_choose!.transform.parent);
        Assert.Equal("Unlock by 200 gems", s.Caption);
        s.Button.Change();
        // 250 - 200 = 50. Unlocking does not select: the caption then offers SELECT as a separate
        // press.
        Assert.Equal(50, Wallet.Balance(Currency.Gems));
        Assert.Equal(1, SaveManager.GetInt(Click_Choose_hero.UnlockKey(2), 0));
        Assert.Equal("SELECT", s.Caption);

        s.Button.Change(); // select hero 2: hero 1 is deselected
        // The -1 default tells a stored 0 from a key that was never written.
        Assert.Equal((0, 1), (SaveManager.GetInt("Hero1", -1), SaveManager.GetInt("Hero2", -1)));
        Assert.Equal("DESELECT", s.Caption);
        Assert.True(s.Check(2) && !s.Check(1));

        s.Button.Change(); // deselect: no hero selected
        Assert.Equal((0, 0), (SaveManager.GetInt("Hero1", -1), SaveManager.GetInt("Hero2", -1)));
        Assert.Equal("SELECT", s.Caption);
        Assert.False(s.Check(2));
        // Selecting and deselecting are free, so the balance is still what the unlock left.
        Assert.Equal(50, Wallet.Balance(Currency.Gems));
    }
}
