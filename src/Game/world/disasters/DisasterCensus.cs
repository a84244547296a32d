using System.Text;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.Tweening;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Core;

namespace Wrecktown.Game.World.Disasters;

/// <summary>
/// What the disasters left behind once they should all be over: copies of disaster templates still in a loaded
/// scene (under "Space" or at a scene's root), tweens still running on destroyed nodes, and looping game sounds still
/// playing. Used by the checks after a run; not meant for the frame loop (it walks every scene). Main thread only.
/// </summary>
public static class DisasterCensus
{
    /// <summary>Prefix of every disaster template's name, and so of every copy.</summary>
    public const string CopyPrefix = "Skill";

    /// <summary>Live copies of disaster templates in every loaded scene.</summary>
    public static List<SceneNode> LiveCopies(GameEngine engine)
    {
        var found = new List<SceneNode>();
        foreach (var scene in engine.Scenes.Scenes)
        {
            foreach (var root in scene.Roots)
            {
                Collect(root, found);
            }
        }

        return found;
    }

    /// <summary>Looping sounds of the game's sound group that are playing and not fading out.</summary>
    public static int PlayingLoops(SoundPlayer? player)
    {
        var group = player?.GetSoundGroup("Sound");
        if (group == null)
        {
            return 0;
        }

        int n = 0;
        foreach (var agent in group.Agents)
        {
            if (agent.Voice is { Loop: true, IsStopping: false })
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>A line naming everything left over, or null when the scene is quiet.</summary>
    public static string? Describe(GameEngine engine)
    {
        var text = new StringBuilder();
        var copies = LiveCopies(engine);
        if (copies.Count > 0)
        {
            text.Append(copies.Count).Append(" disaster copies left (").AppendJoin(", ", copies.Select(c => c.Name).Distinct()).Append("); ");
        }

        int tweens = TweenService.Of(engine).ActiveOnGoneTargets;
        if (tweens > 0)
        {
            text.Append(tweens).Append(" tweens of destroyed nodes running; ");
        }

        int loops = PlayingLoops(GameEntry.Sound);
        if (loops > 0)
        {
            text.Append(loops).Append(" looping sounds playing; ");
        }

        return text.Length == 0 ? null : text.ToString().TrimEnd(' ', ';');
    }

    private static void Collect(SceneNode node, List<SceneNode> found)
    {
        if (node.IsDestroyed)
        {
            return;
        }

        // Copies carry their template; the dock and other authored nodes named "Skill…" do not.
        if (node.Template != null && node.Name.StartsWith(CopyPrefix, StringComparison.Ordinal))
        {
            found.Add(node);
            return;
        }

        for (int i = 0; i < node.ChildCount; i++)
        {
            Collect(node.GetChild(i), found);
        }
    }
}
