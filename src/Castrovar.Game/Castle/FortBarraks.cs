namespace Castrovar.Game;

/// <summary>
/// The castle barracks building: shows the look of the castle's barracks level (or its destroyed look) and holds
/// the spawn and rally points of the barracks sortie. The scene object is named "FortBarraks".
/// </summary>
[Required(nameof(FortBarraks.posSpawn))]
public class FortBarraks : Behaviour
{
    public Sprite?[] aspects = Array.Empty<Sprite?>();
    /// <summary>Where the barracks soldiers appear.</summary>
    public GameObject? posSpawn;
    /// <summary>One rally point per soldier slot.</summary>
    public Vector3[] origins = Array.Empty<Vector3>();
    [NonSerialized] public bool destroyed;
    [NonSerialized] public DataBaseManager? multiplayer;
    public Sprite? aspectDestroy;

    protected override void Awake()
    {
        multiplayer = FindObjectOfType<DataBaseManager>();
        destroyed = multiplayer != null && multiplayer.multiplayerEnabled && multiplayer.castleDestroy;
    }

    /// <summary>The look of the stored barracks level, capped by "UpgradesBarraksMax", or the destroyed look.</summary>
    public void SetAspects()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (destroyed)
        {
            if (sr != null) sr.sprite = aspectDestroy;
            return;
        }
        int level = SaveManager.GetInt("Barraksupgrade", 0);
        int max = SaveManager.GetInt("UpgradesBarraksMax", 0);
        if (max < level) level = max;
        ShowLook(level);
    }

    /// <summary>The look of barracks level <paramref name="levelM"/>, which also becomes the sortie's level.</summary>
    public void SetAspects(int levelM)
    {
        Log.Info("Nivel: " + levelM);
        var text = StatSheet.Get("UpgradeFortBarraksAspect" + levelM);
        Log.Info("Descripcion: " + text);
        if (!ShowLook(levelM, text)) return;
        var button = FindObjectOfType<Set_Barraks>();
        if (button != null) button.level = levelM;
    }

    private bool ShowLook(int level) => ShowLook(level, StatSheet.Get("UpgradeFortBarraksAspect" + level));

    private bool ShowLook(int level, string? text)
    {
        if (!TryLook(text, out int look) || look < 0 || look >= aspects.Length) return false;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = aspects[look];
        return true;
    }

    /// <summary>The look number: the text between the first and the second ":" of the whole text.</summary>
    public static bool TryLook(string? text, out int look)
    {
        look = 0;
        if (text is null) return false;
        var parts = text.Split(':');
        return parts.Length > 1 && int.TryParse(parts[1].Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out look);
    }
}
