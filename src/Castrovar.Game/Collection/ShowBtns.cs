namespace Castrovar.Game;

/// <summary>
/// The holder of the castle upgrade panel's part blocks: re-checks them every 0.5 s once a battle has been begun
/// ("LevelOpen" not 0); before that it hides itself.
/// </summary>
public class ShowBtns : Behaviour
{
    public const float PollSeconds = 0.5f;

    [NonSerialized] public List<UnlockBtn> unloBtnScr = new();

    protected override void Start()
    {
        if (SaveManager.GetInt("LevelOpen", 0) != 0) InvokeRepeating(nameof(CheckUnlockBtnsNoAnim), 0f, PollSeconds);
        else gameObject.SetActive(false);
    }

    public void CheckUnlockBtns(bool anim)
    {
        unloBtnScr = GetComponentsInChildren<UnlockBtn>().ToList();
        foreach (var b in unloBtnScr) b.CheckUnlock(anim);
    }

    public void CheckUnlockBtnsNoAnim() => CheckUnlockBtns(false);
}
