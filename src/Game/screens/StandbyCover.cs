using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.Screens;

/// <summary>
/// On the start-up scene's standby view: shows the game's name while the first loads run and hides its node for
/// good once the main menu has opened. Main thread only.
/// </summary>
public sealed class StandbyCover : Behaviour
{
    private EventHub? m_Hub;

    protected override void Start()
    {
        m_Hub = GameEntry.Event;
        m_Hub?.Subscribe(OpenFormSuccessEventArgs.EventId, OnOpenFormSuccess);
    }

    protected override void OnDestroy() => Unsubscribe();

    private void OnOpenFormSuccess(object? sender, GameEventArgs e)
    {
        if (((OpenFormSuccessEventArgs)e).Form?.Logic is MenuForm)
        {
            Unsubscribe();
            Node.SetActive(false);
        }
    }

    private void Unsubscribe()
    {
        m_Hub?.Unsubscribe(OpenFormSuccessEventArgs.EventId, OnOpenFormSuccess);
        m_Hub = null;
    }
}
