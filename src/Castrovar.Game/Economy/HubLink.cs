using System.Reflection;

namespace Castrovar.Game;

/// <summary>
/// Reaches the scene's menu hub from a panel template, whose buttons cannot point at the scene's own hub: a button
/// calls <see cref="Call"/> with the hub operation's name, and widgets send operations through <see cref="Send"/>.
/// An operation the hub lacks is logged once and skipped.
/// </summary>
public partial class HubLink : Behaviour
{
    private static readonly HashSet<string> s_warned = new();

    /// <summary>Calls the hub operation <paramref name="method"/> (no argument).</summary>
    public void Call(string method) => Send(method);

    /// <summary>Calls the hub operation <paramref name="method"/> with this object (the tapped button's panel) as its argument.</summary>
    public void CallWithObject(string method) => Send(method, gameObject);

    /// <summary>Opens the shop and shows its tab titled <paramref name="tab"/>.</summary>
    public void OpenShopTab(string tab)
    {
        if (!Send("OpenCoinShop")) return;
        var hub = FindObjectOfType<Menu_Manager>();
        var tabs = hub?.coinShopPanel?.GetComponentInChildren<TabControl>(true);
        tabs?.SelectTab(tab);
    }

    /// <summary>Calls the scene hub's operation by name with the given arguments; false when there is no hub or no such operation.</summary>
    public static bool Send(string method, params object?[] args)
    {
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) return Warn("no menu hub in the scene for '" + method + "'");
        foreach (var m in typeof(Menu_Manager).GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.GetParameters().Length != args.Length) continue;
            var ps = m.GetParameters();
            bool fits = true;
            for (int i = 0; i < ps.Length && fits; i++)
                fits = args[i] is null ? !ps[i].ParameterType.IsValueType : ps[i].ParameterType.IsInstanceOfType(args[i]);
            if (!fits) continue;
            try { m.Invoke(hub, args); }
            catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, "menu hub " + method); }
            return true;
        }
        return Warn("the menu hub has no operation '" + method + "' taking " + args.Length + " argument(s)");
    }

    private static bool Warn(string message)
    {
        lock (s_warned) if (s_warned.Add(message)) Log.Warning(message);
        return false;
    }
}
