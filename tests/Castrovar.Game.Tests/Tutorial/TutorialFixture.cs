using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Tutorials;

/// <summary>A fresh world with the tutorial service, a menu hub to hold steps, and helpers to build steps.</summary>
internal sealed class TutorialFixture
{
    public TutorialManager Service = null!;
    public Menu_Manager Hub = null!;

    public static TutorialFixture Create(string pending = "1,2,3,4,5,6,7,8,9,10")
    {
        HubFixture.Reset();
        GameClock.NowProvider = () => new DateTime(2026, 3, 10, 12, 0, 0);
        SaveManager.SetString("Tutorials", pending);
        var f = new TutorialFixture { Service = HubFixture.Tutorials() };
        var hub = new GameObject("Menu_Manager");
        f.Hub = hub.AddComponent<Menu_Manager>();
        return f;
    }

    /// <summary>The fixture around a home castle built by <see cref="HubFixture.Home"/>: its service, and a menu hub for the steps.</summary>
    public static TutorialFixture Attach(HubFixture.HomeCastle home)
    {
        GameClock.NowProvider = () => new DateTime(2026, 3, 10, 12, 0, 0);
        var f = new TutorialFixture { Service = TutorialManager.instance! };
        f.Hub = new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
        return f;
    }

    /// <summary>A hidden step of kind <typeparamref name="T"/> under the hub, without a fader.</summary>
    public T Step<T>(int index, int type = 0, int n = 0, string s = "0", bool autoStart = true, Action<T>? setup = null) where T : Castrovar.Game.Tutorial, new()
    {
        var go = new GameObject("Tut" + index) { tag = "Tutorial" };
        go.transform.SetParent(Hub.transform, false);
        go.SetActive(false);
        var t = go.AddComponent<T>();
        t.index = index;
        t.conditionType = type;
        t.conditionVar1 = n;
        t.conditionVar2 = s;
        t.autoStart = autoStart;
        t.noFade = true;
        setup?.Invoke(t);
        return t;
    }

    public static Button MakeButton(string name, bool active = true)
    {
        var go = new GameObject(name);
        var b = go.AddComponent<Button>();
        go.SetActive(active);
        return b;
    }

    public string Pending => SaveManager.GetString("Tutorials", "");

    public static void Frames(int n = 1) => HubFixture.Frames(n);
    public static void Seconds(float s) => HubFixture.Seconds(s);
}
