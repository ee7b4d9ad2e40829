using System.Globalization;
using System.Numerics;

namespace Castrovar.Game;

/// <summary>What the two missions tabs share: clearing and paging their rows, the claim button, the countdown text.</summary>
public static class MissionRows
{
    /// <summary>
    /// Ends the previous build: its rows go, hidden, into <paramref name="pool"/> under the panel object (the next
    /// build reuses them; making a row is the costly part of a build) and its pages are destroyed. Answers the
    /// paging view that holds <paramref name="parentO"/>.
    /// </summary>
    public static HorizontalScrollSnap? Clear(GameObject? parentO, GameObject panel, List<GameObject> pool)
    {
        if (parentO is null || parentO.IsDestroyed) return null;
        var view = parentO.GetComponentInParent<HorizontalScrollSnap>();
        var pages = new List<GameObject>();
        for (int i = 0; i < parentO.transform.childCount; i++) pages.Add(parentO.transform.GetChild(i).gameObject);
        foreach (var page in pages)
        {
            var rows = new List<GameObject>();
            for (int i = 0; i < page.transform.childCount; i++) rows.Add(page.transform.GetChild(i).gameObject);
            foreach (var row in rows)
            {
                if (row.GetComponent<ItemMission>() is null) continue;
                row.SetActive(false);
                row.transform.SetParent(panel.transform, false);
                pool.Add(row);
            }
            page.transform.SetParent(null, false);
            EngineObject.Destroy(page);
        }
        view?.UpdateLayout();
        return view;
    }

    /// <summary>
    /// A row of the panel: one from the pool (with the template's look again; switched off until
    /// <see cref="WakeNear"/>) or a new one from the row template, a child of the panel object.
    /// </summary>
    public static ItemMission? NewRow(GameObject? template, GameObject panel, List<GameObject> pool, int type, string key, int reward, List<GameObject> items)
    {
        if (template is null) return null;
        GameObject go;
        ItemMission? row;
        if (pool.Count > 0)
        {
            go = pool[^1];
            pool.RemoveAt(pool.Count - 1);
            row = go.GetComponent<ItemMission>()!;
            row.ResetLook(template);
        }
        else
        {
            go = EngineObject.Instantiate(template, panel.transform.position, 0f, panel.transform);
            row = go.GetComponent<ItemMission>() ?? go.AddComponent<ItemMission>();
        }
        row.type = type;
        row.key = key;
        row.reward = reward;
        row.ItemsO = panel;
        items.Add(go);
        return row;
    }

    /// <summary>
    /// Makes one row ahead of the panel's next build, hidden in <paramref name="pool"/> under the panel object, while
    /// the panel is hidden and the pool holds fewer than <paramref name="wanted"/>: the build then takes the rows
    /// from the pool instead of copying the template in the frame the panel opens. Answers whether it made one.
    /// </summary>
    public static bool MakeAhead(GameObject? template, GameObject panel, List<GameObject> pool, int wanted)
    {
        if (template is null || panel.IsDestroyed || panel.activeInHierarchy || pool.Count >= wanted) return false;
        var go = EngineObject.Instantiate(template, panel.transform.position, 0f, panel.transform);
        if (go.GetComponent<ItemMission>() is null) go.AddComponent<ItemMission>();
        go.SetActive(false);
        pool.Add(go);
        return true;
    }

    /// <summary>Orders the rows by state, highest first; rows of equal state keep their order.</summary>
    /// <remarks>
    /// An insertion sort of a build's few dozen rows: the runtime's ordering of a query by an integer key is compiled
    /// on first use (3-4 ms), which fell in the frame the panel first opens.
    /// </remarks>
    public static List<GameObject> Sorted(List<GameObject> items)
    {
        var sorted = new List<GameObject>(items.Count);
        var states = new int[items.Count];
        foreach (var go in items)
        {
            int state = go.GetComponent<ItemMission>()?.state ?? int.MinValue;
            int at = sorted.Count;
            for (; at > 0 && states[at - 1] < state; at--) states[at] = states[at - 1];
            states[at] = state;
            sorted.Insert(at, go);
        }
        return sorted;
    }

    /// <summary>
    /// Puts the rows, in order, on pages of <paramref name="perPage"/> made from the page template under
    /// <paramref name="parentO"/>; row i sits at slot i mod perPage of <paramref name="positions"/>.
    /// </summary>
    public static void Page(List<GameObject> items, GameObject? pageTemplate, GameObject? parentO, int perPage, Vector3[] positions)
    {
        if (parentO is null) return;
        perPage = Math.Max(1, perPage);
        GameObject? page = null;
        for (int i = 0; i < items.Count; i++)
        {
            if (i % perPage == 0)
            {
                page = pageTemplate is not null ? EngineObject.Instantiate(pageTemplate, Vector3.Zero, 0f, parentO.transform) : new GameObject("Page");
                if (pageTemplate is null) page.transform.SetParent(parentO.transform, false);
                page.SetActive(true);
                page.transform.localPosition = Vector3.Zero;
            }
            var row = items[i];
            row.transform.SetParent(page!.transform, false);
            int slot = i % perPage;
            var at = slot < positions.Length ? positions[slot] : Vector3.Zero;
            var rect = row.GetComponent<RectTransform>();
            if (rect is not null) rect.anchoredPosition = new Vector2(at.X, at.Y);
            row.transform.localPosition = at;
            row.transform.localScale = Vector3.One;
        }
    }

    /// <summary>
    /// Pages of rows woken on each side of the view's window when built: none, as the rows out of sight wake a few a
    /// frame from the next frame and a page entering the window wakes before it is drawn.
    /// </summary>
    public const int AwakeAround = 0;
    /// <summary>Rows out of sight woken per frame after the frame of a build.</summary>
    public const int WakesPerFrame = 4;

    /// <summary>
    /// After a build has paged its rows: those on the pages in the view's window are switched on (they
    /// wake now, in the build's frame), the others stay off in <paramref name="asleep"/> for <see cref="WakeInSight"/>.
    /// A tab of 31 rows thus wakes the six a player sees in its opening frame.
    /// </summary>
    public static void WakeNear(HorizontalScrollSnap? view, List<GameObject> items, int perPage, List<GameObject> asleep)
    {
        asleep.Clear();
        perPage = Math.Max(1, perPage);
        var (first, last) = view is null ? (0, int.MaxValue - AwakeAround) : UpgradePager.WindowOf(view);
        for (int i = 0; i < items.Count; i++)
        {
            var row = items[i];
            if (row.IsDestroyed || row.activeSelf) continue;
            int page = i / perPage;
            if (page >= first - AwakeAround && page <= last + AwakeAround) row.SetActive(true);
            else asleep.Add(row);
        }
    }

    /// <summary>
    /// Each frame the tab is shown, after the pages have moved and before it is drawn: the rows asleep on pages in
    /// the view's window wake (their looks were set by the build); with <paramref name="more"/>, a few others.
    /// </summary>
    public static void WakeInSight(HorizontalScrollSnap? view, List<GameObject> items, int perPage, List<GameObject> asleep, bool more)
    {
        if (asleep.Count == 0) return;
        perPage = Math.Max(1, perPage);
        var (first, last) = view is null ? (0, int.MaxValue - AwakeAround) : UpgradePager.WindowOf(view);
        for (int i = asleep.Count - 1; i >= 0; i--)
        {
            int page = items.IndexOf(asleep[i]) / perPage;
            if (page < first - AwakeAround || page > last + AwakeAround) continue;
            var row = asleep[i];
            asleep.RemoveAt(i);
            if (!row.IsDestroyed) row.SetActive(true);
        }
        for (int n = 0; more && n < WakesPerFrame && asleep.Count > 0; n++)
        {
            var row = asleep[0];
            asleep.RemoveAt(0);
            if (!row.IsDestroyed) row.SetActive(true);
        }
    }

    /// <summary>The claim button: usable, its mark shown and its image lit only for a claimable mission.</summary>
    public static void SetClaimButton(GameObject? btnReward, bool claimable)
    {
        if (btnReward is null || btnReward.IsDestroyed) return;
        var button = btnReward.GetComponent<Button>();
        if (button is not null) button.interactable = claimable;
        var t = btnReward.transform;
        if (t.childCount > 0) t.GetChild(0).gameObject.SetActive(claimable);
        if (t.childCount > 1 && t.GetChild(1).gameObject.GetComponent<Image>() is { } image)
            image.color = claimable ? new Color(1f, 1f, 1f, 1f) : new Color(0.5f, 0.5f, 0.5f, 1f);
    }

    /// <summary>The time left until <paramref name="target"/> as hours and minutes ("21:55"; "1.02:03" with a day; "-" once past).</summary>
    public static string Remaining(DateTime target, DateTime now)
    {
        var fields = (target - now).ToString("c", CultureInfo.InvariantCulture).Split(':');
        return fields[0] + ":" + fields[1];
    }

    public static void SetText(Text? label, string value)
    {
        if (label is not null && !label.IsDestroyed) label.text = value;
    }

    /// <summary>
    /// The battle hub that pays a claim through its chest, when the scene also has the menu hub's chest panel that
    /// credits it; otherwise nothing may be claimed (the mission stays owed) and that is logged.
    /// </summary>
    public static Manager? PayingHub()
    {
        var hub = Manager._instance;
        if (hub is null || hub.IsDestroyed)
        {
            Log.Warning("Missions: no battle hub in the scene to open the reward chest; nothing is claimed");
            return null;
        }
        var menu = EngineObject.FindObjectOfType<Menu_Manager>();
        if (menu is null || menu.panelChestOpen is null || menu.panelChestOpen.IsDestroyed)
        {
            Log.Warning("Missions: the scene has no chest panel to pay the reward; nothing is claimed");
            return null;
        }
        return hub;
    }
}
