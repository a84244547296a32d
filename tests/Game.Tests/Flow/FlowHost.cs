using System.Text.Json;
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Engine.Scene;
using Wrecktown.Engine.UI;
using Wrecktown.Framework.Localization;
using Wrecktown.Framework.Procedures;
using Wrecktown.Game.Content;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.Procedures;
using Wrecktown.Game.Play;
using Wrecktown.Game.Screens;
using Wrecktown.Game.Tests.Support;

namespace Wrecktown.Game.Tests.Flow;

/// <summary>
/// The whole game headless with its flow running from launch, a recording host activity and a capture of the
/// log from the first frame on. Settings can be written before the start, as a previous run would leave them.
/// </summary>
public sealed class FlowHost : IDisposable
{
    private readonly string m_DataDirectory;
    private readonly bool m_OwnsDataDirectory;

    public FlowHost(string? settingsJson = null, Language? startLanguage = null, string? contentRoot = null, string? dataDirectory = null)
    {
        m_OwnsDataDirectory = dataDirectory == null;
        m_DataDirectory = dataDirectory ?? Path.Combine(Path.GetTempPath(), "wrecktown-flow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(m_DataDirectory);
        if (settingsJson != null)
        {
            File.WriteAllText(Path.Combine(m_DataDirectory, "settings.json"), settingsJson);
        }

        Log = new LogCapture();
        Host = new GameTestHost(m_DataDirectory, startFlow: true, contentRoot: contentRoot);
        Host.Engine.HostBridge.CurrentActivity = Activity;
        if (startLanguage.HasValue)
        {
            Host.Framework.GetModule<LocalizationStore>()!.Language = startLanguage.Value;
        }
    }

    public GameTestHost Host { get; }

    public LogCapture Log { get; }

    public FlowActivity Activity { get; } = new();

    public string DataDirectory => m_DataDirectory;

    public ProcedureMachine Machine => Host.Framework.GetModule<ProcedureMachine>()!;

    public FrameworkProcedure? Current => Machine.CurrentProcedure;

    public T Procedure<T>()
        where T : FrameworkProcedure => Machine.GetProcedure<T>()!;

    public SceneGraph Scenes => Host.Engine.Scenes;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>Steps (letting file reads finish) until the condition holds; fails the test when it never does.</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 3000) =>
        Assert.True(Host.StepUntilLoaded(condition, maxFrames), "never: " + what);

    public T? Form<T>(UIFormId id)
        where T : UGuiForm => GameEntry.UI!.GetUIForm(id) as T;

    public bool IsOpenOrLoading(UIFormId id) =>
        GameEntry.UI!.HasUIForm(id) || GameEntry.UI!.IsLoadingForm(AssetUtility.GetUIFormAsset(id.ToString()));

    /// <summary>From launch to the open main menu.</summary>
    public MenuForm RunToMenu()
    {
        RunUntil(() => Current is ProcedureMenu && Form<MenuForm>(UIFormId.MenuForm) != null, "the menu");
        return Form<MenuForm>(UIFormId.MenuForm)!;
    }

    /// <summary>From the menu to the open city selection.</summary>
    public SelectCityForm OpenCitySelection()
    {
        ClickNode("StartButton");
        RunUntil(() => Form<SelectCityForm>(UIFormId.SelectCityForm) != null, "the city selection");
        return Form<SelectCityForm>(UIFormId.SelectCityForm)!;
    }

    /// <summary>From launch to the play screen of city 1.</summary>
    public GameForm RunToPlay()
    {
        RunToMenu();
        OpenCitySelection();
        ClickNode("city01");
        return WaitForPlay();
    }

    /// <summary>Until the play screen is open, known to the play procedure and no longer under the loading screen.</summary>
    public GameForm WaitForPlay()
    {
        RunUntil(
            () => Current is ProcedureMain main && main.GameForm != null && main.GameForm.Available && !IsOpenOrLoading(UIFormId.LoadForm),
            "the play screen");
        return Form<GameForm>(UIFormId.GameForm)!;
    }

    /// <summary>A pointer click on the centre of the active node (three frames pass).</summary>
    public void ClickNode(string name)
    {
        var node = Scenes.Find(name);
        Assert.True(node != null, $"no active node '{name}'");
        var ui = Host.Engine.GetSystem<UiSystem>()!;
        Assert.True(ui.TryGetScreenPoint(node!, out var point), $"'{name}' is not on screen");
        Host.Click(point.X, point.Y);
    }

    /// <summary>The host layer's message that a rewarded video was watched.</summary>
    public void Reward(string name) =>
        Host.Engine.HostMessages.Post(StartupScene.FrameworkNodeName, "OnRewardedVideoAdSuccess", name);

    /// <summary>The saved settings file as JSON.</summary>
    public JsonElement SavedSettings()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(m_DataDirectory, "settings.json")));
        return doc.RootElement.Clone();
    }

    /// <summary>The enter and leave lines of the procedures, in order.</summary>
    public List<string> ProcedureLines() =>
        Log.Lines.Where(l => l.StartsWith("[Info] <color=green>", StringComparison.Ordinal))
            .Select(l => l["[Info] <color=green>".Length..^"</color>".Length]).ToList();

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        if (m_OwnsDataDirectory)
        {
            try
            {
                Directory.Delete(m_DataDirectory, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
