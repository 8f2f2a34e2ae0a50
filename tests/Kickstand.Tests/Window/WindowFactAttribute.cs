namespace Kickstand.Tests.Window;

/// <summary>
/// A test that needs a virtual X display. Where Xvfb is not installed it is reported as skipped, with the
/// reason, rather than passing without having run.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath == null) Skip = "Xvfb is not installed (apt-get install xvfb; .ci/run does this)";
    }
}

/// <summary>A table of cases that needs a virtual X display; skipped with the reason where Xvfb is missing.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.XvfbPath == null) Skip = "Xvfb is not installed (apt-get install xvfb; .ci/run does this)";
    }
}
