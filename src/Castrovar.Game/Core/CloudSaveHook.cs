namespace Castrovar.Game;

/// <summary>
/// The cloud-save initialiser of the loader scene: loads the cloud copy on the first frame and raises the
/// initialisation, load-complete and sign-in events on the main thread; writes requested saves and saves once
/// more when the game is paused or closed. Lives for the whole run.
/// </summary>
public class CloudSaveInitializer : Behaviour
{
    private static CloudSaveInitializer? s_instance;
    private static World? s_world;
    private bool _loaded;

    protected override void Awake()
    {
        if (s_world == World.Current && s_instance is not null && !s_instance.IsDestroyed && !ReferenceEquals(s_instance, this))
        {
            Destroy(gameObject);
            return;
        }
        s_world = World.Current;
        s_instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void Update()
    {
        if (_loaded || !ReferenceEquals(s_instance, this)) return;
        _loaded = true;
        CloudSave.Service.Load();
    }

    protected override void LateUpdate() => CloudSave.Service.RequestSaveIfDue();

    protected override void OnApplicationPause(bool paused) { if (paused) CloudSave.Service.Flush(); }

    protected override void OnApplicationQuit() => CloudSave.Service.Flush();
}

/// <summary>
/// Hands the start-up over to the menu hub (<see cref="Menu_Manager.EndCloudLoad"/>) on the cloud event chosen
/// in the scene: "Initialized", "LoadComplete" or "SignInChanged".
/// </summary>
public class CloudSaveHook : Behaviour
{
    public string hookEvent = "LoadComplete";

    private ICloudSave? _service;
    private bool _handedOver;

    protected override void Start()
    {
        _service = CloudSave.Service;
        switch (hookEvent)
        {
            case "Initialized": _service.Initialized += OnInitialized; break;
            case "SignInChanged": _service.SignInChanged += OnEvent; break;
            default: _service.LoadComplete += OnEvent; break;
        }
        if (_service.LoadFinished) HandOver();
    }

    private void OnInitialized() => HandOver();

    private void OnEvent(bool _) => HandOver();

    private void HandOver()
    {
        if (_handedOver || IsDestroyed) return;
        _handedOver = true;
        Unsubscribe();
        var hub = FindObjectOfType<Menu_Manager>();
        if (hub is null) Log.Error("CloudSaveHook: no menu hub in the scene");
        else hub.EndCloudLoad(true);
    }

    private void Unsubscribe()
    {
        if (_service is null) return;
        _service.Initialized -= OnInitialized;
        _service.SignInChanged -= OnEvent;
        _service.LoadComplete -= OnEvent;
    }

    protected override void OnDestroy() => Unsubscribe();
}
