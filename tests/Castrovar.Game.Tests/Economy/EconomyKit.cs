/*
 * Supplies the economy tests with an isolated world, a wallet they can set directly, and simulated
 * time, clicks and keys. Fresh must come first in a test, because the other helpers act on the
 * current world and on the store it installs.
 */
namespace Castrovar.Game.Tests.Economy;

/// <summary>A fresh world with an empty store, and the shop's templates put on a canvas.</summary>
internal static class EconomyKit
{
    public static World Fresh()
    {
        var world = World.Reset();
        TypeRegistry.Register(typeof(GameBoot).Assembly);
        Prefs.Use(new MemoryPrefsStore());
        // Values SaveManager holds in statics would otherwise survive from an earlier test, even
        // though the store itself is new.
        SaveManager.ResetStatics();
        Screen.width = 1280;
        Screen.height = 720;
        return world;
    }

    /// <summary>
    /// Turns seconds into frames at 60 a second, rounded up so that the wait is not cut short: 0.5
    /// gives 30.
    /// </summary>
    public static void Seconds(float s) => World.Current.Run((int)MathF.Ceiling(s * 60f));

    public static Canvas Canvas()
    {
        var go = new GameObject("Canvas");
        return go.AddComponent<Canvas>();
    }

    /// <summary>A shipped template on a fresh canvas, shown.</summary>
    public static GameObject Place(string template, Transform? parent = null)
    {
        var asset = Resources.Load(template);
        Assert.NotNull(asset);
        var go = EngineObject.Instantiate(asset!, parent ?? Canvas().transform, false);
        go.SetActive(true);
        return go;
    }

    /// <summary>
    /// Overwrites the whole wallet: an amount that is left out is stored as 0, not kept from an
    /// earlier call.
    /// </summary>
    public static void SetWallet(int goldEarned = 0, int goldSpent = 0, int gemsEarned = 0, int gemsSpent = 0, int coinsEarned = 0, int coinsSpent = 0)
    {
        SaveManager.SetInt(Wallet.GoldEarned, goldEarned);
        SaveManager.SetInt(Wallet.GoldSpent, goldSpent);
        SaveManager.SetInt(Wallet.GemsEarned, gemsEarned);
        SaveManager.SetInt(Wallet.GemsSpent, gemsSpent);
        SaveManager.SetInt(Wallet.CoinsEarned, coinsEarned);
        SaveManager.SetInt(Wallet.CoinsSpent, coinsSpent);
    }

    /// <summary>Screen pixels (bottom-left origin) of a UI object's centre.</summary>
    public static Vector2 CentreOf(GameObject go)
    {
        // Brings the layout up to date first, since the rectangle of a newly placed object may not
        // be computed yet.
        Castrovar.Engine.Canvas.ForceUpdateCanvases();
        return go.GetComponent<RectTransform>()!.screenRect.center;
    }

    /// <summary>
    /// Press and release fall in separate frames, so each is seen as a change of state. The pointer
    /// stays at p afterwards.
    /// </summary>
    public static void Click(Vector2 p)
    {
        var input = World.Current.Input;
        input.MousePosition = p;
        input.SetButton(0, true);
        World.Current.Run(1);
        input.SetButton(0, false);
        World.Current.Run(1);
    }

    public static void Key(KeyCode k)
    {
        World.Current.Input.SetKey(k, true);
        World.Current.Run(1);
        World.Current.Input.SetKey(k, false);
        World.Current.Run(1);
    }
}
