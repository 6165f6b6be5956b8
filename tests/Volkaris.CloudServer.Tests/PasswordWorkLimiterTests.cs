/*
 * Overloads a service that has one place for hashing passwords and one for waiting, and checks
 * that the surplus is refused with a retry time while a save still succeeds. The account is made
 * on a first service with quick hashes; a second one on the same data directory, with slow hashes,
 * takes the load and accepts the first one's token.
 */
using System.Globalization;
using System.Net;

namespace Volkaris.CloudServer.Tests;

public sealed class PasswordWorkLimiterTests : IDisposable
{
    readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-hashing-tests-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public async Task LoginsBeyondTheHashingPlacesAndQueueAreTurnedAwayWhileSavesGoOn()
    {
        var options = TestStores.Options(TestStores.Sqlite, dataDirectory);
        (options.HashingConcurrency, options.HashingQueue) = (1, 1);
        await using var server = await RunningCloudServer.StartAsync(options);
        var token = await server.NewAccountAsync(RunningCloudServer.UniqueName());
        // Hashes slow enough that six registrations sent together overlap.
        options.PasswordIterations = 1_000_000;
        await using var slow = await RunningCloudServer.StartAsync(options);

        // ToArray sends all six before the save goes out.
        var registrations = Enumerable.Range(0, 6).Select(_ => slow.RegisterAsync(RunningCloudServer.UniqueName())).ToArray();
        var save = await slow.SaveAsync(token, """{"coins":1,"weaponLevel":0,"squadBaseCount":3,"coinMultiplierLevel":0,"completedLevels":0,"difficulty":0}""");
        var answers = await Task.WhenAll(registrations);

        Assert.Equal(HttpStatusCode.OK, save.Status);
        var busy = answers.Where(answer => answer.Status == HttpStatusCode.ServiceUnavailable).ToArray();
        // If all six overlap, one hashes, one waits and four are refused, but timing decides, so
        // only some refusal is required.
        Assert.NotEmpty(busy);
        Assert.All(busy, answer =>
        {
            Assert.Equal(ApiMessages.ServerBusy, answer.Message);
            Assert.Equal(PasswordWorkLimiter.RetryAfterSeconds.ToString(CultureInfo.InvariantCulture), answer.Headers.RetryAfter?.ToString());
        });
        Assert.All(answers.Except(busy), answer => Assert.Equal(HttpStatusCode.OK, answer.Status));
    }

    public void Dispose()
    {
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }
}
