namespace Praline.Tests;

/// <summary>A test that needs an X display (CI runs the tests under Xvfb); skipped, saying so, where there is none.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "No X display (DISPLAY is unset): run the tests under xvfb-run to include the window checks.";
        }
    }
}
