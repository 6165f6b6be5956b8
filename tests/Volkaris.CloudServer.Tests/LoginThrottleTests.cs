/*
 * Checks how many login attempts the throttle lets through and how long it tells the rest to wait,
 * with limits small enough to count by hand. Each test builds a throttle over a newly created
 * store, sends attempts through it and reads the answer from RetryAfter, where zero means let
 * through. Time moves only when a test adds to the shared clock, so waits can be compared exactly.
 * The stores a test opens and the databases or directories behind them are collected in two lists,
 * and disposal closes them in that order.
 */
using System.Net;
using Volkaris.CloudServer.Storage;

namespace Volkaris.CloudServer.Tests;

/// <summary>The login throttle over a real, empty store of each kind, with a clock the test moves.</summary>
public sealed class LoginThrottleTests : IAsyncLifetime
{
    /// <summary>
    /// Both come from ranges reserved for documentation. They are only passed to the throttle as
    /// values; no connection is made to them.
    /// </summary>
    static readonly IPAddress Here = IPAddress.Parse("192.0.2.1");
    static readonly IPAddress There = IPAddress.Parse("198.51.100.7");

    readonly string dataDirectory = Path.Combine(Path.GetTempPath(), "volkaris-throttle-tests-" + Guid.NewGuid().ToString("N"));
    readonly ManualClock clock = new();
    /// <summary>
    /// Kept apart from the fresh stores below because the opened stores must be closed first.
    /// </summary>
    readonly List<ICloudStore> stores = [];
    readonly List<FreshStore> freshStores = [];

    public static TheoryData<string> Stores => TestStores.Rows;

    async Task<LoginThrottle> ThrottleAsync(string store, int perNameAndAddress, int perAddress, int overall) =>
        new(await OpenAsync(await OptionsAsync(store), store), clock, new LoginLimits(perNameAndAddress, perAddress, overall));

    /// <summary>
    /// The new subdirectory for each call keeps counts from one store out of another, and the list
    /// keeps the fresh store alive until disposal.
    /// </summary>
    async Task<CloudServerOptions> OptionsAsync(string store)
    {
        var fresh = await FreshStore.CreateAsync(store, Path.Combine(dataDirectory, Guid.NewGuid().ToString("N")));
        freshStores.Add(fresh);
        return fresh.Options;
    }

    /// <summary>
    /// The store goes on the list before its schema is made, so it is still disposed if that step
    /// throws.
    /// </summary>
    async Task<ICloudStore> OpenAsync(CloudServerOptions options, string store)
    {
        ICloudStore opened = store == TestStores.Postgres
            ? new PostgresCloudStore(options.PostgresConnectionString!)
            : new SqliteCloudStore(options.DataDirectory);
        stores.Add(opened);
        await opened.EnsureSchemaAsync(0, CancellationToken.None);
        return opened;
    }

    static Task<LoginAttempt> Attempt(LoginThrottle throttle, string name, IPAddress from) =>
        throttle.BeginAsync(name, from, CancellationToken.None);

    /// <summary>
    /// Sends the attempts one after another and counts those answered with a zero wait. With a
    /// limit of 3 and 4 attempts it gives 3, so asking for one more than the limit proves both that
    /// the places are there and that they end.
    /// </summary>
    static async Task<int> AllowedOf(LoginThrottle throttle, string name, IPAddress from, int attempts)
    {
        var allowed = 0;
        for (var i = 0; i < attempts; i++)
            allowed += (await Attempt(throttle, name, from)).RetryAfter == TimeSpan.Zero ? 1 : 0;
        return allowed;
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ANameFromOneAddressGetsItsAttemptsPerWindowAndNoMore(string store)
    {
        // The limits for the address and the whole service are 100, far above what is sent here,
        // so a refusal can only come from the name's limit of 3.
        var throttle = await ThrottleAsync(store, perNameAndAddress: 3, perAddress: 100, overall: 100);

        Assert.Equal(3, await AllowedOf(throttle, "ann", Here, 3));
        clock.Now += TimeSpan.FromMinutes(1);
        var refused = await Attempt(throttle, "ann", Here);

        // The window runs from the first attempt, not from the refused one, so a minute later the
        // wait is a minute shorter.
        Assert.Equal(LoginLimits.NameAndAddressWindow - TimeSpan.FromMinutes(1), refused.RetryAfter);
        // The same name from elsewhere, and another name from here, are not held back.
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "ann", There)).RetryAfter);
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "bob", Here)).RetryAfter);
        // Waiting exactly as long as the answer said must be enough: the next 4 attempts find a
        // new window and 3 pass.
        clock.Now += refused.RetryAfter;
        Assert.Equal(3, await AllowedOf(throttle, "ann", Here, 4));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ASuccessStartsTheNameAfreshAndGivesTheSharedPlacesBack(string store)
    {
        // Name and address share the limit of 3, so ann's three attempts fill both. Her success
        // has to lower the address count from 3 to 2; without that, bob would get no attempt at
        // all.
        var throttle = await ThrottleAsync(store, perNameAndAddress: 3, perAddress: 3, overall: 100);

        await Attempt(throttle, "ann", Here);
        await Attempt(throttle, "ann", Here);
        await throttle.SucceededAsync(await Attempt(throttle, "ann", Here), CancellationToken.None);

        // Two failures from this address remain, so one more attempt over all names fits.
        Assert.Equal(1, await AllowedOf(throttle, "bob", Here, 2));
        clock.Now += LoginLimits.AddressWindow;
        Assert.Equal(3, await AllowedOf(throttle, "ann", Here, 4));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task ParallelAttemptsNeverPassTheLimit(string store)
    {
        var throttle = await ThrottleAsync(store, perNameAndAddress: 5, perAddress: 100, overall: 100);

        // Task.Run lets the 40 attempts reach the store at the same time. Counting and checking
        // must act as one step there: if two attempts could read the same count, more than 5 would
        // pass. The clock stands still, so no window ends meanwhile.
        var attempts = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => Task.Run(() => Attempt(throttle, "ann", Here))));

        Assert.Equal(5, attempts.Count(attempt => attempt.RetryAfter == TimeSpan.Zero));
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AnAddressPastItsFreeAttemptsWaitsTwiceAsLongEachTimeUpToAMinuteAndIsNeverShutOut(string store)
    {
        // Only the address limit of 3 is within reach: the test sends 20 attempts in all, below
        // both other limits.
        var throttle = await ThrottleAsync(store, perNameAndAddress: 100, perAddress: 3, overall: 1000);
        Assert.Equal(3, await AllowedOf(throttle, "ann", Here, 3));

        var waits = new List<double>();
        for (var attempt = 0; attempt < 8; attempt++)
        {
            // Each round shows both sides of the wait: the attempt is refused, the clock moves by
            // just the time given, and the same name then passes. That passed attempt is what
            // doubles the next wait.
            var refused = await Attempt(throttle, "bob" + attempt, Here);
            waits.Add(refused.RetryAfter.TotalSeconds);
            clock.Now += refused.RetryAfter;
            Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "bob" + attempt, Here)).RetryAfter);
        }

        // Doubling would make the seventh wait 64 seconds; the cap cuts it to 60, and it stays
        // there.
        Assert.Equal([1, 2, 4, 8, 16, 32, 60, 60], waits);
        // Another address is not slowed down.
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "ann", There)).RetryAfter);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task TheServiceWideBudgetHoldsOverAllNamesAndAddresses(string store)
    {
        var throttle = await ThrottleAsync(store, perNameAndAddress: 100, perAddress: 100, overall: 3);

        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "ann", Here)).RetryAfter);
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "bob", There)).RetryAfter);
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "cid", IPAddress.Parse("203.0.113.9"))).RetryAfter);
        // Name and address are both new, so only the overall limit can refuse. The clock has not
        // moved since the first attempt, so the wait is the whole window.
        Assert.Equal(LoginLimits.OverallWindow, (await Attempt(throttle, "dee", IPAddress.Parse("203.0.113.10"))).RetryAfter);
    }

    [Theory, MemberData(nameof(Stores))]
    public async Task AGuessRefusedForItsNameTakesNoPlaceFromAnotherNameMeanwhile(string store)
    {
        var paused = new PausingStore(await OpenAsync(await OptionsAsync(store), store), "ann");
        // The first guess takes ann's only place and one of the two for the address. The second
        // guess is over ann's limit, so the address's last place must stay free for bob.
        var throttle = new LoginThrottle(paused, clock, new LoginLimits(PerNameAndAddress: 1, PerAddress: 2, Overall: 100));
        Assert.Equal(TimeSpan.Zero, (await Attempt(throttle, "ann", Here)).RetryAfter);

        // The second guess at ann stops right after its count; bob's attempt comes in just then.
        paused.Pause();
        // Not awaited yet, because it cannot finish before Resume is called.
        var refused = Attempt(throttle, "ann", Here);
        await paused.Reached;
        var bob = await Attempt(throttle, "bob", Here);
        paused.Resume();

        Assert.True((await refused).RetryAfter > TimeSpan.Zero);
        Assert.Equal(TimeSpan.Zero, bob.RetryAfter);
        // With ann's first guess and bob's attempt the address has used its 2 places, so a third
        // name must wait.
        Assert.True((await Attempt(throttle, "cid", Here)).RetryAfter > TimeSpan.Zero);
    }

    /// <summary>A store whose counting, for attempts at one name, can be held up right after the count.</summary>
    sealed class PausingStore(ICloudStore store, string name) : ILoginAttemptStore
    {
        /// <summary>
        /// Continuations run elsewhere, so the waiting test does not go on inside the store call
        /// that signals it.
        /// </summary>
        readonly TaskCompletionSource reached = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Null until Pause, so earlier attempts pass straight through. After Resume it stays set
        /// but completed, and holds nobody up.
        /// </summary>
        TaskCompletionSource? gate;

        public Task Reached => reached.Task;

        public void Pause() => gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// Needs a Pause before it, and works once for each Pause, since SetResult throws on a task
        /// already completed.
        /// </summary>
        public void Resume() => gate!.SetResult();

        public async Task<LoginReservation> ReserveAttemptAsync(IReadOnlyList<LoginBucket> buckets, long now, CancellationToken cancellation)
        {
            var counted = await store.ReserveAttemptAsync(buckets, now, cancellation);
            if (gate is { } held && buckets.Any(bucket => bucket.Key.EndsWith(" " + name, StringComparison.Ordinal)))
            {
                // TrySetResult, as a second held attempt would signal a task that is already
                // complete.
                reached.TrySetResult();
                await held.Task;
            }
            return counted;
        }

        public Task ReleaseAttemptsAsync(IReadOnlyDictionary<string, long> counted, string? forget, CancellationToken cancellation) =>
            store.ReleaseAttemptsAsync(counted, forget, cancellation);

        public Task PruneAttemptsAsync(long now, CancellationToken cancellation) => store.PruneAttemptsAsync(now, cancellation);
    }

    /// <summary>
    /// Each row is run for each store, whose name comes first in the arguments. An IPv4 address
    /// written in IPv6 form counts as the IPv4 one, and IPv6 addresses count together when their
    /// first four groups agree: 2001:db8:1:2 is shared, 2001:db8:1:3 is another.
    /// </summary>
    public static IEnumerable<object?[]> AddressPairs => TestStores.Cross(
    [
        // first client, second client, whether they count as one address
        ["192.0.2.1", "192.0.2.2", false],
        ["192.0.2.1", "::ffff:192.0.2.1", true],
        ["2001:db8:1:2::1", "2001:db8:1:2:abcd::9", true],
        ["2001:db8:1:2::1", "2001:db8:1:3::1", false],
    ]);

    [Theory, MemberData(nameof(AddressPairs))]
    public async Task AddressesCountPerMachine(string store, string first, string second, bool shared)
    {
        var throttle = await ThrottleAsync(store, perNameAndAddress: 100, perAddress: 2, overall: 100);

        // Uses up both places of the first address. Bob's name is new, so he is held back only if
        // his address counts as the same one.
        await AllowedOf(throttle, "ann", IPAddress.Parse(first), 2);
        var next = await Attempt(throttle, "bob", IPAddress.Parse(second));

        Assert.Equal(shared, next.RetryAfter > TimeSpan.Zero);
    }

    [PostgresFact]
    public async Task PruningPassesOverTheRowsAnAttemptHolds()
    {
        var options = await OptionsAsync(TestStores.Postgres);
        await using var database = await TestStores.OpenDatabaseAsync(TestStores.Postgres, options.DataDirectory, options);
        // Changed after the test's own connection was opened, so only the store under test gets
        // these settings.
        options.PostgresConnectionString = PostgresSettings.WithoutLongLockWaits(options.PostgresConnectionString!);
        var store = await OpenAsync(options, TestStores.Postgres);
        var throttle = new LoginThrottle(store, clock, new LoginLimits(5, 100, 100));
        await Attempt(throttle, "ann", Here);
        await Attempt(throttle, "bob", There);
        // Now the windows of both attempts are over and their five rows could be pruned: overall,
        // two addresses and two names.
        clock.Now += LoginLimits.AddressWindow + TimeSpan.FromSeconds(1);

        // An attempt renewing a window holds its rows until it commits; a prune that waited for them
        // while holding others could close a circle with it.
        await using (var attempt = await database.BeginTransactionAsync())
        {
            await using var hold = database.CreateCommand();
            hold.CommandText = "SELECT attempts FROM login_attempts WHERE bucket IN ('overall', 'name:192.0.2.1 ann') FOR UPDATE";
            await hold.ExecuteNonQueryAsync();
            // Runs while the transaction still holds two rows. It has to return without them, as
            // the commit that frees them comes only afterwards.
            await store.PruneAttemptsAsync(clock.GetUtcNow().ToUnixTimeMilliseconds(), CancellationToken.None);
            await attempt.CommitAsync();
        }

        await using var left = database.CreateCommand();
        // The three free rows are gone and the two locked ones remain, which shows they were
        // passed over and not waited for.
        left.CommandText = "SELECT string_agg(bucket, ',' ORDER BY bucket) FROM login_attempts";
        Assert.Equal("name:192.0.2.1 ann,overall", await left.ExecuteScalarAsync());
    }

    public Task InitializeAsync() => Task.CompletedTask;

    /// <summary>
    /// Stores close before the databases and directories they work on are removed. The directory is
    /// looked for first because deleting a missing one throws.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var store in stores)
            await store.DisposeAsync();
        foreach (var fresh in freshStores)
            await fresh.DisposeAsync();
        if (Directory.Exists(dataDirectory))
            Directory.Delete(dataDirectory, recursive: true);
    }
}
