namespace Kettleburn.Desktop.Tests;

/// <summary>A test that opens a window: skipped where there is no screen to open it on.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable) Skip = "No display (set DISPLAY, for example under Xvfb).";
    }
}

/// <summary>A table-driven <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!RaylibBackend.DisplayAvailable) Skip = "No display (set DISPLAY, for example under Xvfb).";
    }
}
