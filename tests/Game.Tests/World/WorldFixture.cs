/*
 * Starts a headless game host, fills a new scene from MainScene and steps once more before a test
 * touches it. Disposing the fixture disposes the host.
 */
using Wrecktown.Engine.Scene;
using Wrecktown.Game.Content.World;
using Wrecktown.Game.Core;
using Wrecktown.Game.Tests.Support;
using Wrecktown.Game.World;

namespace Wrecktown.Game.Tests.World;

/// <summary>The whole game headless with the play scene loaded straight in, as the play procedure would find it.</summary>
public sealed class WorldFixture : IDisposable
{
    public WorldFixture()
    {
        Host = new GameTestHost();
        Host.Step();
        Scene = Host.Engine.Scenes.CreateScene(AssetUtility.GetSceneAsset("Main"));
        MainScene.Create().Populate(Scene);
        Host.Step();
    }

    public GameTestHost Host { get; }

    public Wrecktown.Engine.Scene.Scene Scene { get; }

    public SceneGraph Graph => Host.Engine.Scenes;

    public SceneNode CityRoot => Graph.Find("City")!;

    /// <summary>
    /// Turns 3 into the child name "03"; a number without a city yields null in spite of the
    /// operator.
    /// </summary>
    public SceneNode City(int n) => CityRoot.FindChild(n.ToString("00", System.Globalization.CultureInfo.InvariantCulture))!;

    public NormalGame ShowCity(int n)
    {
        // The number reaches the game only through this data node, so it must be set before
        // Initialize.
        GameEntry.DataNode!.Set(Constant.DataNode.CityNum, n);
        var game = new NormalGame();
        game.Initialize();
        return game;
    }

    public void Dispose() => Host.Dispose();
}
