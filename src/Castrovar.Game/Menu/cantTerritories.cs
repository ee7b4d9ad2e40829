namespace Castrovar.Game;

/// <summary>
/// The owned-city counter: the number of cities owned in every world followed by the stats text
/// "TimeDropPercentageCity" (for one) or "TimeDropPercentageCities" (its first line's value), on the object's text
/// label, each frame.
/// </summary>
public class cantTerritories : Behaviour
{
    protected override void Update()
    {
        var label = GetComponent<Text>();
        if (label) label!.text = Caption(CampaignProgress.OwnedCount());
    }

    /// <summary>The counter's text for <paramref name="owned"/> cities.</summary>
    public static string Caption(int owned)
    {
        var key = owned == 1 ? "TimeDropPercentageCity" : "TimeDropPercentageCities";
        return NumberText.Of(owned) + (StatsManager.SheetValue(StatsManager.instance?.GetLocalizedValue(key), 0) ?? "");
    }
}
