using System.Numerics;
using Wrecktown.Engine.Destruction;
using Wrecktown.Engine.Physics;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Play.Events;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.World.Disasters;

/// <summary>
/// A bare play scene for one disaster at a time: "Space", the camera rig with "Main Camera", the sound table, and
/// bodies the test places itself. Steps at the host's fixed 1/60 s and records every game sound by its table id.
/// </summary>
public sealed class DisasterStage : IDisposable
{
    private readonly Dictionary<string, int> m_IdByAsset = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, int> m_Sounds = new();
    private readonly HashSet<int> m_Requested = new();

    public DisasterStage()
    {
        Host = new GameTestHost();
        Host.Step();
        Scene = Host.Engine.Scenes.CreateScene(AssetUtility.GetSceneAsset("Main"));
        Space = Scene.CreateNode("Space");
        Scene.Add(MainScene.BuildCameraRig("CameraRig", "Main Camera", 0));
        Sound.SetIsNeedMuteSound(false);
        Assert.True(GameEntry.Resource!.TryLoadBytes(AssetUtility.GetDataTableAsset("Sound", false), out var bytes));
        var table = GameEntry.DataTable!.CreateDataTable<DRSound>("Sound", null, System.Text.Encoding.UTF8.GetString(bytes));
        foreach (var row in table!.GetAllDataRows())
        {
            m_IdByAsset[AssetUtility.GetSoundAsset(row.AssetName)] = row.Id;
        }

        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, OnSound);
        Host.Step();
        BaseFlySubscribers = GameEntry.Event.Count(EventFly.EventId);
    }

    public GameTestHost Host { get; }

    public Wrecktown.Engine.Scene.Scene Scene { get; }

    public SceneNode Space { get; }

    public SceneGraph Graph => Host.Engine.Scenes;

    public float Now => Host.Engine.Clock.Time;

    /// <summary>Handlers under the fly event's id before any disaster came.</summary>
    public int BaseFlySubscribers { get; }

    private static SoundPlayer Sound => GameEntry.Sound!;

    /// <summary>Copies the template as the play screen does: at <paramref name="at"/>, under "Space" if asked.</summary>
    public SceneNode Spawn(SceneNode template, Vector3 at, bool underSpace = true) =>
        Graph.Instantiate(template, at, template.LocalRotation, underSpace ? Space : null);

    /// <summary>A body with a box collider: a building when tagged destructible, a prop when tagged "Ground".</summary>
    public SceneNode Body(string name, Vector3 at, string tag = SceneNode.Untagged, float size = 10f)
    {
        var n = Scene.CreateNode(name);
        n.Tag = tag;
        n.Position = at;
        n.AddBehaviour<BoxCollider>().Size = new Vector3(size);
        return n;
    }

    public SceneNode Building(string name, Vector3 at) => Body(name, at, DestructionService.DestructibleTag);

    /// <summary>Steps until the clock reads <paramref name="time"/> (never backwards).</summary>
    public void StepTo(float time)
    {
        while (Now < time - 1e-4f)
        {
            Host.Step();
        }
    }

    public void Raise(GameEventArgs e) => GameEntry.Event!.Fire(this, e);

    /// <summary>Ids of the game sounds asked for so far, in the order they were asked for; waits for slow loads.</summary>
    public IReadOnlyList<int> Sounds()
    {
        // Starts are reported in the hub's next update, and files load on worker threads: give those real time,
        // the frames stay 1/60 s.
        Host.Step();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Sound.LoadingSoundCount > 0 && clock.Elapsed.TotalSeconds < 10)
        {
            Host.Step();
            Thread.Sleep(1);
        }

        Host.Step();
        return [.. m_Sounds.Values];
    }

    private void OnSound(object? sender, GameEventArgs e)
    {
        var s = (PlaySoundSuccessEventArgs)e;
        if (m_IdByAsset.TryGetValue(s.SoundAssetName, out var id) && m_Requested.Add(s.SerialId))
        {
            m_Sounds[s.SerialId] = id;
        }
    }

    public void Dispose()
    {
        GameEntry.Event?.Unsubscribe(PlaySoundSuccessEventArgs.EventId, OnSound);
        Host.Dispose();
    }
}
