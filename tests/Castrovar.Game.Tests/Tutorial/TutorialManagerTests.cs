/*
 * Checks how the tutorial service chooses which step or special offer to open, working from
 * comma-separated lists kept in SaveManager. The step tests start from TutorialFixture.Create,
 * which resets the world and stores the pending numbers, then add steps, call Search and let
 * frames run before looking at what is active. The offer tests share the Offers helper, which
 * stores the offers with their conditions and returns the hub whose state can hold a popup back.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Tutorials;

public class TutorialManagerTests
{
    /// <summary>
    /// The search collects the step without autoStart too, but opens just the two that start by
    /// themselves. Opening takes a number out of the stored list, so "1,2,3" becomes "3".
    /// </summary>
    [Fact]
    public void A_search_opens_every_due_step_and_erases_their_numbers()
    {
        var f = TutorialFixture.Create("1,2,3");
        var a = f.Step<TutorialPointer>(1);
        var b = f.Step<TutorialPointer>(2);
        var manual = f.Step<TutorialPointer>(3, autoStart: false);
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        Assert.True(a.gameObject.activeSelf && b.gameObject.activeSelf);
        Assert.False(manual.gameObject.activeSelf);
        Assert.Same(b, f.Service.TutActive);                       // the one collected last
        Assert.Equal("3", f.Pending);
        Assert.Equal(3, f.Service.tutorials.Count);
        f.Service.Search(false);                                   // collected once
        Assert.Equal(3, f.Service.tutorials.Count);
    }

    /// <summary>
    /// With startDelay at 2 seconds the two probes fall on either side of it: hidden at 1.5, shown
    /// by 2.5.
    /// </summary>
    [Fact]
    public void A_step_opens_after_its_delay()
    {
        var f = TutorialFixture.Create("1");
        var a = f.Step<TutorialPointer>(1, setup: t => t.startDelay = 2);
        f.Service.Search(false);
        Assert.Same(a, f.Service.TutActive);                      // active while it waits
        TutorialFixture.Seconds(1.5f);
        Assert.False(a.gameObject.activeSelf);
        TutorialFixture.Seconds(1f);
        Assert.True(a.gameObject.activeSelf);
    }

    /// <summary>
    /// The end of a step opens the next number if it is pending, whatever its autoStart says: a
    /// search passes over step 6, yet it opens when 5 ends. A chained step keeps its number while
    /// it shows, unlike one opened by a search.
    /// </summary>
    [Fact]
    public void A_chain_opens_the_successor_and_erases_the_ended_step()
    {
        var f = TutorialFixture.Create("5,6,7");
        var five = f.Step<TutorialPointer>(5);
        var six = f.Step<TutorialPointer>(6, autoStart: false);
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        Assert.Equal("6,7", f.Pending);
        five.EndTutorial();
        TutorialFixture.Frames(2);
        Assert.False(five.gameObject.activeSelf);
        Assert.True(six.gameObject.activeSelf);
        Assert.Same(six, f.Service.TutActive);
        Assert.Equal("6,7", f.Pending);                           // 5 was erased when it opened; 6 stays until it hands over

        six.EndTutorial();                                        // 7 is pending but no step 7 exists: nothing opens or is erased
        Assert.Null(f.Service.TutActive);
        Assert.Equal("6,7", f.Pending);
    }

    /// <summary>
    /// Step 2 is pending and next in line, so triggeredOnlyByAction is what keeps the chain from
    /// opening it. CheckToShow does not heed that flag.
    /// </summary>
    [Fact]
    public void A_step_triggered_only_by_action_is_not_chained()
    {
        var f = TutorialFixture.Create("1,2");
        var one = f.Step<TutorialPointer>(1);
        var two = f.Step<TutorialPointer>(2, autoStart: false, setup: t => t.triggeredOnlyByAction = true);
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        one.EndTutorial();
        TutorialFixture.Frames(2);
        Assert.False(two.gameObject.activeSelf);
        f.Service.CheckToShow(two.gameObject, false);             // opened explicitly, as the hub does for its panels
        TutorialFixture.Frames(2);
        Assert.True(two.gameObject.activeSelf);
    }

    [Fact]
    public void Blocked_tutorials_count_as_pending_but_open_nothing_and_the_battle_hub_still_gets_its_controls()
    {
        var f = TutorialFixture.Create("");
        f.Service.BlockTutorial = true;
        var a = f.Step<TutorialPointer>(1);
        var home = HubFixture.Home();               // builds on the same world
        // Set after the home castle is built, so that code reaching the service through the static
        // instance meets the blocked one.
        TutorialManager.instance = f.Service;
        // The button starts hidden, so finding it active shows that Search gave the hub its
        // controls although it opened no step.
        home.Hub.OptionBtn = new GameObject("OptionBtn");
        home.Hub.OptionBtn.SetActive(false);
        Assert.True(f.Service.Available(42));
        f.Service.Search(false);
        TutorialFixture.Frames(2);
        Assert.False(a.gameObject.activeSelf);
        Assert.True(home.Hub.OptionBtn.activeSelf);
    }

    /// <summary>
    /// In "2,x,,2" the first 2 goes and the second stays, the unreadable x is kept and the empty
    /// entry is dropped, which gives "x,2".
    /// </summary>
    [Theory]
    [InlineData("1,2,3", 2, "1,3")]
    [InlineData("2,x,,2", 2, "x,2")]
    [InlineData("", 2, "")]
    [InlineData("1,3", 2, "1,3")]
    public void Erasing_removes_the_first_matching_entry(string before, int index, string after)
    {
        var f = TutorialFixture.Create(before);
        f.Service.EraseIndex(index);
        Assert.Equal(after, f.Pending);
    }

    /// <summary>
    /// Available answers from a copy held by the service, while EraseIndex changes the stored list.
    /// CheckToShow with no step and true reads the store again, so 4 stays available until that
    /// call.
    /// </summary>
    [Fact]
    public void Availability_comes_from_the_list_as_last_read_and_skips_bad_entries()
    {
        var f = TutorialFixture.Create("1,,oops,4");
        f.Service.CheckToShow(null, true);
        Assert.True(f.Service.Available(4));
        Assert.False(f.Service.Available(2));
        f.Service.EraseIndex(4);
        Assert.True(f.Service.Available(4));                      // until the next refresh
        f.Service.CheckToShow(null, true);
        Assert.False(f.Service.Available(4));
    }

    /// <summary>
    /// Each stored entry is an id and a flag, 0 for an offer not yet shown and 1 for one that was.
    /// Ids and conditions go into two arrays matched by position, so they must keep the same length
    /// and order.
    /// </summary>
    private static (TutorialFixture, SpecialOfferPanel, Manager) Offers(string stored, params (string Id, string Condition)[] offers)
    {
        var f = TutorialFixture.Create("");
        var panelGo = HubFixture.Panel("SpecialOffers", f.Hub.gameObject);
        var panel = panelGo.AddComponent<SpecialOfferPanel>();
        panel.IDPanels = offers.Select(o => o.Id).ToArray();
        panel.SpecialOffersPanelConditions = offers.Select(o => o.Condition).ToArray();
        f.Hub.SpecialOffersPanel = panelGo;
        SaveManager.SetString("SpecialOffers", stored);
        var hub = HubFixture.Hub(h => h.infinite = true);
        return (f, panel, hub);
    }

    [Fact]
    public void A_city_offer_pops_up_once_the_city_is_taken_and_only_on_the_idle_home_castle()
    {
        var (f, panel, hub) = Offers("1|0,2|0", ("1", "1-7"), ("2", "1-8"));
        // City 1-7 is stored with 1 and 1-8 with 2, and just the latter counts as taken, so offer
        // 2 opens although offer 1 comes first.
        SaveManager.SetString("Levels", "1-7|1,1-8|2");
        f.Service.CheckSpecialOffers();
        Assert.True(f.Hub.SpecialOffersPanel!.activeSelf);
        Assert.Equal(2, panel.IDPanel);

        f.Hub.SpecialOffersPanel.SetActive(false);
        SaveManager.SetString("SpecialOffers", "1|0,2|1");       // shown: never again
        f.Service.CheckSpecialOffers();
        Assert.False(f.Hub.SpecialOffersPanel.activeSelf);

        // The flag goes back to 0 so that the offer is due again, and the battle, then the active
        // step, is what keeps it shut.
        SaveManager.SetString("SpecialOffers", "1|0,2|0");
        hub.onBattle = true;
        f.Service.CheckSpecialOffers();
        Assert.False(f.Hub.SpecialOffersPanel.activeSelf);
        hub.onBattle = false;
        f.Service.TutActive = f.Step<TutorialPointer>(1);         // a step on screen
        f.Service.CheckSpecialOffers();
        Assert.False(f.Hub.SpecialOffersPanel.activeSelf);
    }

    /// <summary>
    /// Offers 3 and 4 share the condition r, so ComeAfterLong makes both due at once and the first
    /// in order wins.
    /// </summary>
    [Fact]
    public void At_most_one_offer_opens_per_check_and_a_return_offer_needs_a_long_absence()
    {
        var (f, panel, _) = Offers("3|0,4|0,9|0", ("3", "r"), ("4", "r"));
        Assert.False(f.Service.CheckSpecialOfferConditions("3", "r"));
        f.Service.ComeAfterLong = true;
        f.Service.CheckSpecialOffers();
        Assert.Equal(3, panel.IDPanel);
        Assert.False(f.Service.CheckSpecialOfferConditions("9", "1-99"));   // unknown city
    }

    [Fact]
    public void A_defeat_offer_pops_up_about_one_call_in_five_at_its_tier()
    {
        var (f, _, _) = Offers("5|0", ("5", "l-20"));
        SaveManager.SetString("Worlds", "1|1-15");
        f.Service.Lost = true;
        int hits = 0;
        for (int i = 0; i < 1000; i++) if (f.Service.CheckSpecialOfferConditions("5", "l-20")) hits++;
        // One in five of 1000 calls gives about 200 hits with a standard deviation near 13, so
        // both limits lie more than six deviations away and chance will hardly break the test.
        Assert.InRange(hits, 120, 280);
        Assert.False(f.Service.CheckSpecialOfferConditions("5", "l-10"));
        f.Service.Lost = false;
        // At one in five, fifty misses in a row would happen by chance about once in 70,000 runs,
        // so this loop shows that Lost is required.
        for (int i = 0; i < 50; i++) Assert.False(f.Service.CheckSpecialOfferConditions("5", "l-20"));
    }
}
