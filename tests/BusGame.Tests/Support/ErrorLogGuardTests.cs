/*
 * Tests the error-log guard by calling its Before and After by hand around two private methods,
 * one marked as expecting an error and one not.
 */
using System.Reflection;
using BusGame.Engine;
using Xunit;
using Xunit.Sdk;

namespace BusGame.Tests;

public sealed class ErrorLogGuardTests
{
    private static void LogsAnError() => Log.Error("something broke");

    [ExpectsErrorLog("it is the case under test")]
    private static void ExpectsAnError() => Log.Error("something broke, as it should");

    [Theory]
    [InlineData(nameof(LogsAnError), true)]
    [InlineData(nameof(ExpectsAnError), false)]
    public void ATestThatLogsAnUnexpectedErrorFails(string name, bool fails)
    {
        Log.ToStandardError = false;
        var method = typeof(ErrorLogGuardTests).GetMethod(name, BindingFlags.NonPublic | BindingFlags.Static)!;
        var guard = new ErrorLogGuardAttribute();
        guard.Before(method);
        method.Invoke(null, null);
        Log.Warning("a warning is no failure");
        // After also empties the error list that all guards share, so the assembly-wide guard
        // around this test finds nothing to report.
        var e = Record.Exception(() => guard.After(method));
        Assert.Equal(fails, e is XunitException);
        if (fails) Assert.Contains("[error] something broke", e!.Message);
    }
}
