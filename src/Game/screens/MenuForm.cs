using Wrecktown.Engine.Diagnostics;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The main menu over the living menu scene. Its start button opens the city selection, asks for an interstitial
/// advertisement and closes the menu at once. Hooks and handlers run on the main thread.
/// </summary>
public sealed class MenuForm : UGuiForm
{
    private ProcedureMenu? m_ProcedureMenu;

    /// <summary>The menu procedure that opened the menu, handed on to the city selection.</summary>
    public ProcedureMenu? ProcedureMenu => m_ProcedureMenu;

    /// <summary>Start button: the city selection first, then the advertisement; the menu closes without a fade.</summary>
    public void OnStartButtonClick()
    {
        // Without a menu procedure no city could start a game; the menu stays put.
        if (m_ProcedureMenu == null)
        {
            Log.Warning("ProcedureMenu is invalid when open MenuForm.");
            return;
        }

        GameEntry.UI!.OpenUIForm(UIFormId.SelectCityForm, m_ProcedureMenu);
        GameEntry.Ad!.ShowInterstitialAd();
        Close(true);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        m_ProcedureMenu = userData as ProcedureMenu;
        if (m_ProcedureMenu == null)
        {
            Log.Warning("ProcedureMenu is invalid when open MenuForm.");
        }
    }
}
