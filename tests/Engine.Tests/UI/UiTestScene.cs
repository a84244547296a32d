/*
 * Builds an engine without a window for UI tests, with ScriptedInput as its pointer. Tests add
 * canvases and boxes first, then script input and step frames.
 */
using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;

namespace Wrecktown.Engine.Tests.UI;

/// <summary>A headless engine with a scripted pointer and helpers to build UI in its start-up scene.</summary>
internal sealed class UiTestScene
{
    public UiTestScene(Vector2? screen = null)
    {
        Input = new ScriptedInput();
        Engine = new GameEngine(Input);
        // The default equals the layout reference size, so the scale is 1 and test coordinates are
        // pixels.
        Engine.Input.ScreenSize = screen ?? new Vector2(1280, 720);
    }

    public GameEngine Engine { get; }

    public ScriptedInput Input { get; }

    /// <summary>
    /// Looked up on each access, and throws while the engine has no UiSystem.
    /// </summary>
    public UiSystem Ui => Engine.GetSystem<UiSystem>() ?? throw new InvalidOperationException("no UI yet");

    public SceneNode Canvas(string name, int order, bool raycaster = true)
    {
        var node = Engine.Scenes.StartupScene.CreateNode(name);
        node.AddBehaviour<Canvas>().SortingOrder = order;
        if (raycaster)
        {
            node.AddBehaviour<GraphicRaycaster>();
        }

        return node;
    }

    /// <summary>
    /// Anchored to the parent's bottom left corner, so x and y give the box's own lower left
    /// corner.
    /// </summary>
    public static Image Box(SceneNode parent, string name, float x, float y, float w, float h)
    {
        var node = UiNode.Create(parent, name, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return node.AddBehaviour<Image>();
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames, 1f / 60f);

    public void Click(float x, float y)
    {
        Input.Click(new Vector2(x, y));
        // Runs enough frames for the press and the release to reach the handlers before the caller
        // checks.
        Step(3);
    }
}
