/*
 * Turns text into a self-contained base64 string under a password, and back. Encrypt stores its
 * random salt in front of the cipher bytes, so decryption can read it back and derive the same key
 * from the password alone. Both public decrypt methods end in one private overload, which returns
 * false on bad input where Encrypt throws. The cipher object and the last password's bytes are
 * kept per thread.
 */
using System.Security.Cryptography;
using System.Text;

namespace Castrovar.Game;

/// <summary>
/// The cipher of stored integers: base64 of R (8 random bytes, the IV and the key-derivation salt) followed by
/// DES-CBC/PKCS#7 of the UTF-8 text, keyed with the first 8 bytes of PBKDF2-HMAC-SHA1(password, R, 2 iterations).
/// </summary>
public sealed class DESEncryption
{
    /// <summary>
    /// Part of the stored format: another count derives another key, and existing texts stop
    /// decrypting.
    /// </summary>
    public const int Iterations = 2;
    private const int SaltSize = 8;

    /// <summary>
    /// A DES object holds its key as state, so one per thread lets callers set the key and use it
    /// without a lock.
    /// </summary>
    [ThreadStatic] private static DES? t_des;

    private static DES Cipher => t_des ??= DES.Create();

    [ThreadStatic] private static string? t_password;
    [ThreadStatic] private static byte[]? t_passwordBytes;

    private static byte[] DeriveKey(string password, ReadOnlySpan<byte> salt)
    {
        // Compares references only; an equal password in another string object just costs a new
        // encoding.
        if (!ReferenceEquals(password, t_password))
        {
            t_passwordBytes = Encoding.UTF8.GetBytes(password);
            t_password = password;
        }
        return Rfc2898DeriveBytes.Pbkdf2(t_passwordBytes!, salt, Iterations, HashAlgorithmName.SHA1, 8);
    }

    public string Encrypt(string plainText, string password)
    {
        ArgumentNullException.ThrowIfNull(plainText, nameof(plainText));
        if (string.IsNullOrEmpty(password)) throw new ArgumentNullException(nameof(password));
        Span<byte> salt = stackalloc byte[SaltSize];
        byte[] key;
        do
        {
            RandomNumberGenerator.Fill(salt);
            key = DeriveKey(password, salt);
        } while (DES.IsWeakKey(key) || DES.IsSemiWeakKey(key)); // such a key cannot be loaded; draw another salt
        var des = Cipher;
        des.Key = key;
        var cipher = des.EncryptCbc(Encoding.UTF8.GetBytes(plainText), salt, PaddingMode.PKCS7);
        // For "42", 2 bytes pad to one 8-byte block, giving 16 bytes in all and 24 base64
        // characters.
        var all = new byte[SaltSize + cipher.Length];
        salt.CopyTo(all);
        cipher.CopyTo(all, SaltSize);
        return Convert.ToBase64String(all);
    }

    public bool TryDecrypt(string cipherText, string password, out string plainText) => TryDecrypt(cipherText, password, out plainText, report: true);

    /// <summary>As <see cref="TryDecrypt(string, string, out string)"/>, without writing the failure to the console.</summary>
    public bool TryDecryptQuiet(string cipherText, string password, out string plainText) => TryDecrypt(cipherText, password, out plainText, report: false);

    private bool TryDecrypt(string cipherText, string password, out string plainText, bool report)
    {
        plainText = "";
        if (string.IsNullOrEmpty(cipherText) || string.IsNullOrEmpty(password)) return false;
        try
        {
            var all = Convert.FromBase64String(cipherText);
            // PKCS#7 pads even empty text to a full block, so 16 bytes is the minimum; 20 fails
            // because 12 % 8 is 4.
            if (all.Length < SaltSize + 8 || (all.Length - SaltSize) % 8 != 0)
                throw new CryptographicException("cipher text has the wrong length");
            var salt = all.AsSpan(0, SaltSize);
            var des = Cipher;
            des.Key = DeriveKey(password, salt);
            var plain = des.DecryptCbc(all.AsSpan(SaltSize), salt, PaddingMode.PKCS7);
            plainText = Encoding.UTF8.GetString(plain);
            return true;
        }
        catch (Exception ex) when (ex is FormatException or CryptographicException or ArgumentException)
        {
            if (report) Console.Error.WriteLine("DESEncryption: " + ex.Message);
            plainText = "";
            return false;
        }
    }
}
