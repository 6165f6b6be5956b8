namespace Volkaris.Engine.Platform;

/// <summary>Keeps a secrets file's text unreadable beyond what the file's access rights already do.</summary>
public interface ISecretsSeal
{
    /// <summary>The sealed form of <paramref name="text"/>; throws <see cref="InvalidDataException"/> when it cannot be sealed.</summary>
    string Seal(string text);

    /// <summary>The text sealed before; throws <see cref="InvalidDataException"/> when it cannot be opened.</summary>
    string Open(string sealedText);
}
