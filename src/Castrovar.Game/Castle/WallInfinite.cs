namespace Castrovar.Game;

/// <summary>One sprite piece of the castle wall: the look the gate level names in the gate's aspect sheet, or ruins.</summary>
public class WallInfinite : Behaviour
{
    /// <summary>Text that identifies this piece's line in the aspect sheet.</summary>
    public string key = "";
    public Sprite[] aspects = Array.Empty<Sprite>();
    [NonSerialized] public bool setMultiplayer;
    public Sprite? aspectDestroy;
    [NonSerialized] public bool destroyed;
    [NonSerialized] public DataBaseManager? multiplayer;

    protected override void Awake()
    {
        multiplayer = FindObjectOfType<DataBaseManager>();
        destroyed = multiplayer && multiplayer!.multiplayerEnabled && multiplayer.castleDestroy;
        if (!setMultiplayer) SetAspects();
    }

    /// <summary>The look of the stored, capped gate level; ruins when <see cref="destroyed"/>.</summary>
    public void SetAspects()
    {
        if (destroyed)
        {
            Show(aspectDestroy);
            return;
        }
        ApplySheet(StatSheet.GateLevel());
    }

    /// <summary>The look of an opponent's gate level.</summary>
    public void SetAspects(int levelM)
    {
        ApplySheet(levelM);
        setMultiplayer = true;
    }

    private void ApplySheet(int level)
    {
        var sheet = StatSheet.Get("UpgradeGateAspect" + level);
        if (sheet is null) return;
        foreach (var line in StatSheet.Lines(sheet))
        {
            if (!line.Contains(key, StringComparison.Ordinal)) continue;
            var v = StatSheet.Value(line);
            if (v is not null && int.TryParse(v.Trim(), out int index) && index >= 0 && index < aspects.Length)
                Show(aspects[index]);
            return;
        }
    }

    private void Show(Sprite? sprite)
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = sprite;
    }
}
