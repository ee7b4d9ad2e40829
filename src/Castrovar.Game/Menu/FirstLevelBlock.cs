namespace Castrovar.Game;

/// <summary>
/// An object shown only once the player has started a battle ("LevelOpen" not 0): applied when it starts, and again
/// by the home castle's win panel for every such object of the scene.
/// </summary>
public class FirstLevelBlock : Behaviour
{
    protected override void Start() => SetState();

    public void SetState() => gameObject.SetActive(SaveManager.GetInt("LevelOpen", 0) != 0);
}
