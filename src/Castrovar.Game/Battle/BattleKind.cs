namespace Castrovar.Game;

/// <summary>What kind of battle a scene plays; <see cref="None"/> where no battle mode is registered.</summary>
public enum BattleKind
{
    None,
    /// <summary>The home castle's endless levels ("Level/Level100").</summary>
    Home,
    /// <summary>A city's conquest ("Level/Level" + city id).</summary>
    Conquest,
    /// <summary>An invasion of the player's land ("Level/Level101").</summary>
    Invasion,
    /// <summary>A boss event ("Level/Level104", "Level/Level105").</summary>
    Event,
    /// <summary>An attack or a revenge on another castle ("Level/Level102", "Level/Level103").</summary>
    Multiplayer,
}
