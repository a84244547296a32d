using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Makes one spare copy of each disaster template, one a frame from the play screen's opening on (under the loading
/// screen), so that even a disaster's first use takes a ready tree instead of allocating one. Main thread only.
/// </summary>
public sealed class SpareCopies : Behaviour
{
    /// <summary>The recycling templates to prepare, nested ones included.</summary>
    public List<SceneNode> Templates = new();

    private int m_Next;

    /// <summary>Templates prepared so far.</summary>
    public int Prepared => m_Next;

    protected override void Update()
    {
        if (m_Next >= Templates.Count)
        {
            Enabled = false;
            return;
        }

        Engine.Scenes.PrepareCopy(Templates[m_Next++]);
    }
}
