/*
 * Fills in the menu entry template with sample paths and has desktop-file-validate check the
 * result.
 */
using Volkaris.Game;

namespace Volkaris.Desktop.Tests;

public class DesktopEntryTests
{
    [ToolFact("desktop-file-validate")]
    public void TheMenuEntryIsValidWithTheDirectoryTheInstallFillsIn()
    {
        var entry = File.ReadAllText(RepositoryTools.PathOf("packaging/volkaris.desktop.in"))
            .Replace("@EXEC@", "/usr/bin/volkaris").Replace("@BINDIR@", "/usr/bin");
        var path = Path.Combine(Path.GetTempPath(), $"volkaris-{Guid.NewGuid():N}.desktop");
        try
        {
            File.WriteAllText(path, entry);

            var (exitCode, output) = RepositoryTools.Run("desktop-file-validate", path);

            // Any printed remark fails the test, even with exit code 0.
            Assert.True(exitCode == 0 && output.Length == 0, output);
            // The entry must name the icon as the program does; the newline rules out a longer
            // name.
            Assert.Contains($"Icon={AppIconPainter.IconName}\n", entry);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
