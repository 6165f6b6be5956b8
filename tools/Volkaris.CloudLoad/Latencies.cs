using System.Collections.Concurrent;

namespace Volkaris.CloudLoad;

/// <summary>Answer times and statuses gathered from many clients at once.</summary>
public sealed class Latencies
{
    readonly ConcurrentBag<double> milliseconds = [];
    readonly ConcurrentDictionary<int, int> statuses = new();

    public void Add(Answer answer)
    {
        statuses.AddOrUpdate(answer.Status, 1, (_, count) => count + 1);
        if (answer.Status == 200)
            milliseconds.Add(answer.Elapsed.TotalMilliseconds);
    }

    public int Succeeded => statuses.GetValueOrDefault(200);

    /// <summary>A percentile of the successful answers' times, in milliseconds.</summary>
    public double Percentile(double fraction)
    {
        var sorted = milliseconds.Order().ToArray();
        return sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(fraction * sorted.Length) - 1)];
    }

    public string Statuses => string.Join(" ", statuses.OrderBy(pair => pair.Key).Select(pair => $"{(pair.Key == 0 ? "failed" : pair.Key)}×{pair.Value}"));

    /// <summary>Runs <paramref name="clients"/> loops of one call each until the time is up, recording every answer.</summary>
    public static async Task<Latencies> RunAsync(int clients, TimeSpan duration, Func<int, Task<Answer>> call)
    {
        var latencies = new Latencies();
        var end = DateTime.UtcNow + duration;
        await Task.WhenAll(Enumerable.Range(0, clients).Select(client => Task.Run(async () =>
        {
            while (DateTime.UtcNow < end)
                latencies.Add(await call(client));
        })));
        return latencies;
    }
}
