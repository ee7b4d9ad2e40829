namespace Castrovar.Game;

/// <summary>
/// The city-upgrade panel's filter: the pages of owned cities stand in the scrolling content, the others are kept
/// hidden under the filter. Applied when it starts and whenever it is shown.
/// </summary>
public class ManageCitiesFilter : Behaviour
{
    /// <summary>The city pages; each page's parent object is what moves.</summary>
    public List<UpgradeUnitExtra> Cities = new();
    public Transform? ParentContent;

    protected override void Start() => Apply();

    protected override void OnEnable() => Apply();

    public void Apply()
    {
        foreach (var page in Cities)
        {
            if (!page) continue;
            var holder = page.transform.parent ? page.transform.parent! : page.transform;
            if (isUnavailable(page.idCity))
            {
                holder.SetParent(transform, false);
                holder.gameObject.SetActive(false);
            }
            else
            {
                if (ParentContent) holder.SetParent(ParentContent, false);
                holder.gameObject.SetActive(true);
            }
        }
    }

    /// <summary>
    /// A city's page is left out unless the city is owned: its first "Levels" entry has a state other than 2 (an
    /// unreadable state included). A city without an entry, and a page not yet given its city, keep their page.
    /// </summary>
    public static bool isUnavailable(string idCity)
    {
        if (idCity.Length == 0) return false;
        foreach (var entry in SaveManager.GetString("Levels", "").Split(','))
        {
            int bar = entry.IndexOf('|');
            if ((bar < 0 ? entry : entry[..bar]) != idCity) continue;
            return bar < 0 || entry[(bar + 1)..] != "2";
        }
        return false;
    }
}
