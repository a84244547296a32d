/*
 * Checks two kinds of textual set-up against tables: GraphicsSettings.Resolve, which ranks an
 * option over a variable, and ViewRequest.TryParse, which reads a colon-separated bench string.
 * The variable lookup and the GPU probe are passed in as functions, so the rows do not depend on
 * the machine that runs them.
 */
using Wrecktown.Desktop.Hosting;

namespace Wrecktown.Desktop.Tests.Hosting;

public class GraphicsSettingsTests
{
    /// <summary>
    /// A variable other than "0" or "1" decides nothing: "yes" without a GPU falls through to the
    /// machine and gives false.
    /// </summary>
    [Theory]
    // option, WRECKTOWN_MSAA, GPU device -> multisampled, chosen by the machine
    [InlineData(null, null, true, true, true)]
    [InlineData(null, null, false, false, true)]
    [InlineData(null, "1", false, true, false)]
    [InlineData(null, "0", true, false, false)]
    [InlineData(null, "yes", false, false, true)]
    [InlineData(true, "0", false, true, false)]
    [InlineData(false, "1", true, false, false)]
    public void Multisampling_comes_from_the_option_then_the_variable_then_the_machine(bool? option, string? variable, bool gpu, bool multisample, bool byMachine)
    {
        var settings = GraphicsSettings.Resolve(option, null, Env(GraphicsSettings.MsaaVariable, variable), () => gpu);
        Assert.Equal(multisample, settings.Multisample);
        Assert.Equal(byMachine, settings.MultisampleByMachine);
    }

    /// <summary>
    /// With neither option nor variable, shadows are on.
    /// </summary>
    [Theory]
    [InlineData(null, null, true)]
    [InlineData(null, "0", false)]
    [InlineData(null, "1", true)]
    [InlineData(true, "0", true)]
    [InlineData(false, null, false)]
    public void Shadows_come_from_the_option_then_the_variable(bool? option, string? variable, bool shadows)
    {
        var settings = GraphicsSettings.Resolve(null, option, Env(GraphicsSettings.ShadowsVariable, variable), () => true);
        Assert.Equal(shadows, settings.Shadows);
    }

    /// <summary>
    /// A city that is not a number becomes city 1 and is dropped from the options, so "view:x:snow"
    /// leaves just "snow". For "world" the result is null and its last two values go uncompared.
    /// </summary>
    [Theory]
    [InlineData("world", false, 0, "")]
    [InlineData("view", true, 1, "")]
    [InlineData("view:3", true, 3, "")]
    [InlineData("view:menu", true, ViewRequest.Menu, "")]
    [InlineData("view:2:rain:night", true, 2, "rain,night")]
    [InlineData("view:x:snow", true, 1, "snow")]
    public void Bench_views_are_told_from_scenarios(string bench, bool isView, int city, string options)
    {
        var view = ViewRequest.TryParse(bench);
        Assert.Equal(isView, view != null);
        if (view != null)
        {
            Assert.Equal(city, view.City);
            Assert.Equal(options, string.Join(',', view.Options));
        }
    }

    /// <summary>
    /// The count applies only beside wreck or wreckall, so rain with untouched=50 gives 0. An
    /// unreadable count falls back to the default, while an explicit 0 is kept.
    /// </summary>
    [Theory]
    [InlineData("view:1:uncapped", 0)]
    [InlineData("view:1:wreckall:uncapped", ViewRequest.DefaultUntouchedFrames)]
    [InlineData("view:2:wreck:untouched=60", 60)]
    [InlineData("view:1:wreckall:untouched=0", 0)]
    [InlineData("view:1:rain:untouched=50", 0)]
    [InlineData("view:1:wreck:untouched=x", ViewRequest.DefaultUntouchedFrames)]
    public void A_wrecking_view_draws_its_city_untouched_first(string bench, int untouched)
    {
        Assert.Equal(untouched, ViewRequest.TryParse(bench)!.UntouchedFrames);
    }

    /// <summary>
    /// Answers for the one name given and null for others, so asking for the wrong variable fails
    /// the rows that rely on its value.
    /// </summary>
    private static Func<string, string?> Env(string name, string? value) => n => n == name ? value : null;
}
