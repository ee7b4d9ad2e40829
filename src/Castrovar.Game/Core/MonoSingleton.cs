namespace Castrovar.Game;

/// <summary>
/// Base of long-lived services: one instance per derived type, reachable through <see cref="instance"/>,
/// carried over scene loads. Reading <see cref="instance"/> with no component present creates a temporary one.
/// </summary>
public abstract class MonoSingleton<T> : Behaviour where T : MonoSingleton<T>
{
    private static T? m_Instance;
    private static bool _isInitialized;
    private static bool s_isTemporaryInstance;
    private static World? s_world;

    public static bool isTemporaryInstance { get => s_isTemporaryInstance; private set => s_isTemporaryInstance = value; }

    private static void ForgetOtherWorld()
    {
        if (s_world == World.Current) return;
        s_world = World.Current;
        m_Instance = null;
        _isInitialized = false;
        s_isTemporaryInstance = false;
    }

    public static T? instance
    {
        get
        {
            ForgetOtherWorld();
            if (m_Instance is null || m_Instance.IsDestroyed)
            {
                m_Instance = EngineObject.FindObjectOfType<T>(true);
                if (m_Instance is null)
                {
                    Log.Warning("No instance of " + typeof(T).Name + ", a temporary one is created.");
                    isTemporaryInstance = true;
                    try
                    {
                        m_Instance = (T)new GameObject("Temp Instance of " + typeof(T).Name).AddComponent(typeof(T));
                    }
                    catch (Exception ex)
                    {
                        Log.Error("Problem during the creation of " + typeof(T).Name + ": " + ex.Message);
                    }
                }
            }
            if (!_isInitialized && m_Instance is not null)
            {
                _isInitialized = true;
                m_Instance.Init();
            }
            return m_Instance;
        }
    }

    /// <summary>Initialisation hook, called once per type.</summary>
    public virtual void Init() { }

    /// <summary>The creation step of the base; a service with its own creation step overrides <see cref="Awake"/>.</summary>
    protected override void Awake()
    {
        ForgetOtherWorld();
        if (m_Instance is null || m_Instance.IsDestroyed)
        {
            m_Instance = (T)this;
        }
        else if (!ReferenceEquals(m_Instance, this))
        {
            Log.Error("Another instance of " + typeof(T).Name + " is already exist! Destroying self...");
            DestroyImmediate(this);
            return;
        }
        if (!_isInitialized)
        {
            DontDestroyOnLoad(gameObject);
            _isInitialized = true;
            Init();
        }
    }

    /// <summary>Claims the base's instance for a service that runs its own creation step.</summary>
    protected void ClaimInstance()
    {
        ForgetOtherWorld();
        if (m_Instance is null || m_Instance.IsDestroyed) m_Instance = (T)this;
    }

    protected override void OnApplicationQuit() => m_Instance = null;
}
