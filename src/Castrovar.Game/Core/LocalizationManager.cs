using System.Collections;
using System.Globalization;

namespace Castrovar.Game;

/// <summary>The UI texts of the current language, loaded from a data file per language.</summary>
public class LocalizationManager : Behaviour
{
    public static LocalizationManager? instance;
    private static World? s_world;

    /// <summary>File name per language id (index = id; ids 1 and 2 are used).</summary>
    public string[] fileNames = Array.Empty<string>();
    [NonSerialized] public Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    [NonSerialized] public bool isReady;
    public string missingTextString = "Localized text not found";

    /// <summary>The device language (two-letter code); tests may replace it.</summary>
    public static Func<string> SystemLanguage { get; set; } = () => CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;

    protected override void Awake()
    {
        if (s_world != World.Current) { instance = null; s_world = World.Current; }
        if (instance is null || instance.IsDestroyed) instance = this;
        else if (!ReferenceEquals(instance, this)) { Destroy(gameObject); return; }
        DontDestroyOnLoad(gameObject);
        DialogueTextBox.Lookup = key => instance?.GetLocalizedValue(key); // the dialogue boxes read this table
        // The table its start will load is read on a worker meanwhile (the rest of the scene is created first).
        if (ReferenceEquals(instance, this) && ChosenLanguage() is var id && HasTable(id)) TextTableFile.Preload(fileNames[id]);
    }

    protected override void Start()
    {
        if (!ReferenceEquals(instance, this)) return;
        SetLanguage(ChosenLanguage());
    }

    /// <summary>The stored choice of language, else the device's.</summary>
    private static int ChosenLanguage()
    {
        int id = SaveManager.GetInt("LanguageSet", 0);
        return id == 0 ? LanguageOf(SystemLanguage()) : id;
    }

    /// <summary>
    /// 2 for English, 1 for Spanish and every other language. A device that names no language (the "C" or POSIX
    /// locale, which reads as the invariant culture "iv") gets English, the language of the game's own texts.
    /// </summary>
    public static int LanguageOf(string twoLetter) => twoLetter is "en" or "iv" or "" ? 2 : 1;

    public string? GetLocalizedValue(string key) => localizedText.TryGetValue(key, out var v) ? v : null;

    public bool GetIsReady() => isReady;

    /// <summary>Whether the live table of the current world has loaded its language.</summary>
    public static bool TextsReady => s_world == World.Current && instance is not null && !instance.IsDestroyed && instance.isReady;

    /// <summary>The language used when the chosen one has no table.</summary>
    public const int FallbackLanguage = 2;

    /// <summary>
    /// Loads the table of a language and stores the choice. A language without a table falls back to English
    /// (the stored choice is then left as it is), so the table always ends up ready.
    /// </summary>
    public void SetLanguage(int IDFile)
    {
        if (HasTable(IDFile))
        {
            StartCoroutine(LoadLocalizedTextOnAndroid(fileNames[IDFile]));
            SaveManager.SetInt("LanguageSet", IDFile);
            return;
        }
        Log.Error("No language file for language " + IDFile.ToString(CultureInfo.InvariantCulture) + "; English is used");
        if (HasTable(FallbackLanguage)) StartCoroutine(LoadLocalizedTextOnAndroid(fileNames[FallbackLanguage]));
        else
        {
            localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
            isReady = true;
        }
    }

    private bool HasTable(int id) =>
        id >= 0 && id < fileNames.Length && !string.IsNullOrEmpty(fileNames[id])
        && File.Exists(Path.Combine(TextTableFile.StreamingAssetsPath, fileNames[id]));

    public void LoadLocalizedText(string fileName)
    {
        localizedText = TextTableFile.Load(fileName);
        isReady = true;
    }

    /// <summary>The load by the packaged path, as the phone does; the desktop reads the file from the data folder.</summary>
    public IEnumerator LoadLocalizedTextOnAndroid(string fileName)
    {
        Log.Info("Language File Attemp");
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        // A packaged location would be fetched by a web request here; the data folder is read whole at once.
        localizedText = TextTableFile.Load(fileName);
        isReady = true;
        yield break;
    }
}
