using System.Diagnostics;
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>What a window test does on this machine: open a window, skip, or fail.</summary>
public enum WindowTestPlan
{
    /// <summary>A display is there (or the system always has one).</summary>
    Display,

    /// <summary>No display, but xvfb-run makes a virtual one.</summary>
    VirtualScreen,

    /// <summary>No display at all, outside CI: a real skip with the reason.</summary>
    Skip,

    /// <summary>No display under CI: a failure, because a skip there would hide that nothing was drawn.</summary>
    Fail,
}

/// <summary>Runs the game's executable as a child process, under a virtual screen when there is no display.</summary>
internal static class GameProcess
{
    public static string Dll => Path.Combine(AppContext.BaseDirectory, "BellwayBuses.dll");

    public static bool HasDisplay => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>CI systems set CI=true; so does .ci/run.</summary>
    public static bool UnderCi => IsCiValue(Environment.GetEnvironmentVariable("CI"));

    public static WindowTestPlan Plan { get; } = PlanFor(HasDisplay, XvfbRun != null, UnderCi);

    public const string NoDisplayReason = "needs a display: neither DISPLAY nor xvfb-run is available";

    /// <summary>The line a window test fails with under CI when no display can be had.</summary>
    public const string NoDisplayUnderCi = "CI=true and no display: DISPLAY is unset and xvfb-run is not on PATH, so this window test cannot draw; under CI that is a failure, not a skip";

    public static WindowTestPlan PlanFor(bool hasDisplay, bool hasXvfbRun, bool underCi)
        => hasDisplay ? WindowTestPlan.Display
            : hasXvfbRun ? WindowTestPlan.VirtualScreen
            : underCi ? WindowTestPlan.Fail
            : WindowTestPlan.Skip;

    public static bool IsCiValue(string? value)
        => value != null && (value.Equals("true", StringComparison.OrdinalIgnoreCase) || value == "1");

    public static (int Code, string Out, string Err) Run(bool window, params string[] args) => RunWith(null, window, args);

    public static (int Code, string Out, string Err) RunWith(IReadOnlyDictionary<string, string>? environment, bool window, params string[] args)
    {
        if (window && Plan == WindowTestPlan.Fail) Assert.Fail(NoDisplayUnderCi);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (environment != null)
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        if (window && Plan == WindowTestPlan.VirtualScreen)
        {
            psi.FileName = XvfbRun;
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" }) psi.ArgumentList.Add(a);
        }
        else psi.FileName = "dotnet";
        psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(true);
            Assert.Fail($"the game did not exit: {string.Join(' ', args)}");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }
}

/// <summary>A test that opens a real window: skipped, with the reason, where no display can be had; failed instead under CI.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameProcess.Plan == WindowTestPlan.Skip) Skip = GameProcess.NoDisplayReason;
    }
}

public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (GameProcess.Plan == WindowTestPlan.Skip) Skip = GameProcess.NoDisplayReason;
    }
}

/// <summary>A test of Linux behaviour (the XDG data folder); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Linux only: the data folder comes from XDG_DATA_HOME there";
    }
}
