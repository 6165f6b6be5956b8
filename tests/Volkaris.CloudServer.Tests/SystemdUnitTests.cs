
/*
 * Has systemd-analyze verify a copy of the packaged service unit that points at the built program.
 */
namespace Volkaris.CloudServer.Tests;

public sealed class SystemdUnitTests
{
    [ToolFact("systemd-analyze")]
    public void TheServiceUnitPassesSystemdsOwnCheck()
    {
        // The unit names the packaged program; here the freshly built one stands in for it.
        var unit = File.ReadAllText(RepositoryTools.PathOf("packaging/volkaris-cloud.service"));
        // Guards the replacement below, which would silently change nothing if the unit named
        // another path.
        Assert.Contains("ExecStart=/usr/bin/volkaris-cloud ", unit);
        var directory = Directory.CreateTempSubdirectory("volkaris-unit-test-");
        try
        {
            var path = Path.Combine(directory.FullName, "volkaris-cloud.service");
            File.WriteAllText(path, unit.Replace("/usr/bin/volkaris-cloud", Path.Combine(AppContext.BaseDirectory, "volkaris-cloud")));

            var (exitCode, output) = RepositoryTools.Run("systemd-analyze", "verify", path);

            // Exit code 0 is not enough: anything printed fails the test and becomes its message.
            Assert.True(exitCode == 0 && output.Length == 0, output);
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }
}
