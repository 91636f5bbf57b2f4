using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Threematch.Engine;

namespace Threematch;

/// <summary>
/// The only persistent key-value store the game uses: key names stored hashed, values encrypted together
/// with a check hash of their text, so a value changed by hand reads as absent and the caller's default is used.
/// The pass phrases, salt and iteration count are settings ("Settings/Security", or the file named by
/// THREEMATCH_SECURITY), never literals in the code, and are never logged.
/// </summary>
public class SecurityPlayerPrefs
{
    public const string SettingsResource = "Settings/Security";
    public const string SettingsEnvironment = "THREEMATCH_SECURITY";

    private static readonly string _saltForKey;
    private static readonly byte[] _keys;
    private static readonly byte[] _iv;
    private static readonly int keySize = 256;
    private static readonly int blockSize = 128;
    private const int _hashLen = 32;

    /// <summary>The platform store underneath: the runtime's default store unless a test sets another.</summary>
    public static KeyValueStore? Store { get; set; }
    private static KeyValueStore Backing => Store ?? KeyValueStore.Default;

    public SecurityPlayerPrefs() { }

    internal sealed class Settings
    {
        public string keyPassphrase = "";
        public string valuePassphrase = "";
        public string salt = "";
        public int iterations = 0;
    }

    static SecurityPlayerPrefs()
    {
        var s = SettingsFile.Read(out var salt, out var problem) ?? throw new InvalidOperationException(problem);
        var forKey = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(s.keyPassphrase), salt, s.iterations, HashAlgorithmName.SHA1, 16);
        _saltForKey = Convert.ToBase64String(forKey);
        var cipher = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(s.valuePassphrase), salt, s.iterations, HashAlgorithmName.SHA1, keySize / 8 + blockSize / 8);
        _keys = cipher[..(keySize / 8)];
        _iv = cipher[(keySize / 8)..];
    }

    /// <summary>
    /// The store's settings file, readable without setting the store up (which needs the file to be sound), so
    /// start-up can name what is wrong with it before anything else runs.
    /// </summary>
    public static class SettingsFile
    {
        /// <summary>The store settings file: the one THREEMATCH_SECURITY names, else content/Settings/Security.json.</summary>
        public static string Path()
        {
            var path = Environment.GetEnvironmentVariable(SettingsEnvironment);
            return !string.IsNullOrEmpty(path) ? path : Resources.Locate(SettingsResource) ?? System.IO.Path.Combine(Resources.ContentRoot, SettingsResource + ".json");
        }

        /// <summary>Null when the store settings are sound; otherwise one line that names the file and what is wrong.</summary>
        public static string? Problem()
        {
            Read(out _, out var problem);
            return problem;
        }

        internal static Settings? Read(out byte[] salt, out string? problem)
        {
            salt = Array.Empty<byte>();
            var path = Path();
            string Bad(string why) => $"store settings {path}: {why}";
            string text;
            try { text = Resources.NormalizeText(SafeFile.ReadAllText(path, 64 * 1024)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = Bad(e.Message); return null; }
            Settings? s;
            try { s = JsonSerializer.Deserialize<Settings>(text, Json.Options); }
            catch (JsonException e) { problem = Bad("does not parse (" + e.Message.Split('\n')[0] + ")"); return null; }
            if (s == null) { problem = Bad("holds no settings"); return null; }
            if (string.IsNullOrEmpty(s.keyPassphrase) || string.IsNullOrEmpty(s.valuePassphrase) || s.iterations < 1)
            {
                problem = Bad("needs keyPassphrase, valuePassphrase and iterations of 1 or more");
                return null;
            }
            try { salt = Convert.FromBase64String(s.salt ?? ""); }
            catch (FormatException) { salt = Array.Empty<byte>(); }
            if (salt.Length != 8) { problem = Bad("the salt must be 8 bytes in Base64"); return null; }
            problem = null;
            return s;
        }
    }

    // ---- typed access ------------------------------------------------------------------------
    public static void SetInt(string key, int value) => SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetLong(string key, long value) => SetSecurityValue(key, value.ToString(CultureInfo.InvariantCulture));
    public static void SetFloat(string key, float value) => SetSecurityValue(key, value.ToString(CultureInfo.CurrentCulture));
    public static void SetBool(string key, bool value) => SetSecurityValue(key, value ? "True" : "False");
    public static void SetString(string key, string value) => SetSecurityValue(key, value);

    public static int GetInt(string key, int defaultValue)
    {
        var v = GetSecurityValue(key);
        return v.Length > 0 && int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var r) ? r : defaultValue;
    }

    public static long GetLong(string key, long defaultValue)
    {
        var v = GetSecurityValue(key);
        return v.Length > 0 && long.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var r) ? r : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue)
    {
        var v = GetSecurityValue(key);
        return v.Length > 0 && float.TryParse(v, NumberStyles.Float, CultureInfo.CurrentCulture, out var r) ? r : defaultValue;
    }

    public static bool GetBool(string key, bool defaultValue)
    {
        var v = GetSecurityValue(key);
        if (v.Equals("True", StringComparison.OrdinalIgnoreCase)) return true;
        if (v.Equals("False", StringComparison.OrdinalIgnoreCase)) return false;
        return defaultValue;
    }

    public static string GetString(string key, string defaultValue)
    {
        var v = GetSecurityValue(key);
        return v.Length > 0 ? v : defaultValue;
    }

    public static bool HasKey(string key) => GetSecurityValue(key).Length > 0;
    public static void DeleteKey(string key) => Backing.DeleteKey(StoredKey(key));
    public static void DeleteAll() => Backing.DeleteAll();
    public static void Save() => Backing.Save();

    // ---- inner operations ----------------------------------------------------------------------
    /// <summary>Lower-case hexadecimal MD5 of the UTF-8 bytes.</summary>
    public static string MakeHash(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    public static string StoredKey(string key) => MakeHash(key + _saltForKey);

    private static void SetSecurityValue(string key, string value) =>
        Backing.SetString(StoredKey(key), Encrypt(value + MakeHash(value)));

    private static string GetSecurityValue(string key)
    {
        var stored = Backing.GetString(StoredKey(key));
        if (string.IsNullOrEmpty(stored)) return "";
        var text = Decrypt(stored);
        if (text == null || text.Length < _hashLen) return "";
        var value = text[..^_hashLen];
        return MakeHash(value) == text[^_hashLen..] ? value : "";
    }

    /// <summary>
    /// Whether a stored value is intact: it decrypts and its check hash matches. A damaged store file keeps the
    /// entries that pass and takes the others from its last good copy.
    /// </summary>
    public static bool IsIntactEntry(string storedKey, string storedValue)
    {
        var text = Decrypt(storedValue);
        return text != null && text.Length >= _hashLen && MakeHash(text[..^_hashLen]) == text[^_hashLen..];
    }

    private static Aes NewAes()
    {
        var aes = Aes.Create();
        aes.KeySize = keySize;
        aes.BlockSize = blockSize;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = _keys;
        aes.IV = _iv;
        return aes;
    }

    public static byte[] Encrypt(byte[] plain)
    {
        using var aes = NewAes();
        return aes.EncryptCbc(plain, _iv, PaddingMode.PKCS7);
    }

    public static byte[]? Decrypt(byte[] cipher)
    {
        try
        {
            using var aes = NewAes();
            return aes.DecryptCbc(cipher, _iv, PaddingMode.PKCS7);
        }
        catch (CryptographicException) { return null; }
    }

    public static string Encrypt(string plain) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(plain)));

    /// <summary>The text, or null when the stored form is not Base64 or does not decrypt.</summary>
    public static string? Decrypt(string cipher)
    {
        byte[] bytes;
        try { bytes = Convert.FromBase64String(cipher); }
        catch (FormatException) { return null; }
        var plain = Decrypt(bytes);
        if (plain == null) return null;
        try { return new UTF8Encoding(false, true).GetString(plain); }
        catch (ArgumentException) { return null; }
    }
}
