namespace Volkaris.Engine.Text;

/// <summary>One face inside a font file (collections such as .ttc hold several, told apart by index).</summary>
public sealed record FontFaceSource(string Path, int Index);

/// <summary>An installed font family: its regular face and, when it has one, its bold face.</summary>
public sealed record FontFamilySource(string Family, FontFaceSource Regular, FontFaceSource? Bold);
