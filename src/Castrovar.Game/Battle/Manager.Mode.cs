namespace Castrovar.Game;

public partial class Manager
{
    // ---- the battle mode ----
    // The spawners that woke, in that order. A spawner may wake before the scene's hub does, and the answer must not
    // depend on which: the list is static, and a destroyed or switched-off spawner does not count.
    private static readonly List<IBattleMode> s_modes = new();

    /// <summary>Called by a spawner as it wakes: from now on it answers for the scene's battle mode.</summary>
    public static void RegisterMode(IBattleMode mode)
    {
        if (!s_modes.Contains(mode)) s_modes.Add(mode);
    }

    /// <summary>The scene's battle mode: the first registered spawner still there, active and enabled; null outside a battle.</summary>
    public static IBattleMode? Mode => ModeOf<IBattleMode>();

    /// <summary>The kind of the scene's battle; <see cref="BattleKind.None"/> outside a battle.</summary>
    public static BattleKind ModeKind => Mode?.Kind ?? BattleKind.None;

    /// <summary>The scene's spawner of one kind (for what only that kind holds), or null when the scene has none.</summary>
    public static T? ModeOf<T>() where T : class, IBattleMode
    {
        s_modes.RemoveAll(m => !(m as EngineObject));
        foreach (var m in s_modes)
            if (m is T t && m is Behaviour { isActiveAndEnabled: true }) return t;
        return null;
    }
}
