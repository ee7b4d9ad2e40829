namespace Castrovar.Game;

/// <summary>The loading bar: while <see cref="ao"/> is set, the bar shows the scene load's progress (0 to 1).</summary>
public partial class Loader : Behaviour
{
    [NonSerialized] public AsyncOperation? ao;
    /// <summary>The bar; its fill follows the progress.</summary>
    public SpriteRenderer? LoadingBar;

    protected override void LateUpdate()
    {
        if (ao is null) return;
        SetBar(ao.progress);
    }

    partial void SetBarUi(float value);

    private void SetBar(float value)
    {
        if (LoadingBar is not null) LoadingBar.fill = value;
        SetBarUi(value);
    }
}

/// <summary>The caption of the loading screen: a localised text chosen by key or at random.</summary>
public partial class LoadingActionText : Behaviour
{
    public string KeyText = "";
    /// <summary>Above 0: the key is picked at random from <see cref="Keys"/>.</summary>
    public int Type;
    public string[] Keys = Array.Empty<string>();

    protected override void Start() => ChangeText();

    public void ChangeText()
    {
        if (Type > 0 && Keys.Length > 0) KeyText = Keys[Random.Range(0, Keys.Length)];
        var text = LocalizationManager.instance?.GetLocalizedValue(KeyText);
        if (text is null) return;
        Labels.Set(gameObject, text.ToUpper(System.Globalization.CultureInfo.CurrentCulture));
    }
}

/// <summary>Puts a text into the label of an object, whatever kind of label it carries.</summary>
public static partial class Labels
{
    public static void Set(GameObject go, string text)
    {
        if (go.GetComponent<TextMesh>() is { } mesh) mesh.text = text;
        SetUi(go, text);
    }

    public static string? Get(GameObject go) => go.GetComponent<TextMesh>()?.text ?? GetUi(go);

    static partial void SetUi(GameObject go, string text);

    private static string? GetUi(GameObject go) => null;
}
