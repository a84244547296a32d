using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>The steps of a <see cref="Choreography"/> in time order; a template's copy gets its own, aimed at its own parts.</summary>
public sealed class ChoreographySteps : ITemplateCopyable
{
    private readonly List<ChoreographyStep> m_Items = new();

    public IReadOnlyList<ChoreographyStep> Items => m_Items;

    /// <summary>Adds a step after every step of the same or an earlier time.</summary>
    public void Insert(ChoreographyStep step)
    {
        int i = m_Items.Count;
        while (i > 0 && m_Items[i - 1].At > step.At)
        {
            i--;
        }

        m_Items.Insert(i, step);
    }

    public object CopyForTemplate(Func<object, object> remap)
    {
        var copy = new ChoreographySteps();
        foreach (var s in m_Items)
        {
            copy.m_Items.Add(s.Target == null ? s : s with { Target = (SceneNode)remap(s.Target) });
        }

        return copy;
    }

    public bool FillFromTemplate(object source, Func<object, object> remap)
    {
        if (source is not ChoreographySteps from)
        {
            return false;
        }

        m_Items.Clear();
        foreach (var s in from.m_Items)
        {
            m_Items.Add(s.Target == null ? s : s with { Target = (SceneNode)remap(s.Target) });
        }

        return true;
    }
}
