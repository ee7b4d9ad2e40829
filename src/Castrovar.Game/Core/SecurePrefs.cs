/*
 * Keeps ints, floats and strings as encrypted text in the preferences store, each under the MD5
 * hex of its key. Setters format the value and meet in SetText, which hashes the key and encrypts;
 * number readers go through GetString, which decrypts, and then parse. A missing or undecryptable
 * entry reads as "", which the number readers turn into 0.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Castrovar.Game;

/// <summary>Encrypted values stored under the MD5 name of their key in the preferences store.</summary>
public static class SecurePrefs
{
    // Names of the keys seen so far: the game reads a few hundred keys over and over.
    [ThreadStatic] private static Dictionary<string, string>? t_names;
    private const int MaxCachedNames = 20_000;

    public static string GenerateMD5(string text)
    {
        // Created on first use per thread, because an initializer on a ThreadStatic field runs for
        // one thread only.
        var names = t_names ??= new Dictionary<string, string>(StringComparer.Ordinal);
        if (names.TryGetValue(text, out var name)) return name;
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(text), hash);
        name = Convert.ToHexString(hash); // "X2" per byte, in byte order
        // A full cache is emptied whole; dropped names are simply hashed again.
        if (names.Count >= MaxCachedNames) names.Clear();
        names[text] = name;
        return name;
    }

    private static IPrefsStore Store => Prefs.Store;

    public static void SetInt(string key, int value, string password) =>
        SetText(key, value.ToString(CultureInfo.InvariantCulture), password);

    /// <summary>
    /// "R" writes enough digits for the same float to be parsed back.
    /// </summary>
    public static void SetFloat(string key, float value, string password) =>
        SetText(key, value.ToString("R", CultureInfo.InvariantCulture), password);

    public static void SetString(string key, string value, string password) => SetText(key, value, password);

    private static void SetText(string key, string text, string password) =>
        Store.SetString(GenerateMD5(key), new DESEncryption().Encrypt(text, password));

    /// <summary>
    /// The default covers only an absent key: a stored entry that fails to decrypt or parse gives
    /// 0, not defaultValue.
    /// </summary>
    public static int GetInt(string key, int defaultValue, string password) => HasKey(key) ? GetInt(key, password) : defaultValue;

    public static string GetString(string key, string defaultValue, string password) => HasKey(key) ? GetString(key, password) : defaultValue;

    public static float GetFloat(string key, float defaultValue, string password) => HasKey(key) ? GetFloat(key, password) : defaultValue;

    public static int GetInt(string key, string password)
    {
        var text = GetString(key, password);
        // An absent key also lands in the log line below, since "" does not parse.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        Log.Info("GetInt: " + key + "|" + text);
        return 0;
    }

    public static string GetString(string key, string password)
    {
        if (!Store.TryGetString(GenerateMD5(key), out var stored)) return "";
        return new DESEncryption().TryDecrypt(stored, password, out var plain) ? plain : "";
    }

    public static float GetFloat(string key, string password)
    {
        var text = GetString(key, password);
        return NumberText.TryParseFloat(text, out float f) ? f : 0f;
    }

    public static bool HasKey(string key) => Store.HasKey(GenerateMD5(key));
}
