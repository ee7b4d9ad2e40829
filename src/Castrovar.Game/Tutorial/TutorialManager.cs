namespace Castrovar.Game;

/// <summary>The tutorial service, carried over scene loads; other subsystems poke it and set its flags.</summary>
public partial class TutorialManager : MonoSingleton<TutorialManager>
{
    public new static TutorialManager? instance;

    /// <summary>Set by the store's daily check when the player comes back after 7 days or more.</summary>
    [NonSerialized] public bool ComeAfterLong;
    /// <summary>The last battle was lost.</summary>
    [NonSerialized] public bool Lost;
    /// <summary>A world was sent back to its beginning (the menu hub's <c>LostWorld</c>).</summary>
    [NonSerialized] public bool LostWorld;

    private static World? s_world;

    protected override void Awake()
    {
        ClaimInstance();
        if (s_world != World.Current) { instance = null; s_world = World.Current; }
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
            DontDestroyOnLoad(gameObject);
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
        }
    }
}
