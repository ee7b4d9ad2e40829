namespace Castrovar.Game;

/// <summary>
/// The boss's health in an event battle, every 0.1 s: bar and "left/full" label from the scene's event boss; the
/// avatar by event (event 2: the stage's boss). While the boss is not there yet, it is looked up again and the
/// battle's start button is shown.
/// </summary>
public class EventBossHealth : Behaviour
{
    public const float Period = 0.1f;

    public int EventID;
    public Slider? HealBar;
    public float Health, MaxHealth;
    public Text? HealthText;
    public List<Sprite> BossesAvatars = new();
    public Image? Avatar;
    [NonSerialized] public EnemyController? Boss;

    protected override void OnEnable()
    {
        Boss = FindBoss();
        if (Boss != null) SetMax(Boss.maxHeal);
        int index = EventID == 2 ? EventRecords.IntField(EventRecords.Fields(2)[1]) : 0;
        if (Avatar is not null && BossesAvatars.Count > 0) Avatar.sprite = BossesAvatars[Math.Clamp(index, 0, BossesAvatars.Count - 1)];
        CancelInvoke(nameof(ShowHealth));
        InvokeRepeating(nameof(ShowHealth), Period, Period);
    }

    public void ShowHealth()
    {
        if (Boss != null)
        {
            Health = Math.Max(0f, Boss.currentHeal);
            SetMax(Boss.maxHeal);
            if (HealBar is not null) HealBar.value = Health;
        }
        else
        {
            Boss = FindBoss();
            var hub = Manager._instance;
            if (hub != null && hub.StartSpawnButton != null && !Manager.isStarted && !Manager.isFinishing) hub.StartSpawnButton.SetActive(true);
        }
        if (HealthText is not null) HealthText.text = Health.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + MaxHealth.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void SetMax(float max)
    {
        MaxHealth = max;
        if (HealBar is not null) HealBar.maxValue = max;
    }

    private static EnemyController? FindBoss()
    {
        foreach (var e in FindObjectsOfType<EnemyController>()) if (e.EventBoss) return e;
        return null;
    }
}
