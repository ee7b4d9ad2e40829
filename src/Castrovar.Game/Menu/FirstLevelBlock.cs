namespace Castrovar.Game;

/// <summary>An object shown only once the player has started a battle ("LevelOpen" not 0).</summary>
public class FirstLevelBlock : Behaviour
{
    public void SetState() => gameObject.SetActive(SaveManager.GetInt("LevelOpen", 0) != 0);
}
