namespace Castrovar.Game;

/// <summary>The loading bar: while <see cref="ao"/> is set, the bar shows the scene load's progress (0 to 1).</summary>
[Required(nameof(Loader.LoadingBar))]
public class Loader : Behaviour
{
    [NonSerialized] public AsyncOperation? ao;
    /// <summary>The bar, 0 to 1.</summary>
    public Slider? LoadingBar;

    // The interface pass comes after the late updates, so the bar shows this frame's progress.
    protected override void LateUpdate()
    {
        if (ao is null || LoadingBar is null) return;
        LoadingBar.value = ao.progress;
    }
}

/// <summary>The caption of the loading screen: a localised text chosen by key or at random.</summary>
public class LoadingActionText : Behaviour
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
        Labels.Set(gameObject, text.ToUpperInvariant()); // the device's own casing rules (a Turkish dotted I) would not match the table's language
    }
}

/// <summary>Puts a text into the label of an object, an interface text or a text mesh.</summary>
public static class Labels
{
    public static void Set(GameObject go, string text)
    {
        if (go.GetComponent<Text>() is { } label) label.text = text;
        if (go.GetComponent<TextMesh>() is { } mesh) mesh.text = text;
    }

    public static string? Get(GameObject go) => go.GetComponent<Text>()?.text ?? go.GetComponent<TextMesh>()?.text;
}
