
namespace Volkaris.CloudServer.Tests;

/// <summary>
/// The service package's maintainer scripts run as dpkg runs them, with stand-ins for the system tools
/// that note each call, and the check for a running systemd pointed at a directory of the test's own.
/// </summary>
public sealed class PackageScriptTests : IDisposable
{
    private readonly DirectoryInfo sandbox = Directory.CreateTempSubdirectory("volkaris-package-test-");

    public void Dispose() => sandbox.Delete(recursive: true);

    private string[] Run(string script, params string[] args)
    {
        var bin = Directory.CreateDirectory(Path.Combine(sandbox.FullName, "bin")).FullName;
        var calls = Path.Combine(sandbox.FullName, "calls");
        foreach (var tool in new[] { "systemctl", "deb-systemd-invoke", "adduser", "deluser" })
        {
            File.WriteAllText(Path.Combine(bin, tool), $"#!/bin/sh\necho \"{tool} $*\" >>'{calls}'\n");
            RepositoryTools.Run("chmod", "755", Path.Combine(bin, tool));
        }
        // The service user exists already, as it does on an upgrade.
        File.WriteAllText(Path.Combine(bin, "getent"), "#!/bin/sh\nexit 0\n");
        RepositoryTools.Run("chmod", "755", Path.Combine(bin, "getent"));
        var systemd = Directory.CreateDirectory(Path.Combine(sandbox.FullName, "run-systemd-system")).FullName;
        var text = File.ReadAllText(RepositoryTools.PathOf($"packaging/{script}"));
        Assert.Contains("/run/systemd/system", text);
        var copy = Path.Combine(sandbox.FullName, script);
        File.WriteAllText(copy, text.Replace("/run/systemd/system", systemd));

        var (exitCode, output) = RepositoryTools.Run("env", [$"PATH={bin}:/usr/bin:/bin", "sh", copy, .. args]);

        Assert.True(exitCode == 0, output);
        return File.Exists(calls) ? File.ReadAllLines(calls) : [];
    }

    [Fact]
    public void AnUpgradeRestartsTheServiceAndAFirstInstallLeavesItToTheAdministrator()
    {
        Assert.Equal(["systemctl daemon-reload", "deb-systemd-invoke restart volkaris-cloud.service"], Run("volkaris-cloud.postinst", "configure", "1.0.0"));
        File.Delete(Path.Combine(sandbox.FullName, "calls"));
        Assert.Equal(["systemctl daemon-reload"], Run("volkaris-cloud.postinst", "configure", ""));
    }

    [Fact]
    public void AnUpgradeDoesNotStopTheServiceBeforeItsFilesAreReplaced()
    {
        Assert.Empty(Run("volkaris-cloud.prerm", "upgrade", "2.0.0"));
    }
}
