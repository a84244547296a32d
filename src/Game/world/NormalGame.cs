using System.Globalization;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Play.Events;

namespace Wrecktown.Game.World;

/// <summary>
/// The only game mode: shows the chosen city with all its buildings, clears the debris of earlier play and sends
/// every building back to its place. Main thread only.
/// </summary>
public sealed class NormalGame : GameBase
{
    public override GameMode GameMode => GameMode.Normal;

    /// <summary>Hides the fragments, resets the houses, then shows city "DataNode.CityNum" (1 to 5) with every building.</summary>
    public override void Initialize()
    {
        var scenes = GameEntry.Base!.Engine.Scenes;
        HideFragments(scenes);

        // Delivered on a later frame, after the city below is active again.
        GameEntry.Event?.Fire(this, RecyclePool.Acquire<EventHouseReset>());

        scenes.FindWithTag("City")?.SetActive(false);

        int cityNum = GameEntry.DataNode?.Get(Constant.DataNode.CityNum, 0) ?? 0;
        if (cityNum is < 1 or > 5)
        {
            return;
        }

        string name = cityNum.ToString("00", CultureInfo.InvariantCulture);
        string prefix = "House" + name;
        var root = scenes.Find("City");
        if (root == null)
        {
            Log.Warning("There is no node 'City' to show a city in.");
            return;
        }

        root.FindChild(name)?.SetActive(true);
        var city = scenes.Find(name);
        if (city == null)
        {
            return;
        }

        foreach (var house in FindTool.FindAllChild(city, prefix))
        {
            house.SetActive(true);
        }
    }

    /// <summary>Hides the disasters left under "Space" and the fragments; neither step stops the other.</summary>
    public override void Shutdown()
    {
        Log.Info("ShutDown");
        var scenes = GameEntry.Base!.Engine.Scenes;
        try
        {
            var space = scenes.Find("Space");
            if (space != null)
            {
                foreach (var node in FindTool.FindAllChild(space, "Skill"))
                {
                    node.SetActive(false);
                }
            }
        }
        catch (Exception)
        {
            // Clearing is best effort; the fragments below must go regardless.
        }

        try
        {
            HideFragments(scenes);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>Does nothing: there is no game over.</summary>
    public override void Update(float elapseSeconds, float realElapseSeconds)
    {
    }

    private static void HideFragments(SceneGraph scenes)
    {
        var container = DestructionService.Instance is { IsDestroyed: false } service
            ? service.FragmentContainer
            : scenes.FindIncludingInactive(DestructionService.FragmentContainerName);
        if (container == null)
        {
            return;
        }

        for (int i = 0; i < container.ChildCount; i++)
        {
            var fragment = container.GetChild(i);
            if (!fragment.IsDestroyed)
            {
                fragment.SetActive(false);
            }
        }
    }
}
