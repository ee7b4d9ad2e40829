/*
 * Shows a localized text chosen by type each time the object is enabled, so type must be set
 * before then; closing fades the object out or deactivates it.
 */
using System.Globalization;

namespace Castrovar.Game;

/// <summary>The start information of a battle: a text chosen by the battle mode.</summary>
public class InfoStart : Behaviour
{
    public Text? infoText;
    public int type;
    public int objective;

    protected override void OnEnable() => GetText();

    private static string Text(string key) => LocalizationManager.instance?.GetLocalizedValue(key) ?? "";

    public void GetText()
    {
        string? text;
        switch (type)
        {
            case 1:
                int level = SaveManager.GetInt("InfiniteLevel", 1);
                // Level 1 has its own text; level 7 gives the second text followed by " 7".
                text = level == 1 ? Text("InfoStartInfinite1") : Text("InfoStartInfinite2") + " " + level.ToString(CultureInfo.InvariantCulture);
                break;
            case 2:
                // The pattern also fails when no Wonder is found, which selects the first text.
                text = Text(FindObjectOfType<Wonder>() is { type: 1 } ? "InfoStartConquest2" : "InfoStartConquest1");
                break;
            case 3: text = Text("InfoStartInvasions"); break;
            case 4: text = Text("InfoStartMultiplayer"); break;
            case 5: text = Text("InfoStartEvent1"); break;
            case 6:
                // The suffix is event 2's stage: a win raises it by one, and from 7 it returns to
                // 0.
                text = Text("InfoStartEvent2-" + EventRecords.Fields(2)[1]);
                break;
            default:
                Log.Info("Incorrect intelligence level.");
                // An unknown type leaves the previous text standing.
                return;
        }
        if (infoText != null) infoText.text = text;
    }

    public void CloseInfoStart()
    {
        var fader = GetComponent<UIFader>();
        if (fader != null) fader.FadeOut(false); else gameObject.SetActive(false);
    }
}
