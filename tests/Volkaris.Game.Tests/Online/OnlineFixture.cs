using Volkaris.Engine.Hosting;

namespace Volkaris.Game.Tests.Online;

/// <summary>A headless scene with the online components, stepped in real time while requests travel.</summary>
public sealed class OnlineFixture : IProgressOwner, IMenuMessages
{
    public OnlineFixture()
    {
        var node = Host.Scene.CreateNode("Main");
        Api = node.AddComponent<ApiClient>();
        Cache = node.AddComponent<LocalSaveCache>();
        Auth = node.AddComponent<AuthManager>();
        Auth.Init(Api, Cache, this);
        Releases = node.AddComponent<AppReleaseChecker>(c => c.manifestUrl = "http://127.0.0.1:1/unused");
    }

    public HeadlessHost Host { get; } = new();
    public ApiClient Api { get; }
    public LocalSaveCache Cache { get; }
    public AuthManager Auth { get; }
    public AppReleaseChecker Releases { get; }
    public List<string> MenuMessages { get; } = new();
    public PlayerProgress Progress { get; set; } = new();
    public int Replacements { get; private set; }

    public void ReplaceProgress(PlayerProgress? newProgress)
    {
        Progress = newProgress ?? new PlayerProgress();
        Replacements++;
        Cache.SaveProgress(Progress);
    }

    public void ShowMenuMessage(string message) => MenuMessages.Add(message);

    /// <summary>
    /// Steps frames, letting real time pass, until the condition holds. Requests travel in real time, so
    /// the limit is 20 s of wall time (generous for a loaded machine) as well as a hard frame count.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 20000)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        for (var frame = 0; frame < maxFrames && DateTime.UtcNow < deadline && !condition(); frame++)
        {
            Thread.Sleep(1);
            Host.Step();
        }
        Assert.True(condition(), "not reached in time");
    }

    /// <summary>Steps a while so that any request that would be sent has time to arrive.</summary>
    public void Settle(int frames = 60)
    {
        for (var frame = 0; frame < frames; frame++)
        {
            Thread.Sleep(2);
            Host.Step();
        }
    }
}
