using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The timed cover over a city reset: a bar at 80 % for 8 s of game time, then full while the debris goes, and
/// one second later the buildings are told to return and the cover closes. Nothing closes it early. Main thread.
/// </summary>
public sealed class FakeLoadForm : UGuiForm
{
    /// <summary>Seconds from opening to the debris clearing.</summary>
    public const float LoadSuccessDelay = 8f;

    /// <summary>Seconds from the debris clearing to the close.</summary>
    public const float TrueCloseDelay = 1f;

    /// <summary>The bar: the filled part of an image.</summary>
    public Image? slider;

    private ProcedureMain? procedureMain;

    /// <summary>The play procedure that opened the cover.</summary>
    public ProcedureMain? ProcedureMain => procedureMain;

    /// <summary>Full bar; hides every fragment of the destruction facility, then schedules the close.</summary>
    public void LoadSuccess()
    {
        if (slider != null)
        {
            slider.FillAmount = 1f;
        }

        // Without the container (no play scene) there is no debris to hide; the cover still closes.
        var container = Engine.Scenes.Find(DestructionService.FragmentContainerName);
        if (container != null)
        {
            for (int i = 0; i < container.ChildCount; i++)
            {
                var child = container.GetChild(i);
                if (!child.IsDestroyed)
                {
                    child.SetActive(false);
                }
            }
        }

        Invoke(nameof(TrueClose), TrueCloseDelay);
    }

    /// <summary>The buildings restore themselves on the event (next frame); the cover closes at once.</summary>
    public void TrueClose()
    {
        GameEntry.Event!.Fire(this, RecyclePool.Acquire<EventHouseReset>());
        Close(true);
    }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        procedureMain = userData as ProcedureMain;
        if (slider != null)
        {
            slider.FillAmount = 0.8f;
        }

        Invoke(nameof(LoadSuccess), LoadSuccessDelay);
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        // A cover closed from outside (shutdown) must not run its steps on the closed instance.
        CancelInvoke();
        base.OnClose(isShutdown, userData);
    }
}
