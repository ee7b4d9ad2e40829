namespace Castrovar.Game;

/// <summary>
/// A hero tile of the hero screen. The tile the player picks becomes the current one: the marker moves onto it, the
/// screen shows its hero's picture and name, and the hero button reads that hero's state.
/// </summary>
public class Choose_Hero : Behaviour
{
    public Text? _text;
    /// <summary>One picture per hero; the current hero's is shown.</summary>
    public List<GameObject> _image = new();
    /// <summary>The marker of the current tile.</summary>
    public GameObject? Image_choose;
    /// <summary>The hero's number, from 1.</summary>
    public int index;
    public bool wasChoose;

    // ---- run-time state ----
    [NonSerialized] public List<Choose_Hero> _chooses = new();

    protected override void Start()
    {
        _chooses = Shown(this);
        foreach (var t in _chooses)
            if (t.index == 1) { t.Choose(); break; }
    }

    /// <summary>
    /// The shown tiles, in the order a search of the world finds them. In the hero screen they sit under its hero
    /// button, so only that screen is searched (the world holds thousands of objects); a button with no tile under it
    /// looks through the world.
    /// </summary>
    public static List<Choose_Hero> Shown(Component from)
    {
        var screen = from.GetComponentInParent<Click_Choose_hero>();
        var tiles = screen is null ? null : World.Current.FindObjectsOfTypeUnder<Choose_Hero>(screen.gameObject);
        return tiles is { Count: > 0 } ? tiles : FindObjectsOfType<Choose_Hero>();
    }

    public void Choose()
    {
        if (_chooses.Count == 0) _chooses = Shown(this);
        if (Image_choose is not null)
        {
            Image_choose.transform.SetParent(transform, false);
            if (Image_choose.GetComponent<RectTransform>() is { } r) r.anchoredPosition = default;
        }
        foreach (var t in _chooses) t.wasChoose = false;
        wasChoose = true;
        for (int i = 0; i < _image.Count; i++)
            if (_image[i] is not null) _image[i].SetActive(i == index - 1);
        LoadText();
        Click_Choose_hero._instance?.Check();
    }

    /// <summary>Heroes 1 and 2 show their names; other heroes keep their text.</summary>
    public void LoadText()
    {
        if (_text is null || index is not (1 or 2)) return;
        var key = "Hero" + NumberText.Of(index);
        _text.text = LocalizationManager.instance?.GetLocalizedValue(key) ?? key;
    }
}
