
/*
 * Runs the built program with --export-icon and judges it by its exit code, its output and the
 * files it wrote, once into an empty directory and once to a path that cannot be created.
 */
namespace Volkaris.Desktop.Tests;

public class IconExporterTests
{
    [Fact]
    public void EverySizeIsWrittenAsAnIconThemeFileThatReadsAsTheIcon()
    {
        var theme = Directory.CreateTempSubdirectory("volkaris-icon-test-");
        try
        {
            var run = DesktopProgram.Run("--export-icon", theme.FullName);

            Assert.Equal(0, run.ExitCode);
            // The sizes are written out here, so a change to IconExporter.Sizes has to be made
            // here too. The program must print these paths in this order, one to a line.
            var expected = new[] { 64, 128, 256, 512 }.Select(size => Path.Combine(theme.FullName, $"{size}x{size}", "apps", "volkaris.png")).ToArray();
            Assert.Equal(expected, run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            // Pairs path and size by position; the size check below catches a differing order.
            foreach (var (path, size) in expected.Zip(IconExporter.Sizes))
            {
                var icon = PngReader.Read(File.ReadAllBytes(path));
                Assert.Equal((size, size), (icon.Width, icon.Height));
                // Rounded corners are see-through; the coin in the middle is opaque and golden.
                Assert.Equal(0, icon.At(0, 0).A);
                Assert.Equal(0, icon.At(size - 1, size - 1).A);
                // Samples scale with the icon: at 64 pixels the middle is (32, 32) and the face is
                // read at (32, 6).
                var middle = icon.At(size / 2, size / 2);
                Assert.Equal(255, middle.A);
                Assert.True(middle.R > middle.B + 100, $"{path}: the middle is {middle}, not golden.");
                // The face around the coin is the game's blue.
                var face = icon.At(size / 2, size / 10);
                Assert.True(face.A == 255 && face.B > face.R, $"{path}: the face near the bottom is {face}, not blue.");
            }
        }
        finally
        {
            theme.Delete(recursive: true);
        }
    }

    [Fact]
    public void ADirectoryThatCannotBeMadeGivesAMessageAndAFailingExitCode()
    {
        // Creates a real file, and no directory can be made beneath a file.
        var file = Path.GetTempFileName();
        try
        {
            var run = DesktopProgram.Run("--export-icon", Path.Combine(file, "icons"));

            Assert.Equal(1, run.ExitCode);
            Assert.Contains("The icon could not be written", run.Errors);
        }
        finally
        {
            File.Delete(file);
        }
    }
}
