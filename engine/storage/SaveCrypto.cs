using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// AES-256-GCM for save payloads. Layout: magic "RSAVAES1" (8 bytes), salt (16), nonce (12), tag (16),
/// ciphertext. The key is PBKDF2-SHA256 of the password and salt with a fixed iteration count; the magic is
/// authenticated with the data, so a changed byte, a wrong password or a truncated file fails the tag check.
/// A fresh nonce is drawn for every write; the salt (and so the derived key) is kept for a password within a run.
/// </summary>
internal static class SaveCrypto
{
    public const int SaltSize = 16;
    public const int NonceSize = 12;
    public const int TagSize = 16;
    public const int KeySize = 32;
    public const int Iterations = 100_000;

    private static readonly byte[] s_magic = "RSAVAES1"u8.ToArray();
    private static readonly object s_lock = new();
    private static readonly Dictionary<string, byte[]> s_keys = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, byte[]> s_saltByPassword = new(StringComparer.Ordinal);

    public static int HeaderSize => s_magic.Length + SaltSize + NonceSize + TagSize;

    public static bool IsEncrypted(ReadOnlySpan<byte> payload) => payload.StartsWith(s_magic);

    public static byte[] Encrypt(ReadOnlySpan<byte> plain, string password)
    {
        EnsureSupported();
        var salt = SaltFor(password);
        var key = KeyFor(password, salt);
        var output = new byte[HeaderSize + plain.Length];
        var span = output.AsSpan();
        s_magic.CopyTo(span);
        salt.CopyTo(span.Slice(s_magic.Length, SaltSize));
        var nonce = span.Slice(s_magic.Length + SaltSize, NonceSize);
        RandomNumberGenerator.Fill(nonce);
        var tag = span.Slice(s_magic.Length + SaltSize + NonceSize, TagSize);
        using var aes = new AesGcm(key, TagSize);
        aes.Encrypt(nonce, plain, span[HeaderSize..], tag, s_magic);
        return output;
    }

    /// <summary>Decrypts and verifies; throws <see cref="FormatException"/> naming the problem.</summary>
    public static byte[] Decrypt(ReadOnlySpan<byte> data, string password)
    {
        EnsureSupported();
        if (!IsEncrypted(data) || data.Length < HeaderSize)
        {
            throw new FormatException("the encrypted data is truncated");
        }

        var salt = data.Slice(s_magic.Length, SaltSize).ToArray();
        var nonce = data.Slice(s_magic.Length + SaltSize, NonceSize);
        var tag = data.Slice(s_magic.Length + SaltSize + NonceSize, TagSize);
        var cipher = data[HeaderSize..];
        var plain = new byte[cipher.Length];
        try
        {
            using var aes = new AesGcm(KeyFor(password, salt), TagSize);
            aes.Decrypt(nonce, cipher, tag, plain, s_magic);
        }
        catch (AuthenticationTagMismatchException)
        {
            throw new FormatException("the integrity check failed (wrong password or damaged data)");
        }

        lock (s_lock)
        {
            // Keep writing with the file's salt so the key need not be derived again.
            s_saltByPassword.TryAdd(PasswordId(password), salt);
        }

        return plain;
    }

    private static void EnsureSupported()
    {
        if (!AesGcm.IsSupported)
        {
            throw new PlatformNotSupportedException("AES-GCM is not available on this system");
        }
    }

    private static byte[] SaltFor(string password)
    {
        lock (s_lock)
        {
            var id = PasswordId(password);
            if (!s_saltByPassword.TryGetValue(id, out var salt))
            {
                salt = RandomNumberGenerator.GetBytes(SaltSize);
                s_saltByPassword[id] = salt;
            }

            return salt;
        }
    }

    private static byte[] KeyFor(string password, byte[] salt)
    {
        var id = PasswordId(password) + ":" + Convert.ToHexString(salt);
        lock (s_lock)
        {
            if (s_keys.TryGetValue(id, out var cached))
            {
                return cached;
            }
        }

        var key = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA256, KeySize);
        lock (s_lock)
        {
            if (s_keys.Count > 32)
            {
                s_keys.Clear();
            }

            s_keys[id] = key;
        }

        return key;
    }

    /// <summary>A digest of the password, so the caches never hold the password itself.</summary>
    private static string PasswordId(string password) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(password)));
}
