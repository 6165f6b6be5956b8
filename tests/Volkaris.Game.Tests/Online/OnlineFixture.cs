using Volkaris.Engine.Hosting;
using Volkaris.Engine.Platform;

namespace Volkaris.Game.Tests.Online;

/// <summary>
/// A headless scene with the online components. Requests go through the real web client, to a loopback
/// server or to a <see cref="FakeCloud"/>; between frames the fixture waits for answers already on their way.
/// </summary>
public sealed class OnlineFixture : IProgressOwner, IMenuMessages
{
    public OnlineFixture(HttpMessageHandler? service = null)
    {
        Web = new AwaitableWeb(service);
        var log = new MemoryLogger();
        Host = new HeadlessHost(platform: new PlatformServices(new PreferenceEntries(), new MemoryProtectedStore(), log, new HeadlessApplication())
        {
            Web = Web,
        });
        var node = Host.Scene.CreateNode("Main");
        Api = node.AddComponent<ApiClient>(c => c.baseUrl = FakeCloud.BaseUrl);
        Cache = node.AddComponent<LocalSaveCache>();
        Auth = node.AddComponent<AuthManager>();
        Auth.Init(Api, Cache, this);
        Releases = node.AddComponent<AppReleaseChecker>(c => c.manifestUrl = "http://127.0.0.1:1/unused");
    }

    /// <summary>
    /// Frames within which a load or save that keeps failing for a passing reason has made all its
    /// tries with the client's default waits (0.5, 1 and 2 s at most) and reported the failure.
    /// </summary>
    public const int FramesForEveryRetry = 600;

    public HeadlessHost Host { get; }
    public AwaitableWeb Web { get; }
    public ApiClient Api { get; }
    public LocalSaveCache Cache { get; }
    public AuthManager Auth { get; }
    public AppReleaseChecker Releases { get; }
    public MemoryLogger Log => Host.Log;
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

    /// <summary>Steps frames, each after the answers in flight have arrived, until the condition holds.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 200)
    {
        for (var frame = 0; frame < maxFrames && !condition(); frame++) StepWhenAnswered();
        Assert.True(condition(), "not reached in time");
    }

    /// <summary>Steps a few frames so that any request a frame sends has been answered and handled.</summary>
    public void Settle(int frames = 5)
    {
        for (var frame = 0; frame < frames; frame++) StepWhenAnswered();
    }

    private void StepWhenAnswered()
    {
        Web.WaitForAnswers();
        Host.Step();
    }
}
