using Wrecktown.Engine.UI;
using Wrecktown.Game.Core.Procedures;

namespace Wrecktown.Game.Screens;

/// <summary>
/// The loading screen shown while the play scene loads: its bar follows the scene change's progress, and it closes
/// itself <see cref="delay"/> seconds of frame time after the progress first reached 1. Main thread only.
/// </summary>
public sealed class LoadForm : UGuiForm
{
    /// <summary>The label of the layout; the code never writes it.</summary>
    public TextLabel? progress;

    /// <summary>Shows the loading progress, 0 to 1.</summary>
    public Slider? slider;

    /// <summary>Seconds the screen stays after loading has finished.</summary>
    public float delay = 1f;

    private ProcedureChangeScene? procedureChangeScene;
    private bool isLoadCompleted;
    private float curDelay;

    /// <summary>The progress has reached 1 during this opening.</summary>
    public bool IsLoadCompleted => isLoadCompleted;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        curDelay = 0f;

        // A reused instance must wait for this load, not remember the last one's end.
        isLoadCompleted = false;
        procedureChangeScene = userData as ProcedureChangeScene;
        if (slider != null)
        {
            slider.Value = 0f;
        }
    }

    protected override void OnUpdate(float elapseSeconds, float realElapseSeconds)
    {
        base.OnUpdate(elapseSeconds, realElapseSeconds);
        float loadProgress = procedureChangeScene?.LoadProgress ?? 0f;
        if (slider != null)
        {
            slider.Value = loadProgress;
        }

        if (!isLoadCompleted)
        {
            isLoadCompleted = loadProgress >= 1f;
            if (!isLoadCompleted)
            {
                return;
            }
        }

        curDelay += elapseSeconds;
        if (curDelay >= delay)
        {
            Close(true);
        }
    }
}
