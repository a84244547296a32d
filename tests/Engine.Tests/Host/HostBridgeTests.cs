/*
 * Checks that HostBridge finds a method on its CurrentActivity by name and by the values passed,
 * calls it, and turns what goes wrong into a HostCallException. The nested Activity is the target:
 * Show and Quit write to its Calls list, which the tests compare to see which overload ran and
 * with what. Its other methods return values or throw, for the checks on results and errors.
 */
using Wrecktown.Engine.Host;

namespace Wrecktown.Engine.Tests.Host;

public class HostBridgeTests
{
    [Fact]
    public void Calls_reach_the_activity_by_name_with_the_values_in_order()
    {
        var activity = new Activity();
        var bridge = new HostBridge { CurrentActivity = activity };
        // Show returns nothing, which the untyped Call reports as null. GetAppType and Add leave
        // no mark in Calls, so the list ends with one entry.
        Assert.Null(bridge.Call("Show", "Heidong"));
        Assert.Equal("7", bridge.Call<string>("GetAppType"));
        Assert.Equal(3, bridge.Call<int>("Add", 1, 2));
        Assert.Equal(["Show:Heidong"], activity.Calls);
    }

    [Fact]
    public void Overloads_are_chosen_by_the_values_given()
    {
        var activity = new Activity();
        var bridge = new HostBridge { CurrentActivity = activity };
        bridge.Call("Quit");
        bridge.Call("Quit", 14);
        Assert.Equal(["Quit", "Quit:14"], activity.Calls);
    }

    [Fact]
    public void Static_calls_reach_the_activity_class()
    {
        var bridge = new HostBridge { CurrentActivity = new Activity() };
        Assert.Equal("v2", bridge.CallStatic<string>("Version"));
        Assert.Equal("v2", bridge.CallStatic("Version"));
    }

    /// <summary>
    /// The last three names exist on the class but must not be reached through Call: ToString is
    /// inherited from object, get_Calls is the getter behind the Calls property, and Version is
    /// static.
    /// </summary>
    public static TheoryData<string, object?[], string> Failures => new()
    {
        { "Missing", [], "has no method 'Missing'" },
        { "Show", [], "does not take no arguments" },
        { "Show", [3], "does not take the arguments (Int32 3)" },
        { "Add", [1, "2"], "does not take the arguments (Int32 1, String 2)" },
        { "Throw", [], "InvalidOperationException: ad service down" },
        { "ToString", [], "has no method 'ToString'" },
        { "get_Calls", [], "has no method 'get_Calls'" },
        { "Version", [], "has no method 'Version'" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Failures_surface_as_host_call_errors(string method, object?[] args, string fragment)
    {
        var bridge = new HostBridge { CurrentActivity = new Activity() };
        var e = Assert.Throws<HostCallException>(() => bridge.Call(method, args));
        Assert.Contains(fragment, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_result_of_the_wrong_type_is_an_error()
    {
        var bridge = new HostBridge { CurrentActivity = new Activity() };
        var e = Assert.Throws<HostCallException>(() => bridge.Call<int>("GetAppType"));
        Assert.Contains("returns String, not Int32", e.Message, StringComparison.Ordinal);
        // Show returns nothing, so asking it for an int is an error too and does not give 0.
        Assert.Throws<HostCallException>(() => bridge.Call<int>("Show", "x"));
    }

    [Fact]
    public void Without_an_activity_every_call_fails()
    {
        var bridge = new HostBridge();
        Assert.Contains("no current activity", Assert.Throws<HostCallException>(() => bridge.Call("Show", "x")).Message, StringComparison.Ordinal);
        Assert.Throws<HostCallException>(() => bridge.Call<string>("GetAppType"));
        Assert.Throws<HostCallException>(() => bridge.CallStatic("Version"));
    }

    [Fact]
    public void A_null_value_fits_a_text_parameter_only()
    {
        var activity = new Activity();
        var bridge = new HostBridge { CurrentActivity = activity };
        // The brackets matter: [null] is an array holding one null, so one argument is passed.
        // Joining null to text adds nothing, hence "Show:".
        bridge.Call("Show", [null]);
        Assert.Equal(["Show:"], activity.Calls);
        // An int cannot hold null, and the overload without parameters does not fit one value, so
        // neither Quit matches.
        Assert.Throws<HostCallException>(() => bridge.Call("Quit", [null]));
    }

    /// <summary>
    /// The tests look these methods up by text, so renaming one or changing a parameter type breaks
    /// them without a compile error.
    /// </summary>
    private sealed class Activity : IHostActivity
    {
        public List<string> Calls { get; } = new();

        public static string Version() => "v2";

        public void Show(string name) => Calls.Add("Show:" + name);

        public string GetAppType() => "7";

        public int Add(int a, int b) => a + b;

        public void Quit() => Calls.Add("Quit");

        public void Quit(int language) => Calls.Add("Quit:" + language);

        public void Throw() => throw new InvalidOperationException("ad service down");
    }
}
