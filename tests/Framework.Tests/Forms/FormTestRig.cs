using System.Numerics;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;

namespace Wrecktown.Framework.Tests.Forms;

/// <summary>A shared list of hook calls; a plain class so template copies keep writing into the same one.</summary>
public sealed class Journal
{
    public List<string> Lines { get; } = new();

    public void Add(string line) => Lines.Add(line);
}

/// <summary>A form logic that records every hook.</summary>
public sealed class RecordingForm : FormLogic
{
    /// <summary>
    /// Starts as a journal of its own; Layout puts the rig's in its place, so the hooks of
    /// different forms land in one ordered list.
    /// </summary>
    public Journal Journal = new();

    public int Updates { get; private set; }

    protected internal override void OnInit(object? userData)
    {
        // Recorded ahead of the base call, so this line precedes anything the base hook sets off.
        // The other hooks that call their base do the same.
        Journal.Add($"{Name}.Init");
        base.OnInit(userData);
    }

    protected internal override void OnOpen(object? userData)
    {
        // Null user data formats as nothing, so such an opening reads "MenuForm.Open:".
        Journal.Add($"{Name}.Open:{userData}");
        base.OnOpen(userData);
    }

    protected internal override void OnClose(bool isShutdown, object? userData)
    {
        Journal.Add($"{Name}.Close");
        base.OnClose(isShutdown, userData);
    }

    protected internal override void OnPause()
    {
        Journal.Add($"{Name}.Pause");
        base.OnPause();
    }

    protected internal override void OnResume()
    {
        Journal.Add($"{Name}.Resume");
        base.OnResume();
    }

    protected internal override void OnCover() => Journal.Add($"{Name}.Cover");

    protected internal override void OnReveal() => Journal.Add($"{Name}.Reveal");

    protected internal override void OnRefocus(object? userData) => Journal.Add($"{Name}.Refocus");

    protected internal override void OnRecycle() => Journal.Add($"{Name}.Recycle");

    /// <summary>
    /// Counted, not journalled: a line for each frame would break the exact journal comparisons in
    /// the tests.
    /// </summary>
    protected internal override void OnUpdate(float elapseSeconds, float realElapseSeconds) => Updates++;

    protected internal override void OnDepthChanged(int groupDepth, int depthInGroup) => Journal.Add($"{Name}.Depth({groupDepth},{depthInGroup})");
}

/// <summary>A group helper that records the depths it is given.</summary>
public sealed class RecordingGroupHelper : FormGroupHelper
{
    public List<int> Depths { get; } = new();

    protected internal override void SetDepth(int depth) => Depths.Add(depth);
}

/// <summary>Serves layouts built in code; requests wait until the test delivers them.</summary>
public sealed class ManualFormSource : IFormAssetSource
{
    private readonly List<(string Path, FormAssetLoaded Ok, FormAssetFailed Fail, object? UserData)> m_Pending = new();

    public Dictionary<string, Func<object>> Builders { get; } = new();

    /// <summary>
    /// Counts requests, not deliveries, so a value that stays at 1 over two openings proves that
    /// the second needed no load.
    /// </summary>
    public int Requests { get; private set; }

    public void LoadFormAsset(string assetPath, int priority, FormAssetLoaded onLoaded, FormAssetFailed onFailed, object? userData)
    {
        Requests++;
        m_Pending.Add((assetPath, onLoaded, onFailed, userData));
    }

    public void DeliverAll()
    {
        // The list is copied and emptied before a callback runs, because a callback may open
        // another form and so add to m_Pending, which would break the loop. Such a request waits
        // for the next DeliverAll.
        var pending = m_Pending.ToList();
        m_Pending.Clear();
        foreach (var (path, ok, fail, userData) in pending)
        {
            // A path without a builder counts as a missing asset and is answered through the
            // failure callback, not by an exception.
            if (Builders.TryGetValue(path, out var build))
            {
                ok(path, build(), 0.1f, userData);
            }
            else
            {
                fail(path, $"Asset '{path}' is missing.", userData);
            }
        }
    }
}

/// <summary>An engine with the framework, the event hub and a form manager with one group, "Default" at depth 0.</summary>
public sealed class FormTestRig
{
    public FormTestRig(params (string Name, int Depth)[] groups)
    {
        Engine = new GameEngine();
        var node = Engine.Scenes.StartupScene.CreateNode("Framework");
        Framework = node.AddBehaviour<FrameworkBase>();
        Hub = Framework.AddModule(new EventHub());
        Source = new ManualFormSource();
        Forms = Framework.AddModule(new FormManager(Source));
        // Groups given by the caller replace the default one, so a test that still needs "Default"
        // has to list it as well.
        foreach (var (name, depth) in groups.Length == 0 ? [("Default", 0)] : groups)
        {
            var helper = new SceneNode("Group " + name).AddBehaviour<RecordingGroupHelper>();
            Forms.AddGroup(name, depth, helper);
        }

        // The text is built inside the handler because the hub clears an argument after its last
        // handler; keeping e for later would lose the form and the user data.
        Hub.Subscribe(OpenFormSuccessEventArgs.EventId, (_, e) => Events.Add($"ok:{((OpenFormSuccessEventArgs)e).Form!.Node.Name}:{((OpenFormSuccessEventArgs)e).UserData}"));
        Hub.Subscribe(OpenFormFailureEventArgs.EventId, (_, e) => Events.Add($"fail:{((OpenFormFailureEventArgs)e).AssetPath}:{((OpenFormFailureEventArgs)e).UserData}"));
    }

    public GameEngine Engine { get; }

    public FrameworkBase Framework { get; }

    public EventHub Hub { get; }

    public FormManager Forms { get; }

    public ManualFormSource Source { get; }

    public Journal Journal { get; } = new();

    public List<string> Events { get; } = new();

    /// <summary>Registers a layout: a root node named like the form with a recording logic.</summary>
    public string Layout(string name)
    {
        string path = $"Assets/GameMain/UI/UIForms/{name}.form";
        // Runs at delivery, not here, and makes a new root each time, so two loads of one path do
        // not share a node.
        Source.Builders[path] = () =>
        {
            var root = new SceneNode(name);
            root.AddBehaviour<RecordingForm>().Journal = Journal;
            return root;
        };
        return path;
    }

    public void Step(int frames = 1) => Engine.StepFrames(frames, 1f / 60f);

    /// <summary>Opens and delivers the layout at once, then lets the queued events through.</summary>
    public int Open(string path, bool pause = false, object? userData = null, string group = "Default")
    {
        // When a closed or loaded copy can be used, the form opens in this call and DeliverAll
        // finds nothing to do for it. Otherwise DeliverAll answers this request together with any
        // others still waiting.
        int serial = Forms.OpenForm(path, group, 50, pause, userData);
        Source.DeliverAll();
        Step();
        return serial;
    }

    public static Vector3 Origin => Vector3.Zero;
}
