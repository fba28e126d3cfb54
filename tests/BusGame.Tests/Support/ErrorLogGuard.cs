using System.Reflection;
using BusGame.Engine;
using Xunit.Sdk;

[assembly: BusGame.Tests.ErrorLogGuard]

namespace BusGame.Tests;

/// <summary>
/// Fails any test during which the game logged an "[error]" line, unless the test says it expects one with
/// <see cref="ExpectsErrorLogAttribute"/>: an error nobody looked at is a fault the test would otherwise hide.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ErrorLogGuardAttribute : BeforeAfterTestAttribute
{
    private static readonly object Gate = new();
    private static readonly List<string> Errors = [];
    private static bool listening;

    public override void Before(MethodInfo methodUnderTest)
    {
        lock (Gate)
        {
            if (!listening)
            {
                Log.Written += Record;
                listening = true;
            }
            Errors.Clear();
        }
    }

    public override void After(MethodInfo methodUnderTest)
    {
        string[] seen;
        lock (Gate)
        {
            seen = Errors.ToArray();
            Errors.Clear();
        }
        if (seen.Length == 0 || Expects(methodUnderTest)) return;
        throw new XunitException($"the game logged {seen.Length} unexpected error line(s); the first: [error] {seen[0]}");
    }

    private static bool Expects(MethodInfo method)
        => method.GetCustomAttribute<ExpectsErrorLogAttribute>() != null
            || method.DeclaringType?.GetCustomAttribute<ExpectsErrorLogAttribute>() != null;

    private static void Record(LogLevel level, string message)
    {
        if (level != LogLevel.Error) return;
        lock (Gate) Errors.Add(message);
    }
}

/// <summary>The test (or every test of the class) expects the game to log an error line, and checks it itself.</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
public sealed class ExpectsErrorLogAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}
