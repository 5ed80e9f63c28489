using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Chunkfall.CloudService;

/// <summary>
/// Sign-in tokens that any instance can check without a lookup: "PAYLOAD.MAC" in base64url, where the
/// payload is "localId|expiry (unix seconds)|nonce" and the MAC is HMAC-SHA256 under a secret kept in
/// the store (shared by every instance).
/// </summary>
public sealed class Tokens(byte[] secret, TimeProvider clock)
{
    public const string SecretName = "token-hmac";

    public string Issue(string localId, TimeSpan lifetime)
    {
        long expires = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        string nonce = Convert.ToHexString(RandomNumberGenerator.GetBytes(8));
        byte[] payload = Encoding.UTF8.GetBytes($"{localId}|{expires.ToString(CultureInfo.InvariantCulture)}|{nonce}");
        return Base64Url.Encode(payload) + "." + Base64Url.Encode(Mac(payload));
    }

    /// <summary>True for a token this service issued that has not expired yet.</summary>
    public bool IsValid(string? token)
    {
        if (string.IsNullOrEmpty(token) || token.Length > 512) return false;
        int dot = token.IndexOf('.');
        if (dot <= 0 || dot != token.LastIndexOf('.')) return false;
        byte[]? payload = Base64Url.TryDecode(token.AsSpan(0, dot));
        byte[]? mac = Base64Url.TryDecode(token.AsSpan(dot + 1));
        if (payload == null || mac == null || !CryptographicOperations.FixedTimeEquals(Mac(payload), mac)) return false;
        string[] parts = Encoding.UTF8.GetString(payload).Split('|');
        return parts.Length == 3
            && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long expires)
            && clock.GetUtcNow().ToUnixTimeSeconds() < expires;
    }

    private byte[] Mac(byte[] payload) => HMACSHA256.HashData(secret, payload);

    private static class Base64Url
    {
        public static string Encode(byte[] data) => Convert.ToBase64String(data).TrimEnd('=').Replace('+', '-').Replace('/', '_');

        public static byte[]? TryDecode(ReadOnlySpan<char> text)
        {
            var s = new StringBuilder(text.Length + 3);
            foreach (char ch in text)
            {
                if (ch == '-') s.Append('+');
                else if (ch == '_') s.Append('/');
                else if (char.IsAsciiLetterOrDigit(ch)) s.Append(ch);
                else return null;
            }
            while (s.Length % 4 != 0) s.Append('=');
            try { return Convert.FromBase64String(s.ToString()); }
            catch (FormatException) { return null; }
        }
    }
}
