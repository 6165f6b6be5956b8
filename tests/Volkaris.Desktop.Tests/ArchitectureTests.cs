/*
 * Guards the layering in two ways: reflection over the built assemblies shows what they reference,
 * while project files and engine sources are read as text from the repository. GameNounsIn is the
 * word scanner behind the source check, and a theory of its own pins what it must find and what it
 * must pass over.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Volkaris.Engine.Raylib;
using Volkaris.Engine.Scene;
using Volkaris.Game;

namespace Volkaris.Desktop.Tests;

/// <summary>The engine knows nothing of the game it runs: no reference to it and none of its words.</summary>
public sealed partial class ArchitectureTests
{
    /// <summary>
    /// One type from each assembly is enough to get hold of it.
    /// </summary>
    private static readonly Assembly[] EngineAssemblies = [typeof(Scene).Assembly, typeof(RaylibHost).Assembly];

    private static readonly string[] EngineSourceFolders = ["src/Volkaris.Engine", "src/Volkaris.Engine.Raylib"];

    /// <summary>The game's nouns, singular and plural.</summary>
    private static readonly HashSet<string> GameNouns = new(StringComparer.OrdinalIgnoreCase)
    {
        "squad", "squads", "gate", "gates", "enemy", "enemies", "coin", "coins",
        "weapon", "weapons", "trophy", "trophies", "level", "levels",
    };

    /// <summary>Libraries' own names, not ours.</summary>
    private static readonly string[] LibraryNames = ["CompressionLevel", "TraceLogLevel"];

    /// <summary>The renderer's meshes come at levels of detail; in these files "level" means only that.</summary>
    private static readonly string[] DetailLevelFiles =
        ["MeshDetail.cs", "LightingDetail.cs", "PartInstance.cs", "PrimitiveMeshes.cs", "SceneDrawList.cs"];

    [Fact]
    public void EngineAssembliesReferenceNeitherTheGameNorAnythingAboveIt()
    {
        // Simple assembly names, compared exactly, so case matters: "Volkaris.Desktop" and
        // "volkaris" are separate entries.
        string[] above = ["Volkaris.Game", "Volkaris.Desktop", "volkaris", "volkaris-lab", "volkaris-tools", "volkaris-cloud"];
        foreach (var assembly in EngineAssemblies)
        {
            var references = assembly.GetReferencedAssemblies().Select(name => name.Name).ToArray();
            Assert.Empty(references.Intersect(above));
        }
    }

    [Fact]
    public void OnlyTheBackendReferencesTheDrawingLibrary()
    {
        Assembly[] headless = [typeof(Scene).Assembly, typeof(GameHost).Assembly];
        foreach (var assembly in headless)
            Assert.DoesNotContain("Raylib-cs", assembly.GetReferencedAssemblies().Select(name => name.Name));
    }

    [Theory]
    [InlineData("src/Volkaris.Lab/Volkaris.Lab.csproj")]
    [InlineData("tools/Volkaris.Tools/Volkaris.Tools.csproj")]
    [InlineData("tools/Volkaris.CloudLoad/Volkaris.CloudLoad.csproj")]
    public void ToolsAndTheLabBuildOnLibrariesOnly(string project)
    {
        var path = RepositoryTools.PathOf(project);
        // Follows each direct reference to its project file and keeps those that build an Exe. An
        // Include is relative to the referring project and may use backslashes: from
        // tools/Volkaris.Tools, "..\..\src\X\X.csproj" leads to src/X/X.csproj under the root.
        var executables = XDocument.Load(path).Descendants("ProjectReference")
            .Select(reference => Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, reference.Attribute("Include")!.Value.Replace('\\', '/'))))
            .Where(referenced => XDocument.Load(referenced).Descendants("OutputType").Any(type => type.Value == "Exe"))
            .Select(referenced => Path.GetRelativePath(RepositoryTools.Root, referenced));
        Assert.Empty(executables);
    }

    [Fact]
    public void EngineSourcesHoldNoGameNoun()
    {
        // Gathers every find before failing, so one run lists all the places to change.
        var finds = new List<string>();
        foreach (var folder in EngineSourceFolders)
        {
            foreach (var file in Directory.EnumerateFiles(RepositoryTools.PathOf(folder), "*.cs", SearchOption.AllDirectories))
            {
                // Build products under obj are not the engine's own sources.
                if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
                var detailLevels = DetailLevelFiles.Contains(Path.GetFileName(file));
                var lines = File.ReadAllLines(file);
                for (var i = 0; i < lines.Length; i++)
                {
                    foreach (var noun in GameNounsIn(lines[i]))
                    {
                        // Lets through "level" and "levels" in any case; the other nouns still
                        // count in these files.
                        if (detailLevels && noun.StartsWith("level", StringComparison.OrdinalIgnoreCase)) continue;
                        finds.Add($"{Path.GetRelativePath(RepositoryTools.Root, file)}:{i + 1}: {noun}");
                    }
                }
            }
        }
        Assert.True(finds.Count == 0, "Game nouns in the engine:\n" + string.Join('\n', finds));
    }

    /// <summary>
    /// Expected words are joined in the order and case of the line; an empty string means none.
    /// "Surrogate", "Delegate" and "aggregate" all end in "gate" but are single words, so they do
    /// not count.
    /// </summary>
    [Theory]
    [InlineData("public const string LastLevelReplayFile = \"last-level.vkreplay\";", "Level,level")]
    [InlineData("// the squad's coins", "squad,coins")]
    [InlineData("if (char.IsLowSurrogate(c)) return new Delegate(); // an aggregate", "")]
    [InlineData("RL.SetTraceLogLevel(TraceLogLevel.Warning); new ZLibStream(s, CompressionLevel.Optimal)", "")]
    [InlineData("EnemyUnit enemy; WeaponCatalog trophies", "Enemy,enemy,Weapon,trophies")]
    public void TheScanFindsTheNounsInsideNamesAndNothingInsideOtherWords(string line, string expected)
    {
        Assert.Equal(expected, string.Join(',', GameNounsIn(line)));
    }

    /// <summary>The words of a line, identifiers split at their capitals, that are game nouns.</summary>
    private static IEnumerable<string> GameNounsIn(string line)
    {
        // Must come before the split, which would turn CompressionLevel into "Compression" and
        // "Level". The space keeps the text on either side from joining into a new word.
        foreach (var name in LibraryNames) line = line.Replace(name, " ", StringComparison.Ordinal);
        return Words().Matches(line).Select(word => word.Value).Where(GameNouns.Contains);
    }

    /// <summary>
    /// Matches a lower-case run with at most one capital before it, or a run of capitals that stops
    /// short of the next word's capital. "LastLevelReplayFile" gives Last, Level, Replay, File;
    /// "RLEnemy" gives RL, Enemy. Digits and underscores separate words.
    /// </summary>
    [GeneratedRegex(@"[A-Z]?[a-z]+|[A-Z]+(?![a-z])")]
    private static partial Regex Words();
}
