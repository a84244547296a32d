using Wrecktown.Engine.Mathematics;
using Wrecktown.Engine.Rendering;
using Wrecktown.Engine.Scene;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// Chasing lights around a saucer's rim: the direct children's meshes light up one after another in two colours.
/// Main thread only; nothing is allocated after the start.
/// </summary>
public sealed class BlinkLights : Behaviour
{
    private List<MeshRenderer> m_Lights = new();
    private int m_Last = -1;

    /// <summary>Colour of a lit lamp.</summary>
    public Color On = Color.FromHex("#7CFF6B");

    /// <summary>Colour of a dim lamp.</summary>
    public Color Off = Color.FromHex("#1F5A2A");

    /// <summary>Steps of the chase per second.</summary>
    public float Rate = 8f;

    protected override void Start()
    {
        m_Lights.Clear();
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var m = Node.GetChild(i).GetBehaviour<MeshRenderer>();
            if (m != null)
            {
                m_Lights.Add(m);
            }
        }
    }

    protected override void Update()
    {
        if (m_Lights.Count == 0)
        {
            return;
        }

        int step = (int)(Time.Time * Rate);
        if (step == m_Last)
        {
            return;
        }

        m_Last = step;
        for (int i = 0; i < m_Lights.Count; i++)
        {
            bool lit = (i + step) % 3 == 0;
            m_Lights[i].Color = lit ? On : Off;
            m_Lights[i].Emission = lit ? On : Color.Black;
        }
    }
}
