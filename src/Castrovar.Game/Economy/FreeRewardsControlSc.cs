namespace Castrovar.Game;

/// <summary>
/// The rewards service of the run (one, in the loader scene, kept across scene loads): it runs the gem bank (a
/// catch-up for the time the game was closed at the first battle-hub start of the run, then a tick every 5 s that
/// pays a period's income while a battle runs), holds the wallet snapshot, counts the runs started and keeps the
/// reward panels' win streaks. The bank's keys and arithmetic are <see cref="GemBank"/>'s; its instants are
/// universal time.
/// </summary>
public class FreeRewardsControlSc : Behaviour
{
    public static FreeRewardsControlSc? _instance;

    /// <summary>Universal-time start of the current bank period.</summary>
    public static DateTime startRewardStarsTime;
    /// <summary>Time elapsed in the period at the last tick.</summary>
    public static TimeSpan lastRewardCheckTime;
    /// <summary>Elapsed part of the period in percent; 0 while the bank is full.</summary>
    public static float percTimeStarsReward;
    /// <summary>Seconds left in the period.</summary>
    public static int countdown;
    /// <summary>Gems the conquered cities pay per period; 1 until the first tick computes it.</summary>
    public static int starsReward = 1;
    /// <summary>Minutes of a running period (line 2 of the bank sheet); 0 until read.</summary>
    public static float starsMaxReward;

    /// <summary>Gold, gem and salesman-coin balances as last computed by <see cref="UpdateAssets"/>.</summary>
    public static int cantAssets, cantAssets2, cantAssets3;

    /// <summary>Raised at the first start; nothing reads it.</summary>
    public static bool rewardComeback;
    /// <summary>The roulette's last spin as stored when the service was created.</summary>
    public static DateTime lastRuoletteReward;
    /// <summary>The bank's capacity, refreshed by each tick.</summary>
    public static int maxBankGems;

    /// <summary>Gems waiting in the gem bank ("GemBank") as last computed.</summary>
    public static int cantAssets2Bank;

    public const string OpensKey = "CantOpens";
    /// <summary>The roulette's last spin instant, packed date-time text.</summary>
    public const string LastSpinKey = "LastRouletteReward";
    /// <summary>Seconds from the run's catch-up to the first tick, and between ticks.</summary>
    public const float FirstTick = 1f, TickPeriod = 5f;

    /// <summary>The run's catch-up has been done.</summary>
    [NonSerialized] public bool LastRewardCheck;
    /// <summary>The bank reward that the reward panel pays in gold and that a video can pay again.</summary>
    public int LastReward;
    /// <summary>Time away (since the bank's last period began) after which the home castle offers the welcome-back reward.</summary>
    public float welcomeBackHours = 24f;
    public int InfiniteVictories;
    public int MultiplayerVictories;

    protected override void Awake()
    {
        if (_instance == null) _instance = this;
        else Destroy(this);
        var nowUtc = GameClock.Now.ToUniversalTime();
        if (SaveManager.GetInt(OpensKey, 0) == 0)
        {
            // the first start: the roulette's free spin is due at once
            SaveManager.SetString(LastSpinKey, NumberText.OfLong(DateTime.SpecifyKind(GameClock.Plus(nowUtc, TimeSpan.FromHours(-24)), DateTimeKind.Utc).ToBinary()));
            rewardComeback = true;
        }
        SaveManager.AddInt(OpensKey, 1);
        lastRuoletteReward = StoredSpin();
    }

    private static DateTime StoredSpin()
    {
        if (!NumberText.TryParseLong(SaveManager.GetString(LastSpinKey, ""), out long packed)) return default;
        try { return DateTime.FromBinary(packed).ToUniversalTime(); }
        catch (ArgumentException) { return default; }
    }

    protected override void Start()
    {
        if (_instance == this) DontDestroyOnLoad(gameObject);
    }

    /// <summary>
    /// Called by every battle hub as it starts; acts once per run: the catch-up for the time away, a fresh period
    /// from now, then the tick (first after 1 s, then every 5 s).
    /// </summary>
    public void SetLastReward()
    {
        if (LastRewardCheck) return;
        LastRewardCheck = true;
        GetReward();
        startRewardStarsTime = GameClock.Now.ToUniversalTime();
        GemBank.WriteDropDate(startRewardStarsTime);
        lastRewardCheckTime = TimeSpan.Zero;
        InvokeRepeating(nameof(UpdateAssetsUI), FirstTick, TickPeriod);
    }

    // ---- run-time state ----
    [NonSerialized] private bool _welcomeBackDue;

    /// <summary>
    /// Whether this run's catch-up found the player back after <see cref="welcomeBackHours"/> or more away; answers
    /// true once, so the welcome-back reward is offered once per run.
    /// </summary>
    public bool TakeWelcomeBack()
    {
        bool due = _welcomeBackDue;
        _welcomeBackDue = false;
        return due;
    }

    /// <summary>
    /// The catch-up: the whole periods (of the sheet's away length) since "BankDropDate" pay the cities' income,
    /// up to the capacity. A start later than now counts as now; a period of 0 minutes or less pays nothing; a
    /// missing or malformed sheet pays nothing and leaves the bank as it is.
    /// </summary>
    public void GetReward()
    {
        var nowUtc = GameClock.Now.ToUniversalTime();
        if (SaveManager.GetString(GemBank.DropDateKey, "").Length == 0)
        {
            GemBank.WriteDropDate(nowUtc);
            SaveManager.SetString(GemBank.LastDateKey, StoreDates.ToStore(nowUtc));
        }
        var elapsed = nowUtc - GemBank.DropDate(nowUtc);
        _welcomeBackDue = LastReward > 0 && elapsed >= TimeSpan.FromHours(welcomeBackHours);
        if (!GemBank.TryIncome(out int income) || !GemBank.TryAwayMinutes(out float p0) || !GemBank.TryCapacity(out int capacity))
        {
            Log.Warning("Gem bank: the bank or a city sheet cannot be read; nothing is paid for the time away");
            return;
        }
        Upgrade_property();
        int periods = GemBank.Periods(elapsed, p0);
        int bank = GemBank.Gems;
        int filled = GemBank.Fill(bank, (long)income * periods, capacity);
        if (filled != bank) SaveManager.SetInt(GemBank.GemsKey, filled);
        SaveManager.SetString(GemBank.LastDateKey, StoreDates.ToStore(GameClock.Now));
        Log.Info("Gem bank: " + NumberText.Of(periods) + " periods of " + NumberText.Of(income) + " gems while away; " + NumberText.Of(bank) + " -> " + NumberText.Of(filled));
    }

    /// <summary>The tick: a period that has run its length ends while a battle runs; then the progress.</summary>
    public void UpdateAssetsUI()
    {
        if (percTimeStarsReward >= 100f && Manager.isStarted) RestartStarsCounter();
        UpdateStarsCounter();
    }

    /// <summary>A period ends: its income goes into the bank (up to the capacity) and a new period starts now.</summary>
    public void RestartStarsCounter()
    {
        if (!GemBank.TryCapacity(out int capacity)) return;
        int bank = GemBank.Gems;
        int filled = GemBank.Fill(bank, starsReward, capacity);
        if (filled != bank) SaveManager.SetInt(GemBank.GemsKey, filled);
        startRewardStarsTime = GameClock.Now.ToUniversalTime();
        GemBank.WriteDropDate(startRewardStarsTime);
        percTimeStarsReward = 0f;
    }

    /// <summary>
    /// The period's progress, countdown and income, then the wallet snapshot. A full bank shows 0 % and waits; a
    /// period of 0 minutes or less never fills; a period start later than now (clock set back) starts again now.
    /// </summary>
    public void UpdateStarsCounter()
    {
        if (starsMaxReward == 0f) Upgrade_property();
        if (GemBank.TryCapacity(out int capacity) && GemBank.TryRunningMinutes(out float p2))
        {
            maxBankGems = capacity;
            var nowUtc = GameClock.Now.ToUniversalTime();
            if (GemBank.Gems < maxBankGems && GemBank.TryIncome(out int income))
            {
                starsReward = income;
                if (startRewardStarsTime > nowUtc)
                {
                    startRewardStarsTime = nowUtc;
                    GemBank.WriteDropDate(nowUtc);
                }
                lastRewardCheckTime = nowUtc - startRewardStarsTime;
                double length = p2 * 60.0;
                double seconds = lastRewardCheckTime.TotalSeconds;
                percTimeStarsReward = length > 0 ? (float)(seconds / length * 100.0) : 0f;
                countdown = length > 0 ? (int)Math.Round(Math.Max(0, length - seconds), MidpointRounding.ToEven) : 0;
                Manager._instance?.UpdateAssets();
            }
            else if (GemBank.Gems >= maxBankGems) percTimeStarsReward = 0f;
        }
        UpdateAssets();
    }

    /// <summary>
    /// Empties the bank into the gem balance and answers what it paid (0 for an empty bank); the snapshot reads 0
    /// afterwards. Taking all the snapshot showed (or more) starts a new period now.
    /// </summary>
    public static int GetGemsFromBank()
    {
        int a = Math.Max(0, GemBank.Gems);
        if (a > 0) Wallet.Earn(Currency.Gems, a);
        if (a >= cantAssets2Bank)
        {
            startRewardStarsTime = GameClock.Now.ToUniversalTime();
            GemBank.WriteDropDate(startRewardStarsTime);
        }
        SaveManager.SetInt(GemBank.GemsKey, 0);
        cantAssets2Bank = 0;
        UpdateAssets();
        return a;
    }

    /// <summary>The upgrade level of city <paramref name="indexLV"/> ("1-5").</summary>
    public int GetLevelKey(string indexLV) => SaveManager.GetInt("City" + indexLV + "upgrade", 0);

    /// <summary>Caches the running period's minutes (line 2 of the bank sheet).</summary>
    public void Upgrade_property()
    {
        if (GemBank.TryRunningMinutes(out float minutes)) starsMaxReward = minutes;
    }

    public void startTime()
    {
        Manager.isStarted = true;
        Upgrade_property();
    }

    public void stopTime()
    {
        Manager.isStarted = false;
        Upgrade_property();
    }

    /// <summary>Leaving the home castle's battle resets its win streak.</summary>
    public void ResetInfiniteReward() => InfiniteVictories = 0;

    public void ResetMultiplayerReward() => MultiplayerVictories = 0;

    /// <summary>Refreshes the balance snapshots from the wallet keys and the bank.</summary>
    public static void UpdateAssets()
    {
        cantAssets = Wallet.Balance(Currency.Gold);
        cantAssets2 = Wallet.Balance(Currency.Gems);
        cantAssets3 = Wallet.Balance(Currency.SalesmanCoins);
        cantAssets2Bank = SaveManager.GetInt(GemBank.GemsKey, 0);
    }
}
