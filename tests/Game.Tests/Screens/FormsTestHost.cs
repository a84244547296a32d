/*
 * Builds a small running framework in which tests can open screens without the game's real
 * layouts. The FormsTestHost constructor wires up modules, groups, entry component, table and
 * layout factories; tests then call Open and Step. Opening leads from an identifier to its UIForm
 * row, to the asset name and to the factory registered for that asset, which yields a node with a
 * ProbeForm. The probes write to the host's one journal, so the order of hooks across several
 * forms can be read from a single list.
 */
using System.Numerics;
using Wrecktown.Engine.Input;
using Wrecktown.Engine.Loop;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Base;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Events;
using Wrecktown.Framework.Forms;
using Wrecktown.Framework.Resources;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Screens;

namespace Wrecktown.Game.Tests.Screens;

/// <summary>Hook calls of test forms; a plain class so template copies share it.</summary>
public sealed class FormJournal
{
    /// <summary>
    /// One entry per hook in call order: the form's name followed by .Open, .Resume, .Pause or
    /// .Close.
    /// </summary>
    public List<string> Lines { get; } = new();
}

/// <summary>A screen that records the hooks it gets after the form base's handling.</summary>
public sealed class ProbeForm : UGuiForm
{
    /// <summary>
    /// Starts as a journal of its own; BuildLayout replaces it with the host's, which puts the
    /// forms of one host into one sequence.
    /// </summary>
    public FormJournal Journal = new();

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Journal.Lines.Add(Name + ".Open");
    }

    protected override void OnResume()
    {
        base.OnResume();
        Journal.Lines.Add(Name + ".Resume");
    }

    protected override void OnPause()
    {
        base.OnPause();
        Journal.Lines.Add(Name + ".Pause");
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        // Neither isShutdown nor the user data is recorded, so a close at shutdown and an ordinary
        // one leave the same line.
        Journal.Lines.Add(Name + ".Close");
    }
}

/// <summary>
/// The framework with the event hub, asset loader, data tables and the form manager with the game's three groups,
/// the entry component, a UIForm table and code-built layouts, stepped at 1/60 s.
/// </summary>
public sealed class FormsTestHost
{
    public const float Dt = 1f / 60f;

    /// <summary>Rows: id, asset name, group, multi-instance, pause covered.</summary>
    public static readonly (int Id, string Asset, string Group, bool Multi, bool Pause)[] Rows =
    [
        (1, "DialogForm", "Popup", true, false),
        (100, "MenuForm", "Default", false, true),
        (101, "SettingForm", "Default", false, true),
        (103, "SelectCityForm", "Default", false, true),
        (104, "LoadForm", "Loading", false, false),
        (105, "GameForm", "Default", false, false),
        (107, "FakeLoadForm", "Loading", false, false),
        (108, "NewSkillForm", "Default", false, false),
    ];

    public FormsTestHost()
    {
        Engine = new GameEngine(new ScriptedInput());
        var node = Engine.Scenes.StartupScene.CreateNode("Framework");
        Framework = node.AddBehaviour<FrameworkBase>();
        Framework.AddModule(new EventHub());
        Loader = Framework.AddModule(new AssetLoader(AppContext.BaseDirectory));
        Tables = Framework.AddModule(new DataTableStore());
        Forms = Framework.AddModule(new FormManager());
        // These names must match the group column of Rows, since a row names the group its form
        // belongs to.
        foreach (var (name, depth) in new[] { ("Default", 0), ("Popup", 1), ("Loading", 2) })
        {
            var groupNode = Forms.InstanceRoot.CreateChild("UI Group - " + name);
            Forms.AddGroup(name, depth, groupNode.AddBehaviour<UGuiGroupHelper>());
        }

        // The entry component comes after the modules, so they are already registered when it
        // first runs.
        Engine.Scenes.StartupScene.CreateNode("GameEntry").AddBehaviour<GameEntry>();
        // The cells must line up with the header: the first, which holds # there, is empty, and so
        // is the one between id and asset name. Row 1 becomes an empty cell, 1, an empty cell,
        // DialogForm, Popup, True, False.
        var text = string.Join("\n", Rows.Select(r => $"\t{r.Id}\t\t{r.Asset}\t{r.Group}\t{r.Multi}\t{r.Pause}"));
        Tables.CreateDataTable<DRUIForm>("UIForm", null, "#\tId\t\tAssetName\tUIGroupName\tAllowMultiInstance\tPauseCoveredUIForm\n" + text);
        foreach (var r in Rows)
        {
            string name = r.Asset;
            // Table and catalog are both filled from Rows, so a form added there gets its row and
            // its layout together.
            Loader.Catalog.Register(AssetUtility.GetUIFormAsset(name), () => BuildLayout(name));
        }

        // One frame runs before the constructor returns, so tests receive a host that has already
        // been stepped.
        Step();
    }

    public GameEngine Engine { get; }

    public FrameworkBase Framework { get; }

    public AssetLoader Loader { get; }

    public DataTableStore Tables { get; }

    public FormManager Forms { get; }

    public FormJournal Journal { get; } = new();

    public void Step(int frames = 1) => Engine.StepFrames(frames, Dt);

    public void StepSeconds(float seconds) => Engine.StepSeconds(seconds, Dt);

    /// <summary>Opens by identifier and steps until the form is open.</summary>
    public ProbeForm Open(UIFormId id, object? userData = null)
    {
        Assert.NotNull(Forms.OpenUIForm(id, userData));
        // Waits at most ten frames. If a form is already found under the id, no frame is stepped
        // and that form is returned, which matters for DialogForm, the one row that allows several
        // instances.
        for (int i = 0; i < 10 && Forms.GetUIForm(id) == null; i++)
        {
            Step();
        }

        return (ProbeForm)(Forms.GetUIForm(id) ?? throw new InvalidOperationException($"{id} did not open"));
    }

    /// <summary>A layout: the form's canvas authored at 0, a nested canvas at 5 and an inactive one at 7.</summary>
    private SceneNode BuildLayout(string name)
    {
        // The structure is the same for each asset; only the root's name differs.
        var root = new SceneNode(name);
        root.AddBehaviour<RectTransform>();
        root.AddBehaviour<Canvas>();
        root.AddBehaviour<ProbeForm>().Journal = Journal;
        var nested = UiNode.CreateStretched(root, "Nested");
        nested.AddBehaviour<Canvas>().SortingOrder = 5;
        nested.AddBehaviour<Image>();
        var hidden = UiNode.CreateStretched(root, "Hidden");
        hidden.AddBehaviour<Canvas>().SortingOrder = 7;
        // Switched off once its canvas is set up, which gives tests a canvas that a search of
        // active nodes alone would miss.
        hidden.SetActive(false);
        var button = UiNode.Create(root, "Button", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        button.AddBehaviour<Image>();
        return root;
    }
}
