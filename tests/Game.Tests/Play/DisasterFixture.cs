using System.Text;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Sound;
using Wrecktown.Game.Content.Forms;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Play;
using Wrecktown.Game.Tests.World;

namespace Wrecktown.Game.Tests.Play;

/// <summary>
/// The play scene with city 1 shown, the sound table loaded, sound files served at once (so a sound starts in the
/// frame it is asked for), and the play screen's layout in the scene: its spawn operations can be called directly.
/// Every sound that starts is recorded with its table id and the node it follows.
/// </summary>
public sealed class DisasterFixture : IDisposable
{
    public DisasterFixture()
    {
        World = new WorldFixture();
        World.ShowCity(1);
        Assert.True(GameEntry.Resource!.TryLoadBytes(AssetUtility.GetDataTableAsset("Sound", false), out var bytes));
        GameEntry.DataTable!.CreateDataTable<DRSound>("Sound", null, Encoding.UTF8.GetString(bytes));
        Sound.AssetSource = new ImmediateSoundSource();
        GameEntry.Event!.Subscribe(PlaySoundSuccessEventArgs.EventId, OnStarted);

        var root = GameFormLayout.Build();
        World.Scene.Add(root);
        Form = root.GetBehaviour<GameForm>()!;
        Host.Step();
    }

    public WorldFixture World { get; }

    public Support.GameTestHost Host => World.Host;

    public SceneGraph Graph => World.Graph;

    public GameForm Form { get; }

    public SceneNode Space => Graph.Find(GameForm.SpaceName)!;

    public static SoundPlayer Sound => GameEntry.Sound!;

    /// <summary>Every sound started so far, in order: table id, serial id, followed node, game time.</summary>
    public List<(int Id, int SerialId, SceneNode? Node, float Time)> Started { get; } = new();

    public IEnumerable<int> StartedIds => Started.Select(s => s.Id);

    public float Time => (float)Host.Engine.Clock.Time;

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Serial ids of looping sounds still in a slot (playing or fading).</summary>
    public IEnumerable<int> LiveLoops()
    {
        var table = GameEntry.DataTable!.GetDataTable<DRSound>()!;
        return Started.Where(s => table.GetDataRow(s.Id)!.Loop && Sound.GetSoundAgent(s.SerialId) is { SerialId: var id } && id == s.SerialId)
            .Select(s => s.SerialId);
    }

    /// <summary>Copies living under "Space" or at the scene root whose name is that of a disaster template.</summary>
    public List<SceneNode> Copies(string name) =>
        Graph.Scenes.SelectMany(s => s.Roots).SelectMany(Walk).Where(n => n.Name == name && !n.IsDestroyed && n.Template != null).ToList();

    private static IEnumerable<SceneNode> Walk(SceneNode n)
    {
        yield return n;
        foreach (var c in n.Children)
        {
            foreach (var d in Walk(c))
            {
                yield return d;
            }
        }
    }

    private void OnStarted(object? sender, GameEventArgs e)
    {
        var s = (PlaySoundSuccessEventArgs)e;
        var table = GameEntry.DataTable!.GetDataTable<DRSound>()!;
        var row = table.GetAllDataRows().First(r => AssetUtility.GetSoundAsset(r.AssetName) == s.SoundAssetName);
        Started.Add((row.Id, s.SerialId, s.SoundAgent?.BindingNode, Time));
    }

    public void Dispose()
    {
        GameEntry.Event!.Unsubscribe(PlaySoundSuccessEventArgs.EventId, OnStarted);
        World.Dispose();
    }

    /// <summary>Reads the shipped file at once and answers before returning.</summary>
    private sealed class ImmediateSoundSource : ISoundAssetSource
    {
        public void LoadSoundAsset(string assetPath, int priority, Action<byte[]> onLoaded, Action<string> onFailed)
        {
            if (GameEntry.Resource!.TryLoadBytes(assetPath, out var bytes))
            {
                onLoaded(bytes);
            }
            else
            {
                onFailed($"Asset '{assetPath}' is not found.");
            }
        }
    }
}
