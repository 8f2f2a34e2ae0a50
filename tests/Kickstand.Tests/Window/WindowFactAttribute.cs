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

/// <summary>
/// A window test that takes minutes: run in CI (<c>.ci/run</c> sets KICKSTAND_LONG_TESTS=1) and where asked for,
/// reported as skipped, with the reason, elsewhere.
/// </summary>
public sealed class LongWindowFactAttribute : FactAttribute
{
    public LongWindowFactAttribute()
    {
        if (VirtualDisplay.XvfbPath == null) Skip = "Xvfb is not installed (apt-get install xvfb; .ci/run does this)";
        else if (Environment.GetEnvironmentVariable("KICKSTAND_LONG_TESTS") != "1") Skip = "a long test: set KICKSTAND_LONG_TESTS=1 to run it (.ci/run does)";
    }
}
