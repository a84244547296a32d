using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;

namespace Wrecktown.Game.Core;

/// <summary>
/// The entry component: sits next to the framework in the start-up scene and, when it starts (before the first
/// frame update), publishes every framework facility and the game's own components through static accessors.
/// It never creates or destroys them; the accessors stay filled for the life of the process.
/// </summary>
public sealed partial class GameEntry : Behaviour
{
    private static readonly List<string> s_Filled = new();

    /// <summary>The accessor names in the order this process filled them; empty until the entry starts.</summary>
    public static IReadOnlyList<string> FilledOrder => s_Filled;

    protected override void Start()
    {
        var framework = FindInStartup<FrameworkBase>()
            ?? throw new InvalidOperationException("GameEntry needs the framework in the start-up scene.");
        Register(framework);
    }

    private static void Fill(string name, Action set)
    {
        set();
        s_Filled.Add(name);
    }

    private T? FindInStartup<T>()
        where T : class
    {
        foreach (var root in Engine.Scenes.StartupScene.Roots)
        {
            var hit = root.GetBehaviourInChildren<T>(true);
            if (hit != null)
            {
                return hit;
            }
        }

        return null;
    }
}
