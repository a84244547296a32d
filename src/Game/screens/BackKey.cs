using Wrecktown.Framework.Forms;
using Wrecktown.Game.Play;

namespace Wrecktown.Game.Screens;

/// <summary>
/// What the desktop's Esc does to the forms, one step back: the topmost popup closes through its own close path
/// (the settings, the new-skill offer), the play screen opens the settings as its button does, the city selection
/// goes back to the menu; on the menu, and while a loading screen or the reset cover is up, nothing happens.
/// Main thread only.
/// </summary>
public static class BackKey
{
    /// <summary>Takes the step; what it did, for the log, or null when there was nothing to do.</summary>
    public static string? GoBack(FormManager? ui)
    {
        if (ui == null || FormGroups.CoverUp(ui))
        {
            return null;
        }

        switch (ui.GetGroup(FormGroups.Popup)?.CurrentForm?.Logic)
        {
            case SettingForm settings:
                settings.CloseBtn();
                return "closed the settings";
            case NewSkillForm offer:
                offer.CloseBtn();
                return "closed the new-skill offer";
            case UGuiForm popup:
                popup.Close(true);
                return $"closed {popup.Name}";
        }

        switch (ui.GetGroup(FormGroups.Default)?.CurrentForm?.Logic)
        {
            case GameForm play:
                play.OpenSettingForm();
                return "opened the settings";
            case SelectCityForm cities:
                cities.Back();
                return "back to the menu";
            default:
                return null;
        }
    }
}
