namespace Castrovar.Game;

/// <summary>The version label: the localised caption of <see cref="key"/> ("VERSION" while the table has none), ": " and the build's version.</summary>
public class VersionText : Behaviour
{
    public string key = "";

    protected override void Start()
    {
        if (GetComponent<Text>() is { } label) label.text = Caption(key, "VERSION") + ": " + LoaderScene.ApplicationVersion;
    }

    /// <summary>The upper-cased text of <paramref name="key"/> in the current language, or <paramref name="fallback"/>.</summary>
    public static string Caption(string key, string fallback) =>
        key.Length > 0 && LocalizationManager.instance?.GetLocalizedValue(key) is { } value
            ? value.ToUpper(System.Globalization.CultureInfo.CurrentCulture)
            : fallback;
}
