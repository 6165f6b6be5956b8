using System.Runtime.Versioning;
using System.Security.Cryptography;
using System.Text;

namespace Volkaris.Engine.Platform;

/// <summary>Seals the secrets file with Windows' data protection for the current user: only the same user on
/// the same account can open it again.</summary>
[SupportedOSPlatform("windows")]
public sealed class WindowsUserSeal : ISecretsSeal
{
    // Ties the sealed text to this game, so another program of the same user cannot open it by accident.
    private static readonly byte[] Purpose = "Volkaris secrets"u8.ToArray();

    public string Seal(string text)
    {
        try
        {
            return Convert.ToBase64String(ProtectedData.Protect(Encoding.UTF8.GetBytes(text), Purpose, DataProtectionScope.CurrentUser));
        }
        catch (CryptographicException e)
        {
            throw new InvalidDataException("The user's data protection refused to seal the secrets.", e);
        }
    }

    public string Open(string sealedText)
    {
        try
        {
            return Encoding.UTF8.GetString(ProtectedData.Unprotect(Convert.FromBase64String(sealedText.Trim()), Purpose, DataProtectionScope.CurrentUser));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            throw new InvalidDataException("The secrets file is not sealed for this user.", e);
        }
    }
}
