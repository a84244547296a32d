using Wrecktown.Engine.UI;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The settings screen over the play screen: a switch that silences every sound group for the rest of the run,
/// a button back to the main menu and a close button. The switch's state belongs to the instance and follows its
/// own presses only. Main thread only.
/// </summary>
public sealed class SettingForm : UGuiForm
{
    /// <summary>The switch's icon.</summary>
    public Image? sound;

    /// <summary>Entry 0: icon for sound on; entry 1: icon for sound off.</summary>
    public Sprite?[] sounds = new Sprite?[2];

    private ProcedureMain? procedureMain;
    private bool isMusic = true;

    /// <summary>The switch: true means sound on.</summary>
    public bool IsMusic => isMusic;

    /// <summary>The play procedure of the last opening.</summary>
    public ProcedureMain? ProcedureMain => procedureMain;

    public void MusicSwitch()
    {
        if (isMusic)
        {
            isMusic = false;
            GameEntry.Sound!.MuteGameSound(true);
        }
        else
        {
            isMusic = true;
            GameEntry.Sound!.MuteGameSound(false);
        }
    }

    public void CloseBtn() => Close(true);

    /// <summary>Closes the play screen at once (the menu scene follows in the play procedure's next update), then this.</summary>
    public void BackToMenuBtn()
    {
        procedureMain?.GotoMenu();
        Close(true);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        procedureMain = userData as ProcedureMain;
        ShowSwitch();
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        ShowSwitch();
    }

    private void ShowSwitch()
    {
        if (sound != null)
        {
            sound.Sprite = isMusic ? sounds[0] : sounds[1];
        }
    }
}
