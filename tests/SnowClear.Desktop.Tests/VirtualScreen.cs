namespace SnowClear.Desktop.Tests;

/// <summary>
/// The virtual screen the window tests draw in. A developer's machine without <c>xvfb-run</c>
/// reports them as skipped; under CI (<c>CI</c> set) a missing screen is a failure, so that they
/// never pass unseen.
/// </summary>
internal static class VirtualScreen
{
    public const string Missing = "xvfb-run is not installed, so there is no virtual screen for the window test";

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool UnderCi => Environment.GetEnvironmentVariable("CI") is { Length: > 0 } ci
        && !ci.Equals("false", StringComparison.OrdinalIgnoreCase) && ci != "0";

    /// <summary>Why a window test is skipped here, or null when it runs (a screen, or CI that must have one).</summary>
    public static string? SkipReason => XvfbRun == null && !UnderCi ? Missing + " (install the xvfb package to run it)" : null;

    /// <summary>The path of <c>xvfb-run</c>; a failure naming what to install when there is none.</summary>
    public static string Require() => XvfbRun
        ?? throw new Xunit.Sdk.XunitException(Missing + ": CI=true needs it (install the xvfb package; .ci/run does).");

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }
}

/// <summary>A window test: skipped without a virtual screen outside CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = VirtualScreen.SkipReason;
}

/// <summary>A window test with cases: skipped without a virtual screen outside CI.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = VirtualScreen.SkipReason;
}
