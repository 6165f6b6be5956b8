namespace Volkaris.Engine.Rendering;

/// <summary>A surface model the renderer knows, found by name.</summary>
public sealed class Shader
{
    /// <summary>The physically based lit surface: base colour, metallic, smoothness, emission, alpha blending.</summary>
    public static readonly Shader Lit = new("Volkaris/Lit");

    private static readonly Shader[] BuiltIn = { Lit };

    private Shader(string name) => Name = name;

    public string Name { get; }

    /// <summary>The built-in shader of that exact name, or none.</summary>
    public static Shader? Find(string name) => Array.Find(BuiltIn, s => s.Name == name);

    public override string ToString() => Name;
}
