namespace Volkaris.CloudServer.Tests;

public sealed class LoginThrottleTests
{
    sealed class ManualClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    readonly ManualClock clock = new();
    readonly LoginThrottle throttle;

    public LoginThrottleTests() => throttle = new LoginThrottle(clock);

    void Fail(string name, int times)
    {
        for (var i = 0; i < times; i++)
            throttle.RecordFailure(name);
    }

    [Fact]
    public void LockoutStartsAfterTheAllowedFailuresAndDoublesUpToTheLongest()
    {
        Fail("ann", LoginThrottle.FailuresBeforeLockout - 1);
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("ann"));

        var expected = LoginThrottle.FirstLockout;
        for (var failure = 0; failure < 8; failure++)
        {
            Fail("ann", 1);
            Assert.Equal(expected, throttle.RetryAfter("ann"));
            expected = TimeSpan.FromTicks(Math.Min(expected.Ticks * 2, LoginThrottle.LongestLockout.Ticks));
        }
        Assert.Equal(LoginThrottle.LongestLockout, throttle.RetryAfter("ann"));
    }

    [Fact]
    public void LockoutEndsWithTimeAndTouchesNoOtherName()
    {
        Fail("ann", LoginThrottle.FailuresBeforeLockout);

        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("Ann"));
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("bob"));
        clock.Now += LoginThrottle.FirstLockout - TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.FromSeconds(1), throttle.RetryAfter("ann"));
        clock.Now += TimeSpan.FromSeconds(1);
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("ann"));
    }

    [Fact]
    public void SuccessOrALongQuietSpellStartsTheCountAfresh()
    {
        Fail("ann", LoginThrottle.FailuresBeforeLockout - 1);
        throttle.RecordSuccess("ann");
        Fail("ann", LoginThrottle.FailuresBeforeLockout - 1);
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("ann"));

        clock.Now += LoginThrottle.LongestLockout;
        Fail("ann", 1);
        Assert.Equal(TimeSpan.Zero, throttle.RetryAfter("ann"));
    }
}
