namespace Castrovar.Game;

/// <summary>
/// Reaches the scene's menu hub from a template's buttons, which cannot point at the scene's own hub: a button
/// calls <see cref="Call"/> with the name of a hub operation that takes no argument. A scene without a hub, or an
/// operation the hub lacks, is logged once and skipped. Each operation is bound once (<see cref="MethodCache.Bind"/>);
/// the data lint checks every name a template passes (<see cref="NamesMethodOfAttribute"/>).
/// </summary>
public class HubLink : Behaviour
{
    private static readonly HashSet<string> s_warned = new();

    public void Call([NamesMethodOf(typeof(Menu_Manager))] string method)
    {
        var hub = Hub(method);
        if (hub is null) return;
        if (MethodCache.Bind(typeof(Menu_Manager), method) is not { } operation)
        {
            Warn("the menu hub has no operation " + method + "()");
            return;
        }
        operation.Call(hub);
    }

    /// <summary>The battle's reward offer: a video that makes every deck card ready again (<see cref="Menu_Manager.GetFreeCoin"/>).</summary>
    public void GetFreeCoin(bool boom) => Hub(nameof(Menu_Manager.GetFreeCoin))?.GetFreeCoin(boom);

    /// <summary>Opens the shop and shows its tab titled <paramref name="tab"/>.</summary>
    public void OpenShopTab(string tab)
    {
        var hub = Hub(nameof(Menu_Manager.OpenCoinShop));
        if (hub is null) return;
        hub.OpenCoinShop();
        hub.coinShopPanel?.GetComponentInChildren<TabControl>(true)?.SelectTab(tab);
    }

    private static Menu_Manager? Hub(string forWhat)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) Warn("no menu hub in this scene for " + forWhat);
        return hub;
    }

    private static void Warn(string message)
    {
        lock (s_warned) if (s_warned.Add(message)) Log.Warning(message);
    }
}
