using Wrecktown.Framework.Forms;

namespace Wrecktown.Game.Screens;

/// <summary>The form groups, bottom to top: screens, popups above them, loading covers on top. Main thread only.</summary>
public static class FormGroups
{
    public const string Default = "Default";

    public const string Popup = "Popup";

    public const string Loading = "Loading";

    /// <summary>True while a loading screen or the reset cover is open: it takes the pointer, and keys wait too.</summary>
    public static bool CoverUp(FormManager? ui) => ui?.GetGroup(Loading) is { FormCount: > 0 };
}
