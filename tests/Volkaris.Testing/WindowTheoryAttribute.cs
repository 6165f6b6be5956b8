namespace Volkaris.Testing;

/// <summary>A table of cases that needs a display; skipped where there is none (test.sh provides one through Xvfb).</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display to open a window on.";
    }
}
