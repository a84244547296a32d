using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.Play;

/// <summary>
/// Keeps a skill button's lock cover hidden once its skill is selected. Its skill is the name of its node. Placed
/// on the skill button in the layout; handlers run on the main thread.
/// </summary>
public sealed class LockSkill : Behaviour
{
    /// <summary>The button's lock cover.</summary>
    public SceneNode? Lock;

    private bool m_Subscribed;

    protected override void Start()
    {
        GameEntry.Event?.Subscribe(EventSelectSkill.EventId, SelectSkill);
        m_Subscribed = GameEntry.Event != null;
    }

    protected override void OnDestroy()
    {
        if (m_Subscribed)
        {
            m_Subscribed = false;
            GameEntry.Event?.Unsubscribe(EventSelectSkill.EventId, SelectSkill);
        }
    }

    private void SelectSkill(object? sender, GameEventArgs e)
    {
        if (e is EventSelectSkill ne && ne.m_name == Node.Name && GameEntry.Setting!.GetBool(ne.m_name, false))
        {
            Lock?.SetActive(false);
        }
    }
}
