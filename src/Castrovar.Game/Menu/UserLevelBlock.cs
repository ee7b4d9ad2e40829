using System.Globalization;

namespace Castrovar.Game;

/// <summary>
/// A player level badge: name, avatar and level of the own player (type 0), the revenge attacker (1) or the chosen
/// match (2). The level grows with the square root of the currency spent: level = ⌊√S × 0.1⌋. While the attack mode
/// is off the badge asks again every second and is never filled (its canvas group stays transparent).
/// </summary>
public class UserLevelBlock : Behaviour
{
    public const float RetryPeriod = 1f, RefreshPeriod = 5f;

    public int type;
    public Slider? levelProgress;
    public Text? levelNumber;
    public Text? xpProgress;
    public List<Text> userNames = new();
    public List<Image> avatars = new();
    /// <summary>Avatar sprites by avatar level − 1.</summary>
    public string[] avatarImgs = Array.Empty<string>();

    // ---- run-time state ----
    [NonSerialized] public DataBaseManager? dbManager;
    [NonSerialized] public Menu_Manager? manager;

    /// <summary>What the badge shows of its player.</summary>
    public readonly record struct Player(string Name, long Spent, int Avatar);

    protected override void Start()
    {
        dbManager = FindObjectOfType<DataBaseManager>();
        manager = FindObjectOfType<Menu_Manager>();
        CheckMPState();
    }

    public void CheckMPState()
    {
        if (manager is null || manager.IsDestroyed)
        {
            dbManager = FindObjectOfType<DataBaseManager>();
            manager = FindObjectOfType<Menu_Manager>();
        }
        CancelInvoke(nameof(CheckMPState));
        if (manager is not null && manager.enableMultiplayer()) StartUserInfo();
        else Invoke(nameof(CheckMPState), RetryPeriod);
    }

    public void StartUserInfo()
    {
        if (Who() is not { } p) return;
        SetNames(p.Name);
        SetAvatarLevel();
        SetLevelProgress();
    }

    /// <summary>The badge's player; null (with one error line) when its record is missing or lacks its two resources.</summary>
    public Player? Who()
    {
        var db = dbManager is { IsDestroyed: false } ? dbManager : FindObjectOfType<DataBaseManager>();
        Player? p = null;
        if (db is not null)
        {
            switch (type)
            {
                case 0:
                    p = new Player(db.playerName, DataBaseManager.PlayerLevel(), db.GetAvatarLevel());
                    break;
                case 1 when DataBaseManager.LevelOf(db.attacker.attacker_resources) is { } s:
                    p = new Player(db.attacker.name, s, db.attacker.avatar_level);
                    break;
                case 2 when db.matches.TryGetValue(db.activeMatchID ?? "", out var u) && u is not null && DataBaseManager.LevelOf(u.resources) is { } s:
                    p = new Player(u.name, s, u.avatar_level);
                    break;
            }
        }
        if (p is null) Log.Error("Player level badge: no record with its gold and gem entries for badge type " + type);
        return p;
    }

    public void SetAvatarLevel()
    {
        CancelInvoke(nameof(SetAvatarLevel));
        if (Who() is not { } p) return;
        if (avatarImgs.Length > 0)
        {
            var sprite = Sprite.Get(avatarImgs[AvatarIndex(p.Avatar, avatarImgs.Length)]);
            foreach (var a in avatars) if (a is not null) a.sprite = sprite;
        }
        Invoke(nameof(SetAvatarLevel), RefreshPeriod);
    }

    /// <summary>The avatar sprite of avatar level v: entry v − 1, the first for 0 or less, the last past the list.</summary>
    public static int AvatarIndex(int avatarLevel, int count) => Math.Clamp(avatarLevel - 1, 0, Math.Max(0, count - 1));

    public void SetLevelProgress()
    {
        CancelInvoke(nameof(SetLevelProgress));
        if (Who() is not { } p) return;
        SetNames(p.Name);
        var (level, progress, next) = Level(p.Spent);
        if (levelProgress is not null)
        {
            levelProgress.maxValue = 1f;
            levelProgress.value = progress;
        }
        if (levelNumber is not null) levelNumber.text = level.ToString(CultureInfo.InvariantCulture);
        if (xpProgress is not null)
            xpProgress.text = Math.Max(0, p.Spent).ToString(CultureInfo.InvariantCulture) + "/" + next.ToString(CultureInfo.InvariantCulture);
        if (GetComponent<CanvasGroup>() is { } group) group.alpha = 1f;
        Invoke(nameof(SetLevelProgress), RefreshPeriod);
    }

    /// <summary>Level, progress to the next level and the spent value the next level needs, of a spent value S (level 0 for S ≤ 0).</summary>
    public static (int Level, float Progress, float Next) Level(long spent)
    {
        float x = spent > 0 ? MathF.Sqrt(spent) * 0.1f : 0f;
        int level = (int)MathF.Floor(x);
        float progress = x % 1f;
        float need = (level + 1) / 0.1f;
        return (level, progress, need * need);
    }

    private void SetNames(string name)
    {
        var upper = (name ?? "").ToUpperInvariant();
        foreach (var t in userNames) if (t is not null) t.text = upper;
    }
}
