using System.Buffers.Text;
using System.Security.Cryptography;

namespace Volkaris.CloudServer;

/// <summary>
/// Bearer tokens: 256 random bits, handed out as base64url text. Only their SHA-256 hash is
/// stored, so a copy of the database lets nobody sign in.
/// </summary>
public static class BearerTokens
{
    const int TokenBytes = 32;
    const string Scheme = "Bearer ";
    static readonly int TokenTextLength = Base64Url.GetEncodedLength(TokenBytes);

    public static (string Token, byte[] Hash) Create()
    {
        var secret = RandomNumberGenerator.GetBytes(TokenBytes);
        return (Base64Url.EncodeToString(secret), SHA256.HashData(secret));
    }

    /// <summary>The hash of the token in an Authorization header, or null when there is no well-formed one.</summary>
    public static byte[]? HashFromHeader(string? authorization)
    {
        if (authorization is null || !authorization.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
            return null;
        var text = authorization.AsSpan(Scheme.Length).Trim(' ');
        // Exactly the text Create hands out: the decoder alone would skip white space inside.
        if (text.Length != TokenTextLength || !Base64Url.IsValid(text, out var length) || length != TokenBytes)
            return null;
        return SHA256.HashData(Base64Url.DecodeFromChars(text));
    }
}
