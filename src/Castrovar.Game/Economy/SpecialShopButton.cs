namespace Castrovar.Game;

/// <summary>
/// The home screen's special shop button: at start it lists the timed offers among <see cref="buttons"/> that are
/// active (see <see cref="SpecialOfferListing"/>) and shows the most urgent one's image; with none it removes itself.
/// An offer whose trigger has just been reached keeps the button invisible for a minute, then plays its entrance.
/// Offers leave the list as they expire.
/// </summary>
public class SpecialShopButton : Behaviour
{
    public const float EntranceDelay = 60f, ShowDelay = 1f;

    /// <summary>One candidate offer of the button.</summary>
    [Serializable]
    public class ActiveButton
    {
        public Sprite? buttonImage;
        public int buttonID;
        public int priority;
        [NonSerialized] public DateTime expireDate;
        public string flagName = "";
        /// <summary>The offer's trigger equals the current "Lock": it has just been reached.</summary>
        [NonSerialized] public bool firstTime;
    }

    public ActiveButton[] buttons = Array.Empty<ActiveButton>();

    // ---- run-time state ----
    [NonSerialized] public List<ActiveButton> activeButtons = new();
    [NonSerialized] public bool hided;

    protected override void Start()
    {
        activeButtons.Clear();
        int lockLevel = SaveManager.GetInt("Lock", 0);
        foreach (var b in buttons)
        {
            if (SpecialOfferListing.Check(b.buttonID, b.flagName, GameClock.Now) is not { } listed) continue;
            activeButtons.Add(new ActiveButton
            {
                buttonImage = b.buttonImage, buttonID = b.buttonID, flagName = b.flagName, priority = listed.Priority,
                expireDate = listed.ExpireDate, firstTime = listed.TriggerData == lockLevel,
            });
        }
        if (activeButtons.Count == 0)
        {
            Destroy(gameObject);
            return;
        }
        Sort();
        if (activeButtons[0].firstTime)
        {
            hided = true;
            Invoke(nameof(MoveButton), EntranceDelay);
        }
    }

    protected override void Update()
    {
        var now = GameClock.Now;
        if (activeButtons.RemoveAll(b => b.expireDate <= now) > 0 && activeButtons.Count > 0) Sort();
        else if (activeButtons.Count > 0) ShowFirst();
        if (hided) Hide();
    }

    private void Sort()
    {
        activeButtons.Sort((a, b) => a.priority.CompareTo(b.priority));
        ShowFirst();
    }

    private void ShowFirst()
    {
        var img = GetComponent<Image>();
        if (img is not null) img.sprite = activeButtons[0].buttonImage;
    }

    public void Hide()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.alpha = 0f;
        group.blocksRaycasts = false;
    }

    public void MoveButton()
    {
        hided = false;
        GetComponent<Animator>()?.SetInteger("Change", 1);
        Invoke(nameof(ShowButton), ShowDelay);
    }

    public void ShowButton()
    {
        var group = GetComponent<CanvasGroup>();
        if (group is null) return;
        group.alpha = 1f;
        group.blocksRaycasts = true;
    }

    /// <summary>For an animation event: the entrance has played.</summary>
    public void StopButton() => GetComponent<Animator>()?.SetInteger("Change", 0);
}
