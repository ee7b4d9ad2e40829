/*
 * Tests which city pages the upgrade panel offers: isUnavailable judges one city by its entry in
 * "Levels", and ManageCitiesFilter applies that to its listed pages whenever the panel is shown.
 * The second test builds a small panel by hand and shows it twice with different saved states.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Menu;

public class ManageCitiesFilterTests
{
    [Theory]
    // "Levels", city: page left out
    [InlineData("1-1|2,1-2|1", "1-1", false)]
    [InlineData("1-1|2,1-2|1", "1-2", true)]
    [InlineData("1-1|3", "1-1", true)]          // lost: no upgrades until retaken
    [InlineData("1-1|0", "1-1", true)]
    [InlineData("1-1|1,1-1|2", "1-1", true)]    // the first entry counts
    [InlineData("1-1|x", "1-1", true)]
    [InlineData("1-1", "1-1", true)]
    [InlineData("1-1|2", "1-9", false)]         // no entry: kept
    [InlineData("", "", false)]
    public void Only_owned_cities_keep_their_page(string levels, string city, bool unavailable)
    {
        HubFixture.Reset();
        SaveManager.SetString("Levels", levels);
        Assert.Equal(unavailable, ManageCitiesFilter.isUnavailable(city));
    }

    [Fact]
    public void Pages_move_between_the_content_and_the_filter_each_time_the_panel_shows()
    {
        HubFixture.Reset();
        SaveManager.SetString("Levels", "1-1|2,1-2|0,1-3|2");
        var panel = new GameObject("CityUpgrade");
        panel.SetActive(false);
        var content = new GameObject("Content");
        content.transform.SetParent(panel.transform, false);
        var filter = panel.AddComponent<ManageCitiesFilter>();
        filter.ParentContent = content.transform;
        for (int c = 1; c <= 3; c++)
        {
            // Each page sits in a holder, and the holder is what moves, although Cities lists the
            // page itself.
            var holder = new GameObject("Page" + c);
            holder.transform.SetParent(content.transform, false);
            var page = new GameObject("Panel_Upgrade City " + c).AddComponent<UpgradeUnitExtra>();
            page.transform.SetParent(holder.transform, false);
            page.idCity = "1-" + c;
            filter.Cities.Add(page);
        }
        // Names come in child order, so the comparisons also check the order of the pages.
        string[] Shown() => Enumerable.Range(0, content.transform.childCount).Select(i => content.transform.GetChild(i).gameObject)
            .Where(g => g.activeSelf).Select(g => g.name).ToArray();

        panel.SetActive(true);
        World.Current.Step(1f / 60f);
        Assert.Equal(new[] { "Page1", "Page3" }, Shown());
        Assert.False(filter.Cities[1].transform.parent!.gameObject.activeSelf);

        panel.SetActive(false);
        // Changed while the panel is hidden; no frame is stepped afterwards, so showing the panel
        // must refilter at once.
        SaveManager.SetString("Levels", "1-1|3,1-2|2,1-3|2");
        panel.SetActive(true);
        // Page2 comes back behind Page3 because a returning holder is added at the end of the
        // content.
        Assert.Equal(new[] { "Page3", "Page2" }, Shown());
    }
}
