namespace Volkaris.Testing;

/// <summary>A test that needs a display; skipped where there is none (test.sh provides one through Xvfb).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display to open a window on.";
    }
}
