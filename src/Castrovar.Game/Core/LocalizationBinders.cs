namespace Castrovar.Game;

/// <summary>Puts the upper-cased localised text of <see cref="key"/> into the label of its object; retries every 2 s while the key is missing.</summary>
public partial class LocalizationText : Behaviour
{
    public const float RetrySeconds = 2f;
    public string key = "";
    public Text? text;
    /// <summary>Tries so far; the binder tries again while this stays at most 9 (the scene may set 0 for ten tries).</summary>
    public int checkTimes = 10;

    protected override void Start()
    {
        text = GetComponent<Text>();
        GetText();
    }

    public void GetText()
    {
        checkTimes++;
        var value = LocalizationManager.instance?.GetLocalizedValue(key);
        if (value is not null && text is not null)
        {
            text.text = value.ToUpper(System.Globalization.CultureInfo.CurrentCulture);
            CancelInvoke(nameof(GetText));
        }
        else if (checkTimes <= 9)
        {
            Invoke(nameof(GetText), RetrySeconds);
        }
    }
}

/// <summary>As <see cref="LocalizationText"/> for a rich-text label, whose upper-case style does the upper-casing.</summary>
public partial class LocalizationTextPro : Behaviour
{
    public string key = "";
    public Text? text;
    public int checkTimes = 10;

    protected override void Start()
    {
        text = GetComponent<Text>();
        if (text is not null) text.supportRichText = true;
        GetText();
    }

    public void GetText()
    {
        checkTimes++;
        var value = LocalizationManager.instance?.GetLocalizedValue(key);
        if (value is not null && text is not null)
        {
            // the label's upper-case style
            text.text = value.ToUpper(System.Globalization.CultureInfo.CurrentCulture);
            CancelInvoke(nameof(GetText));
        }
        else if (checkTimes <= 9)
        {
            Invoke(nameof(GetText), LocalizationText.RetrySeconds);
        }
    }
}

/// <summary>Puts the localised text of <see cref="key"/> into the text mesh of its object; one repeating retry every 2 s until found.</summary>
public partial class LocalizationTextMesh : Behaviour
{
    public string key = "";
    public TextMesh? text;

    protected override void Start()
    {
        text = GetComponent<TextMesh>();
        GetText();
    }

    public void GetText()
    {
        var value = LocalizationManager.instance?.GetLocalizedValue(key);
        if (value is not null && text is not null)
        {
            text.text = value;
            CancelInvoke(nameof(GetText));
        }
        else if (!IsInvoking(nameof(GetText)))
        {
            InvokeRepeating(nameof(GetText), LocalizationText.RetrySeconds, LocalizationText.RetrySeconds);
        }
    }
}

/// <summary>
/// The language panel: the language the game speaks carries its mark (<see cref="currentMarks"/>, one per entry of
/// <see cref="languageIds"/>); pick a language, confirm, and the home castle reloads in it.
/// </summary>
public partial class PanelLanguage : Behaviour
{
    public Button? confirmChange;
    public int newIDLanguage;
    /// <summary>The language ids of the panel's choices, and the mark each shows while its language is the current one.</summary>
    public int[] languageIds = Array.Empty<int>();
    public List<GameObject?> currentMarks = new();

    protected override void OnEnable()
    {
        newIDLanguage = SaveManager.GetInt("LanguageSet", 0);
        if (confirmChange is not null) confirmChange.interactable = false;
        int current = newIDLanguage != 0 ? newIDLanguage : LocalizationManager.LanguageOf(LocalizationManager.SystemLanguage());
        for (int i = 0; i < currentMarks.Count; i++)
            if (currentMarks[i] is { } mark) mark.SetActive(i < languageIds.Length && languageIds[i] == current);
    }

    public void SetLanguage(int IDLanguage)
    {
        if (confirmChange is not null) confirmChange.interactable = IDLanguage != SaveManager.GetInt("LanguageSet", 0);
        newIDLanguage = IDLanguage;
    }

    public void ConfirmChangeLanguage()
    {
        LocalizationManager.instance?.SetLanguage(newIDLanguage);
        FindObjectOfType<Menu_Manager>()?.SelectGame(false);
    }
}
