namespace Castrovar.Game;

/// <summary>
/// The online database client: signs the player in with the game services' server auth code, lets the store
/// restore its cloud copy, grants the first-start gift and raises <see cref="endDBData"/> and
/// <see cref="FirstSetup"/>, on which the start-up waits. When sign-in is unavailable or fails, the online phase
/// ends without the database: <see cref="endDBData"/> at once, <see cref="FirstSetup"/> 10 s later.
/// The loader scene's client is carried over scene loads, so every scene finds the same one.
/// </summary>
public partial class DataBaseManager : Behaviour
{
    public const float OfflineFirstSetupDelay = 10f;

    public bool multiplayerEnabled;
    [NonSerialized] public Dictionary<string, User> matches = new();
    [NonSerialized] public string activeMatchID = "";
    [NonSerialized] public string authCode = "";
    [NonSerialized] public string idUser = "";
    [NonSerialized] public string playerName = "";
    [NonSerialized] public Attack attacker = new();
    /// <summary>The computer opponent chosen from the shipped list; an empty name until one is chosen.</summary>
    [NonSerialized] public UserNH fakeAttacker = new();
    public int familyAvatarMax = 5;
    [NonSerialized] public bool castleDestroy;
    [NonSerialized] public bool getUserEnable;
    [NonSerialized] public IOnlineDatabase? app;
    /// <summary>The online phase is over (with or without the database); setting it raises <see cref="DataEnded"/> once.</summary>
    public bool endDBData
    {
        get => _endDBData;
        set
        {
            bool was = _endDBData;
            _endDBData = value;
            if (value && !was) DataEnded?.Invoke();
        }
    }
    [NonSerialized] private bool _endDBData;
    /// <summary>Raised when <see cref="endDBData"/> becomes true, so the waiting hub need not wait for its next poll.</summary>
    [field: NonSerialized] public event Action? DataEnded;
    [NonSerialized] public bool endDBDataResult;
    /// <summary>Unit ids for which the revenge panel has a picture, and each one's sprite in the same order.</summary>
    public string[] unitsID = Array.Empty<string>();
    public string[] unitsImg = Array.Empty<string>();
    [NonSerialized] public bool FirstSetup;
    public int RevengeIntents = 3;

    /// <summary>The platform's instant-app cookie; the desktop build has none.</summary>
    public static Func<string?> InstantAppCookie { get; set; } = () => null;

    private bool _offline;
    private static DataBaseManager? s_kept;
    private static World? s_world;

    private static IOnlineDatabase Db => OnlineDatabase.Service;
    private static ICloudSave GameServices => CloudSave.Service;

    protected override void Awake()
    {
        if (s_world == World.Current && s_kept is not null && !s_kept.IsDestroyed && !ReferenceEquals(s_kept, this))
        {
            // The client of the loader scene lives on; a scene's own copy steps aside.
            Destroy(gameObject);
            return;
        }
        s_world = World.Current;
        s_kept = this;
        DontDestroyOnLoad(gameObject);
        Db.CheckAndFixDependencies(status =>
        {
            if (status == DependencyStatus.Available) app = Db;
            else Log.Error("Could not resolve all online database dependencies: " + status);
        });
    }

    protected override void Start() => CheckApp();

    public void CheckApp()
    {
        if (app is null) Invoke(nameof(CheckApp), 0.5f);
    }

    protected override void Update()
    {
        var code = GameServices.ServerAuthCode;
        if (!string.IsNullOrEmpty(code) && code != authCode)
        {
            Log.Info("DataBaseManager: new server auth code");
            StartDB();
        }
        else if (!_offline && !endDBData && GameServices.LoadFinished && !GameServices.IsSignedIn)
        {
            Log.Error("Game services sign-in is unavailable; going on without the online database");
            GoOffline();
        }
    }

    /// <summary>Ends the online phase without the database: endDBData now, FirstSetup 10 s later.</summary>
    private void GoOffline()
    {
        _offline = true;
        endDBData = true;
        endDBDataResult = false;
        Invoke(nameof(InvokeSetFirstSetup), OfflineFirstSetupDelay);
    }

    public void StartDB()
    {
        try
        {
            idUser = GameServices.PlayerId;
            authCode = GameServices.ServerAuthCode;
            playerName = GameServices.PlayerName;
            Log.Info("Start DB 1");
            Log.Info("userid: " + idUser);
            GameServices.GetAnotherServerAuthCode(true, OnFreshCode);
        }
        catch (Exception ex)
        {
            Log.Error("Exception StartDB: " + ex.Message);
            GoOffline();
        }
    }

    private void OnFreshCode(string code)
    {
        if (IsDestroyed) return;
        Db.SignInWithServerAuthCode(code, result =>
        {
            if (IsDestroyed) return;
            switch (result.Outcome)
            {
                case SignInOutcome.Cancelled:
                    Log.Error("SignInWithCredentialAsync was canceled.");
                    GoOffline();
                    break;
                case SignInOutcome.Failed:
                    Log.Error("SignInWithCredentialAsync encountered an error: " + result.Error);
                    GoOffline();
                    break;
                default:
                    Log.Info("User signed in successfully: " + result.UserId);
                    idUser = result.UserId;
                    Log.Info("Game services set as the social platform");
                    var store = SaveManager.instance;
                    if (store is not null) store.SetFromCloud(false);
                    else StartPresence();
                    Log.Info("SetFromCloud done");
                    break;
            }
        });
    }

    public void InvokeSetFirstSetup()
    {
        Log.Info("Search Tutorial END");
        FirstSetup = true;
    }

    public void StartPresence()
    {
        Log.Info("Start Presence Start");
        FirstSetup = true;
        Log.Info("Previo a set user data");
        // The desktop build is this game's own platform and grants the first-start gift as the phone does.
        if (SaveManager.GetInt("StarFree", 0) == 0 && SaveManager.GetInt("LevelOpen", 0) == 0)
        {
            var cookie = InstantAppCookie();
            SaveManager.SetInt("StarFree", cookie == "1" ? 500 : 300);
            SaveManager.AddInt("GemFree", 50);
        }
        endDBData = true;
        endDBDataResult = false;
        FirstSetup = true;
        Log.Info("Complete Start Presence");
    }

    public void GetUser(bool SetState)
    {
        endDBData = true;
        FirstSetup = true;
        SetAttackerEnd();
    }

    /// <summary>The attacker record is ready: the home castle restarts its level, taking the destroyed look while <see cref="castleDestroy"/> is set.</summary>
    public void SetAttackerEnd()
    {
        getUserEnable = true;
        Manager.ModeOf<WaveSpawnManagerInfinite>()?.StartDeriva();
    }

    public void UpdateUser(bool exceptionO) { }

    public void ResetOnDisconnect() { }
}
