using System.Globalization;
using Volkaris.CloudLoad;

namespace Volkaris.CloudServer.Tests;

/// <summary>The short form of the load suite's crash run, on the service program as built with the tests.</summary>
public sealed class LoadSuiteTests
{
    public static TheoryData<string> Stores => TestStores.Rows;

    [Theory, MemberData(nameof(Stores))]
    public async Task AServiceKilledDuringSavesLosesNoAcknowledgedSave(string store)
    {
        await using var fresh = await TestStore.CreateAsync(store == TestStores.Postgres ? TestStores.RequirePostgres() : null);
        // Crashes are about saves: cheap password hashes keep the set-up short.
        var run = new ScenarioRun(Path.Combine(AppContext.BaseDirectory, "volkaris-cloud.dll"), fresh, 0, TimeSpan.FromSeconds(1),
            new Dictionary<string, string> { ["CloudServer__PasswordIterations"] = "1000" });

        var figures = (await new KillDuringSaves().RunAsync(run)).ToDictionary();

        Assert.True(int.Parse(figures[KillDuringSaves.Acknowledged], CultureInfo.InvariantCulture) > 0);
        Assert.Equal("0", figures[KillDuringSaves.Lost]);
        Assert.Equal("0", figures[KillDuringSaves.Unreadable]);
    }
}
