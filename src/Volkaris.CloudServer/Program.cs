/*
 * Runs the cloud save service from settings to shutdown, returning exit code 0 after a normal stop
 * and 1 after a failure other than cancellation.
 */
using Volkaris.CloudServer;

var options = CloudServerOptions.FromCommandLine(args);
try
{
    await using var app = await CloudServerApp.CreateAsync(options);
    await app.StartAsync();
    // Must follow StartAsync: the metrics listener has no addresses before it starts. With metrics
    // off the sequence is empty and adds nothing to the announcement.
    var metrics = app.Services.GetRequiredService<MetricsListener>().Addresses.Select(address => $", metrics: {address}{MetricsListener.Path}");
    ServiceHosting.Announce(app, options, $"Volkaris cloud save service: {string.Join(", ", CloudServerApp.ListeningAddresses(app))}{options.PathPrefix}, store: {CloudServerApp.DescribeStore(options)}{string.Concat(metrics)}");
    await app.WaitForShutdownAsync();
    return 0;
}
catch (Exception failure) when (failure is not OperationCanceledException)
{
    Console.Error.WriteLine($"The cloud save service could not start: {failure.Message}");
    return 1;
}
