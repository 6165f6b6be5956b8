namespace Volkaris.Engine.Text;

/// <summary>Finds installed font families by name.</summary>
public interface IFontLocator
{
    /// <summary>The family installed under exactly this name, or null; a look-alike substitute does not count.</summary>
    FontFamilySource? Find(string family);

    /// <summary>The system's default faces, Latin first and then Chinese; empty when there are none.</summary>
    IReadOnlyList<FontFamilySource> FindDefaults();
}
