using System.Globalization;

namespace Castrovar.Game;

/// <summary>The missions' texts from the localisation table; a missing key shows nothing and is logged once.</summary>
public static class MissionText
{
    private static HashSet<string> s_missing = new(StringComparer.Ordinal);

    public static string Get(string key)
    {
        if (key.Length == 0) return "";
        var value = LocalizationManager.instance?.GetLocalizedValue(key);
        if (value is not null) return value;
        if (LocalizationManager.instance is not null && s_missing.Add(key)) Log.Info("Missions: no text for " + key);
        return "";
    }

    public static string Upper(string key) => Get(key).ToUpper(CultureInfo.CurrentCulture);
}
