/*
 * Tests when the preload procedure hands over to the scene change. The constructor waits until
 * every real load has failed, so no real result can mix with the announced ones. Tests then fire
 * success events through Announce, whose user data decides whether the preload counts them as its
 * own. Dispose closes the host and removes the temporary folder.
 */
using Wrecktown.Engine.Diagnostics;
using Wrecktown.Framework.Configs;
using Wrecktown.Framework.DataTables;
using Wrecktown.Framework.Pooling;
using Wrecktown.Game.Core;
using Wrecktown.Game.Core.DataRows;
using Wrecktown.Game.Core.Procedures;

namespace Wrecktown.Game.Tests.Flow;

/// <summary>
/// The preload against a content folder without the data: every real load fails, and the test announces the six
/// results itself, in the order it chooses.
/// </summary>
public sealed class PreloadTests : IDisposable
{
    /// <summary>
    /// Goes by position with ProcedurePreload.DataTableNames, so a change of order there has to be
    /// made here too.
    /// </summary>
    private static readonly Type[] s_RowTypes = [typeof(DRScene), typeof(DRMusic), typeof(DRSound), typeof(DRUIForm), typeof(DRUISound)];

    /// <summary>
    /// The unique name keeps tests apart, as xUnit builds a new instance of the class for each test
    /// case.
    /// </summary>
    private readonly string m_EmptyContent = Path.Combine(Path.GetTempPath(), "wrecktown-empty-" + Guid.NewGuid().ToString("N"));
    private readonly FlowHost m_Flow;

    public PreloadTests()
    {
        Directory.CreateDirectory(m_EmptyContent);
        m_Flow = new FlowHost(contentRoot: m_EmptyContent);
        m_Flow.RunUntil(() => m_Flow.Current is ProcedurePreload, "the preload");
        // One config and five tables make six. The count must be exactly six, so an unrelated
        // error in the log would keep this wait from ending.
        m_Flow.RunUntil(() => m_Flow.Log.Entries.Count(e => e.Level == LogLevel.Error) == 6, "six failed loads");
    }

    public void Dispose()
    {
        // The host goes first, because the folder is its content root.
        m_Flow.Dispose();
        Directory.Delete(m_EmptyContent, true);
    }

    private ProcedurePreload Preload => m_Flow.Procedure<ProcedurePreload>();

    [Fact]
    public void Failed_loads_are_reported_and_the_preload_waits_for_ever()
    {
        // Only the start of the line is compared, as the error text that follows depends on the
        // platform.
        Assert.Contains(m_Flow.Log.Lines, l => l.StartsWith("[Error] Can not load config 'DefaultConfig' from 'Assets/GameMain/Configs/DefaultConfig.txt' with error message '", StringComparison.Ordinal));
        foreach (var table in ProcedurePreload.DataTableNames)
        {
            Assert.Contains(m_Flow.Log.Lines, l => l.StartsWith($"[Error] Can not load data table '{table}' from 'Assets/GameMain/DataTables/{table}.txt' with error message '", StringComparison.Ordinal));
        }

        m_Flow.Step(120);
        Assert.IsType<ProcedurePreload>(m_Flow.Current);
    }

    [Theory]
    [InlineData("Config,Scene,Music,Sound,UIForm,UISound")]
    [InlineData("Scene,Music,Sound,UIForm,UISound,Config")]
    [InlineData("UISound,UIForm,Config,Sound,Music,Scene")]
    public void The_preload_moves_on_only_when_all_six_have_loaded_whatever_their_order(string order)
    {
        // The real config never loads, so the menu's scene id is supplied by hand. It comes back
        // below as the next scene id 1.
        GameEntry.Config!.AddConfig("Scene.Menu", "1");
        var names = order.Split(',');
        for (int i = 0; i < names.Length; i++)
        {
            // Passing the preload as user data marks the result as its own; with null it would be
            // ignored.
            Announce(names[i], Preload);
            m_Flow.Step();
            // After each of the first five results the preload must still wait. The sixth has to
            // move it on within a single step.
            if (i < names.Length - 1)
            {
                Assert.IsType<ProcedurePreload>(m_Flow.Current);
                Assert.False(Preload.AllLoaded);
            }
        }

        Assert.IsType<ProcedureChangeScene>(m_Flow.Current);
        Assert.Equal(1, m_Flow.Machine.GetData(Constant.ProcedureData.NextSceneId));
        Assert.Contains("[Info] Load config 'DefaultConfig' OK.", m_Flow.Log.Lines);

        // No table rows arrived, so the menu scene has no row: the scene change stays put.
        Assert.Contains("[Warning] Can not load scene '1' from data table.", m_Flow.Log.Lines);
        m_Flow.Step(60);
        Assert.IsType<ProcedureChangeScene>(m_Flow.Current);
        Assert.Empty(GameEntry.Scene!.GetLoadedSceneAssetNames());
    }

    [Fact]
    public void Results_meant_for_someone_else_change_nothing()
    {
        foreach (var name in new[] { "Config", "Scene", "Music", "Sound", "UIForm", "UISound" })
        {
            // The same six events as a complete preload, but without its mark, so none of them may
            // count.
            Announce(name, userData: null);
        }

        m_Flow.Step(3);
        Assert.IsType<ProcedurePreload>(m_Flow.Current);
        Assert.DoesNotContain("[Info] Load config 'DefaultConfig' OK.", m_Flow.Log.Lines);
    }

    private static void Announce(string name, object? userData)
    {
        var hub = GameEntry.Event!;
        if (name == "Config")
        {
            hub.Fire(null, RecyclePool.Acquire<LoadConfigSuccessEventArgs>().Fill("DefaultConfig", AssetUtility.GetConfigAsset("DefaultConfig", false), 0f, userData));
            return;
        }

        // An unknown name gives index -1 and throws here, so a misspelt order fails at once
        // instead of leaving the preload waiting.
        var rowType = s_RowTypes[Array.IndexOf(ProcedurePreload.DataTableNames, name)];
        hub.Fire(null, RecyclePool.Acquire<LoadDataTableSuccessEventArgs>().Fill(name, rowType, AssetUtility.GetDataTableAsset(name, false), 0f, userData));
    }
}
