/*
 * Checks the two decisions in GameProcess behind window tests: which plan follows from the
 * machine's abilities, and which values count as running under CI.
 */
using Xunit;

namespace BusGame.Tests.Desktop;

/// <summary>Window tests never pass quietly without drawing: outside CI they skip with a reason, under CI they fail.</summary>
public class WindowTestPlanTests
{
    /// <summary>
    /// The ci flag matters only when there is neither a display nor xvfb-run; with xvfb-run the
    /// virtual screen is used under CI too.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, WindowTestPlan.Display)]
    [InlineData(false, true, true, WindowTestPlan.VirtualScreen)]
    [InlineData(false, false, false, WindowTestPlan.Skip)]
    [InlineData(false, false, true, WindowTestPlan.Fail)]
    public void A_missing_display_is_a_skip_outside_ci_and_a_failure_under_it(bool display, bool xvfbRun, bool ci, WindowTestPlan plan)
        => Assert.Equal(plan, GameProcess.PlanFor(display, xvfbRun, ci));

    /// <summary>
    /// Letter case is ignored, and an empty or absent value counts as not CI.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("True", true)]
    [InlineData("1", true)]
    [InlineData("false", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Ci_is_recognised_as_ci_systems_set_it(string? value, bool ci) => Assert.Equal(ci, GameProcess.IsCiValue(value));
}
