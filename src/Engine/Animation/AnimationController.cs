using Wrecktown.Engine.Scene;

namespace Wrecktown.Engine.Animation;

/// <summary>
/// Named bool parameters of a node's animation ("Fire", "Walk", ...). Game code sets them; the procedural
/// animations of the node read them every frame. A parameter never set reads false. Main thread only.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private Dictionary<string, bool> m_Bools = new(StringComparer.Ordinal);

    /// <summary>Counts every change of a parameter, so readers can skip frames where nothing changed.</summary>
    public int Version { get; private set; }

    public void SetBool(string name, bool value)
    {
        if (m_Bools.TryGetValue(name, out var old) && old == value)
        {
            return;
        }

        m_Bools[name] = value;
        Version++;
    }

    public bool GetBool(string name) => m_Bools.TryGetValue(name, out var v) && v;

    /// <summary>The parameters set so far.</summary>
    public IReadOnlyDictionary<string, bool> Bools => m_Bools;

    internal override void OnCloned()
    {
        // The copy starts with the template's parameters but its own table.
        m_Bools = new Dictionary<string, bool>(m_Bools, StringComparer.Ordinal);
    }

    // The table of a copy filled in again is its own, already holding the template's parameters.
    internal override void OnRefilled()
    {
    }
}
